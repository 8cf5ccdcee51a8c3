/*
 * Assigns each walkable floor to exactly one rectangle and returns the rectangle index per floor,
 * -1 for unwalkable ones. Partition scans the columns in order; for each unowned floor it calls
 * Grow twice to measure both shapes, then Assign to claim the larger. Grow writes only to scratch
 * rows, so the losing attempt leaves no trace, while Assign's marks stop later seeds from reusing
 * a floor.
 */
namespace Silverback.Platform.Navigation;

/// <summary>
/// Covers the walkable floors with axis-aligned rectangles of mutually connected floors (one floor
/// per column, every neighbour pair inside a rectangle connected). Greedy from the lowest corner;
/// each seed tries growing along x first and along z first and keeps the larger rectangle.
/// </summary>
internal static class RectanglePartitioner
{
    /// <summary>
    /// X1 and Z1 are exclusive: a single cell at (3, 5) is 3, 5, 4, 6.
    /// </summary>
    public readonly record struct Rect(int X0, int Z0, int X1, int Z1, byte Area);

    public static int[] Partition(OpenHeightfield open, int maxCells, List<Rect> rects)
    {
        int n = open.SpanCount;
        var poly = new int[n];
        Array.Fill(poly, -1);
        var rowA = new int[maxCells];
        var rowB = new int[maxCells];
        var nextRow = new int[maxCells];

        for (int z = 0; z < open.Depth; z++)
        {
            for (int x = 0; x < open.Width; x++)
            {
                int c = x + z * open.Width;
                for (int s = open.ColumnStart[c]; s < open.ColumnStart[c + 1]; s++)
                {
                    if (poly[s] != -1 || open.Area[s] == SolidHeightfield.NullArea) continue;

                    int qx = Grow(open, poly, s, 0, 1, maxCells, rowA, nextRow, out int px);
                    int qz = Grow(open, poly, s, 1, 0, maxCells, rowB, nextRow, out int pz);
                    // Compares cell counts, with ties going to x. If x first gives 5 by 2 and z
                    // first gives 4 by 3, then 10 loses to 12 and the rectangle is 3 cells in x
                    // and 4 in z.
                    bool alongX = px * qx >= pz * qz;
                    int id = rects.Count;
                    if (alongX)
                    {
                        Assign(open, poly, s, 0, 1, px, qx, id);
                        rects.Add(new Rect(x, z, x + px, z + qx, open.Area[s]));
                    }
                    else
                    {
                        Assign(open, poly, s, 1, 0, pz, qz, id);
                        rects.Add(new Rect(x, z, x + qz, z + pz, open.Area[s]));
                    }
                }
            }
        }
        return poly;
    }

    private static bool Free(OpenHeightfield open, int[] poly, int s, byte area)
        => s != OpenHeightfield.NoNeighbour && poly[s] == -1 && open.Area[s] == area;

    /// <summary>Grows a rectangle: first a row along <paramref name="pdir"/>, then rows stacked along <paramref name="qdir"/>.</summary>
    private static int Grow(OpenHeightfield open, int[] poly, int seed, int pdir, int qdir, int max, int[] row, int[] next, out int length)
    {
        byte area = open.Area[seed];
        row[0] = seed;
        length = 1;
        while (length < max)
        {
            int nb = open.Neighbour(row[length - 1], pdir);
            if (!Free(open, poly, nb, area)) break;
            row[length++] = nb;
        }

        int rows = 1;
        while (rows < max)
        {
            bool ok = true;
            for (int i = 0; i < length && ok; i++)
            {
                int nb = open.Neighbour(row[i], qdir);
                // Besides being free, each floor must be the neighbour of the one before it in the
                // new row. Otherwise a row could mix floors from different levels that each
                // connect to the row below but not to one another.
                ok = Free(open, poly, nb, area) && (i == 0 || open.Neighbour(next[i - 1], pdir) == nb);
                next[i] = nb;
            }
            if (!ok) break;
            // Reached only for a complete row, so a failed attempt does not count.
            Array.Copy(next, row, length);
            rows++;
        }
        return rows;
    }

    /// <summary>
    /// Repeats the steps Grow took, down the first column and along each row, so it must get the
    /// same directions and the measured sizes.
    /// </summary>
    private static void Assign(OpenHeightfield open, int[] poly, int seed, int pdir, int qdir, int length, int rows, int id)
    {
        int start = seed;
        for (int r = 0; r < rows; r++)
        {
            int s = start;
            for (int i = 0; i < length; i++)
            {
                poly[s] = id;
                if (i + 1 < length) s = open.Neighbour(s, pdir);
            }
            if (r + 1 < rows) start = open.Neighbour(start, qdir);
        }
    }
}
