using System.Numerics;

namespace Silverback.Platform.Terrains;

/// <summary>
/// The drawable surface of a terrain in its local space: one vertex per grid sample with a smooth normal,
/// and three indices per triangle in the same split the collider uses.
/// </summary>
public sealed class TerrainMesh
{
    public TerrainMesh(Vector3[] positions, Vector3[] normals, int[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }

    public static TerrainMesh FromGrid(HeightGrid grid)
    {
        int rx = grid.ResolutionX, rz = grid.ResolutionZ;
        var positions = new Vector3[rx * rz];
        var normals = new Vector3[rx * rz];
        for (int z = 0; z < rz; z++)
        {
            for (int x = 0; x < rx; x++)
            {
                positions[z * rx + x] = new Vector3(x * grid.CellSizeX, grid[x, z], z * grid.CellSizeZ);
                // Central differences give a smooth shading normal.
                float hl = grid[Math.Max(x - 1, 0), z], hr = grid[Math.Min(x + 1, rx - 1), z];
                float hd = grid[x, Math.Max(z - 1, 0)], hu = grid[x, Math.Min(z + 1, rz - 1)];
                float dx = (hr - hl) / ((Math.Min(x + 1, rx - 1) - Math.Max(x - 1, 0)) * grid.CellSizeX);
                float dz = (hu - hd) / ((Math.Min(z + 1, rz - 1) - Math.Max(z - 1, 0)) * grid.CellSizeZ);
                normals[z * rx + x] = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
            }
        }

        var indices = new int[(rx - 1) * (rz - 1) * 6];
        int k = 0;
        for (int z = 0; z < rz - 1; z++)
        {
            for (int x = 0; x < rx - 1; x++)
            {
                int i00 = z * rx + x, i10 = i00 + 1, i01 = i00 + rx, i11 = i01 + 1;
                indices[k++] = i00;
                indices[k++] = i01;
                indices[k++] = i11;
                indices[k++] = i00;
                indices[k++] = i11;
                indices[k++] = i10;
            }
        }

        return new TerrainMesh(positions, normals, indices);
    }
}
