using System.Numerics;

namespace Silverback.Platform.Navigation;

public enum NavDebugLineKind
{
    /// <summary>Outline of a polygon, following the ground.</summary>
    PolygonEdge,

    /// <summary>A portal between two polygons.</summary>
    Portal,

    /// <summary>A segment of an agent's current path.</summary>
    Path,

    /// <summary>An agent's velocity, from its position.</summary>
    Velocity,
}

public readonly record struct NavDebugLine(Vector3 From, Vector3 To, NavDebugLineKind Kind);

public readonly record struct NavDebugAgent(Vector3 Position, float Radius, float Height, Vector3 Velocity, Vector3 SteeringTarget, NavMeshPathStatus Status, bool OnMesh);

/// <summary>
/// What the desktop host draws to show navigation: the mesh surface as triangles (each tagged with its
/// polygon so neighbours can be told apart by colour), polygon outlines and portals, and every agent
/// with its path and velocity. The surface is rebuilt only when the mesh changes; refilling the agent
/// part reuses the same lists.
/// </summary>
public sealed class NavDebugView
{
    /// <summary>At most this many quads along a polygon side; large polygons are sampled coarser.</summary>
    public const int MaxQuadsPerSide = 8;

    /// <summary>Drawn this far above the surface so it does not fight with the ground.</summary>
    public const float Lift = 0.05f;

    private NavMeshData? _builtFor;

    public List<Vector3> Vertices { get; } = new();
    public List<int> Triangles { get; } = new();

    /// <summary>Polygon index of each triangle (Triangles.Count / 3 entries).</summary>
    public List<int> TrianglePolygons { get; } = new();

    public List<NavDebugLine> MeshLines { get; } = new();
    public List<NavDebugLine> AgentLines { get; } = new();
    public List<NavDebugAgent> Agents { get; } = new();

    internal void Build(NavMeshData? mesh, List<NavMeshAgent> agents)
    {
        if (!ReferenceEquals(mesh, _builtFor))
        {
            BuildSurface(mesh);
            _builtFor = mesh;
        }
        AgentLines.Clear();
        Agents.Clear();
        var lift = new Vector3(0f, Lift, 0f);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            Agents.Add(new NavDebugAgent(a.NextPosition, a.Radius, a.Height, a.Velocity, a.SteeringTarget, a.PathStatus, a.IsOnNavMesh));
            var corners = a.PathCorners;
            for (int c = 1; c < corners.Length; c++)
                AgentLines.Add(new NavDebugLine(corners[c - 1] + lift, corners[c] + lift, NavDebugLineKind.Path));
            if (a.Velocity != Vector3.Zero)
                AgentLines.Add(new NavDebugLine(a.NextPosition + lift, a.NextPosition + a.Velocity + lift, NavDebugLineKind.Velocity));
        }
    }

    private void BuildSurface(NavMeshData? mesh)
    {
        Vertices.Clear();
        Triangles.Clear();
        TrianglePolygons.Clear();
        MeshLines.Clear();
        if (mesh is null) return;
        var lift = new Vector3(0f, Lift, 0f);
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            mesh.PolygonBounds(p, out float minX, out float minZ, out float maxX, out float maxZ);
            var poly = mesh.Polygons[p];
            int nx = Math.Min(MaxQuadsPerSide, poly.X1 - poly.X0);
            int nz = Math.Min(MaxQuadsPerSide, poly.Z1 - poly.Z0);
            int first = Vertices.Count;
            for (int j = 0; j <= nz; j++)
            {
                for (int i = 0; i <= nx; i++)
                {
                    float x = minX + (maxX - minX) * i / nx;
                    float z = minZ + (maxZ - minZ) * j / nz;
                    Vertices.Add(mesh.ClosestPointOnPolygon(p, new Vector3(x, 0f, z), out _) + lift);
                }
            }

            for (int j = 0; j < nz; j++)
            {
                for (int i = 0; i < nx; i++)
                {
                    int a = first + j * (nx + 1) + i;
                    int b = a + 1, c = a + nx + 1, d = c + 1;
                    Triangles.Add(a); Triangles.Add(c); Triangles.Add(b);
                    Triangles.Add(b); Triangles.Add(c); Triangles.Add(d);
                    TrianglePolygons.Add(p);
                    TrianglePolygons.Add(p);
                }
            }

            for (int i = 0; i < nx; i++)
            {
                AddEdge(first + i, first + i + 1);
                AddEdge(first + nz * (nx + 1) + i, first + nz * (nx + 1) + i + 1);
            }
            for (int j = 0; j < nz; j++)
            {
                AddEdge(first + j * (nx + 1), first + (j + 1) * (nx + 1));
                AddEdge(first + j * (nx + 1) + nx, first + (j + 1) * (nx + 1) + nx);
            }
            for (int l = poly.FirstLink; l < poly.FirstLink + poly.LinkCount; l++)
            {
                // Each portal is stored on both sides; draw it once.
                if (mesh.Links[l].Neighbour < p) continue;
                MeshLines.Add(new NavDebugLine(mesh.Links[l].A + lift * 2f, mesh.Links[l].B + lift * 2f, NavDebugLineKind.Portal));
            }
        }
    }

    private void AddEdge(int a, int b) => MeshLines.Add(new NavDebugLine(Vertices[a], Vertices[b], NavDebugLineKind.PolygonEdge));
}
