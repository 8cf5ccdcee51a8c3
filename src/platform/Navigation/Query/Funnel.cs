using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// String pulling through a corridor of portals ("simple stupid funnel"): the shortest polyline from
/// start to end that stays inside the corridor, in the horizontal plane; corner heights come from
/// the portals.
/// </summary>
internal static class Funnel
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Writes the corners from <paramref name="start"/> to <paramref name="end"/> through the portals of
    /// <paramref name="links"/> into <paramref name="corners"/> (grown when too small) and returns their count.
    /// </summary>
    public static int StraightPath(NavMeshData mesh, Vector3 start, Vector3 end, ReadOnlySpan<int> links, ref Vector3[] corners, bool reversed = false)
    {
        int count = 0;
        Add(ref corners, ref count, start);

        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        int portals = links.Length + 1;
        for (int i = 1; i <= portals; i++)
        {
            GetPortal(mesh, links, i, end, reversed, out Vector3 pl, out Vector3 pr);

            // Tighten or cross the right side.
            if (TriArea2(apex, right, pr) <= 0f)
            {
                if (SameXZ(apex, right) || TriArea2(apex, left, pr) > 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    Add(ref corners, ref count, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            // Tighten or cross the left side.
            if (TriArea2(apex, left, pl) >= 0f)
            {
                if (SameXZ(apex, left) || TriArea2(apex, right, pl) < 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    Add(ref corners, ref count, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        if (!SameXZ(corners[count - 1], end) || count == 1)
            Add(ref corners, ref count, end);
        else
            corners[count - 1] = end;
        return count;
    }

    /// <summary>
    /// Left and right end of portal i (1-based; the last one is the end point itself). A reversed link
    /// list runs from the end of the corridor back to its start.
    /// </summary>
    private static void GetPortal(NavMeshData mesh, ReadOnlySpan<int> links, int i, Vector3 end, bool reversed, out Vector3 left, out Vector3 right)
    {
        if (i > links.Length)
        {
            left = right = end;
            return;
        }
        var link = mesh.Links[reversed ? links[links.Length - i] : links[i - 1]];
        // Seen walking through the portal, the +z end is on the left when heading +x, and so on round.
        bool bIsLeft = link.Side == 0 || link.Side == 3;
        left = bIsLeft ? link.B : link.A;
        right = bIsLeft ? link.A : link.B;
    }

    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = b.X - a.X, az = b.Z - a.Z;
        float bx = c.X - a.X, bz = c.Z - a.Z;
        return bx * az - ax * bz;
    }

    private static bool SameXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < Epsilon * Epsilon;
    }

    private static void Add(ref Vector3[] corners, ref int count, Vector3 p)
    {
        if (count > 0 && SameXZ(corners[count - 1], p)) return;
        if (count == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[count++] = p;
    }
}
