/*
 * Reduces solid voxel columns to the floors an agent can stand on and records which floors it can
 * step between. Build is the way to create one: it copies the walkable span tops, then finds up to
 * four neighbours per floor. Erode works on that result and needs the neighbours in place, since
 * it measures distance by walking them. It only clears entries in Area; floors and neighbour
 * indices stay, so a reader that follows Neighbour afterwards must check the area of the floor it
 * reaches.
 */
using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// The walkable floors of a solid heightfield as a compact array: each column's floors in order
/// (<see cref="ColumnStart"/>), with floor height, area and the floor reached in each of the four
/// neighbouring columns. Erosion then pulls the walkable area back from walls by the agent radius.
/// </summary>
internal sealed class OpenHeightfield
{
    public const int NoNeighbour = -1;
    /// <summary>
    /// Offsets for direction 0 to 3: +x, +z, -x, -z. The passes in Erode and the sides of a
    /// rectangle's links use these numbers directly, so the order cannot change on its own.
    /// </summary>
    public static readonly int[] DirX = { 1, 0, -1, 0 };
    public static readonly int[] DirZ = { 0, 1, 0, -1 };

    public readonly int Width;
    public readonly int Depth;
    public readonly Vector3 Origin;
    public readonly float CellSize;
    public readonly float CellHeight;
    public readonly int[] ColumnStart;
    public readonly int[] Floor;
    public readonly byte[] Area;
    /// <summary>Four neighbour span indices per span (index * 4 + direction), <see cref="NoNeighbour"/> when blocked.</summary>
    public readonly int[] Neighbours;
    public int SpanCount => Floor.Length;

    private OpenHeightfield(SolidHeightfield hf, int spanCount)
    {
        Width = hf.Width;
        Depth = hf.Depth;
        Origin = hf.Origin;
        CellSize = hf.CellSize;
        CellHeight = hf.CellHeight;
        // One entry more than there are columns, so column c can end at ColumnStart[c + 1] even
        // when it is the last.
        ColumnStart = new int[Width * Depth + 1];
        Floor = new int[spanCount];
        Area = new byte[spanCount];
        Neighbours = new int[spanCount * 4];
    }

    /// <summary>
    /// Counts the walkable spans first so the arrays get their exact size, then fills them in the
    /// same order. Neighbours need a further pass because they refer to floors in columns that come
    /// later.
    /// </summary>
    public static OpenHeightfield Build(SolidHeightfield hf, int walkableHeight, int walkableClimb)
    {
        int columns = hf.Width * hf.Depth;
        int count = 0;
        for (int c = 0; c < columns; c++)
        {
            for (int s = hf.Head(c); s != -1; s = hf.Next(s))
                if (hf.Area(s) != SolidHeightfield.NullArea) count++;
        }

        var open = new OpenHeightfield(hf, count);
        var ceilings = new int[count];
        int k = 0;
        for (int c = 0; c < columns; c++)
        {
            open.ColumnStart[c] = k;
            for (int s = hf.Head(c); s != -1; s = hf.Next(s))
            {
                if (hf.Area(s) == SolidHeightfield.NullArea) continue;
                int next = hf.Next(s);
                open.Floor[k] = hf.Max(s);
                open.Area[k] = hf.Area(s);
                // The ceiling is the underside of the next solid span, walkable or not, so
                // unwalkable geometry still limits headroom. The top span of a column is open to
                // the sky.
                ceilings[k] = next != -1 ? hf.Min(next) : int.MaxValue;
                k++;
            }
        }
        open.ColumnStart[columns] = k;

        for (int z = 0; z < hf.Depth; z++)
        {
            for (int x = 0; x < hf.Width; x++)
            {
                int c = x + z * hf.Width;
                for (int s = open.ColumnStart[c]; s < open.ColumnStart[c + 1]; s++)
                {
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int found = NoNeighbour;
                        int nx = x + DirX[dir], nz = z + DirZ[dir];
                        if ((uint)nx < (uint)hf.Width && (uint)nz < (uint)hf.Depth)
                        {
                            int nc = nx + nz * hf.Width;
                            for (int n = open.ColumnStart[nc]; n < open.ColumnStart[nc + 1]; n++)
                            {
                                // An agent crossing needs its full height between the higher floor
                                // and the lower ceiling. With height 20 and climb 4, floors 10 and
                                // 13 under ceilings 40 and 32 leave 32 - 13 = 19 and stay apart; a
                                // ceiling of 33 would connect them. Using long keeps int.MaxValue
                                // minus a negative floor from overflowing.
                                long bottom = Math.Max(open.Floor[s], open.Floor[n]);
                                long top = Math.Min(ceilings[s], ceilings[n]);
                                if (top - bottom >= walkableHeight && Math.Abs(open.Floor[n] - open.Floor[s]) <= walkableClimb)
                                {
                                    // Floors are in ascending order, so the lowest one that fits
                                    // is taken.
                                    found = n;
                                    break;
                                }
                            }
                        }
                        open.Neighbours[s * 4 + dir] = found;
                    }
                }
            }
        }
        return open;
    }

    public int Neighbour(int span, int dir) => Neighbours[span * 4 + dir];

    /// <summary>
    /// Removes every floor closer than <paramref name="radiusCells"/> to a wall or ledge, using a chamfer
    /// distance field (2 per straight step, 3 per diagonal, so the radius is kept in every direction).
    /// </summary>
    public void Erode(int radiusCells)
    {
        if (radiusCells <= 0) return;
        int n = SpanCount;
        var dist = new int[n];
        for (int s = 0; s < n; s++)
        {
            bool boundary = false;
            for (int dir = 0; dir < 4 && !boundary; dir++)
            {
                int nb = Neighbour(s, dir);
                boundary = nb == NoNeighbour || Area[nb] == SolidHeightfield.NullArea;
            }
            // Large enough to lose against any real distance, yet adding 2 or 3 to it cannot
            // overflow.
            dist[s] = boundary ? 0 : int.MaxValue / 4;
        }

        // Forward pass: -x, -z and their diagonals.
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int c = x + z * Width;
                for (int s = ColumnStart[c]; s < ColumnStart[c + 1]; s++)
                {
                    // The scan has already finished the -x floor in this row and the whole -z row,
                    // so their distances can be used. Diagonals have no stored neighbour and are
                    // reached in two steps: -x then -z here, -z then +x below. The backward pass
                    // mirrors this for the other half.
                    int a = Neighbour(s, 2);
                    if (a != NoNeighbour)
                    {
                        dist[s] = Math.Min(dist[s], dist[a] + 2);
                        int aa = Neighbour(a, 3);
                        if (aa != NoNeighbour) dist[s] = Math.Min(dist[s], dist[aa] + 3);
                    }
                    a = Neighbour(s, 3);
                    if (a != NoNeighbour)
                    {
                        dist[s] = Math.Min(dist[s], dist[a] + 2);
                        int aa = Neighbour(a, 0);
                        if (aa != NoNeighbour) dist[s] = Math.Min(dist[s], dist[aa] + 3);
                    }
                }
            }
        }
        // Backward pass: +x, +z and their diagonals.
        for (int z = Depth - 1; z >= 0; z--)
        {
            for (int x = Width - 1; x >= 0; x--)
            {
                int c = x + z * Width;
                for (int s = ColumnStart[c]; s < ColumnStart[c + 1]; s++)
                {
                    int a = Neighbour(s, 0);
                    if (a != NoNeighbour)
                    {
                        dist[s] = Math.Min(dist[s], dist[a] + 2);
                        int aa = Neighbour(a, 1);
                        if (aa != NoNeighbour) dist[s] = Math.Min(dist[s], dist[aa] + 3);
                    }
                    a = Neighbour(s, 1);
                    if (a != NoNeighbour)
                    {
                        dist[s] = Math.Min(dist[s], dist[a] + 2);
                        int aa = Neighbour(a, 2);
                        if (aa != NoNeighbour) dist[s] = Math.Min(dist[s], dist[aa] + 3);
                    }
                }
            }
        }

        // Distances count 2 per straight cell, hence the doubling. For a radius of 2 the threshold
        // is 4: beside a straight wall the floors have distances 0, 2, 4, so the first two are
        // cleared and the third stays.
        int threshold = radiusCells * 2;
        for (int s = 0; s < n; s++)
            if (dist[s] < threshold) Area[s] = SolidHeightfield.NullArea;
    }
}
