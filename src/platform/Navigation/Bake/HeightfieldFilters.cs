namespace Silverback.Platform.Navigation;

/// <summary>Clean-up passes over the solid heightfield before walkable space is extracted.</summary>
internal static class HeightfieldFilters
{
    /// <summary>
    /// A blocking span just above walkable ground and within step height (a kerb, a step's riser)
    /// becomes walkable: an agent steps onto it.
    /// </summary>
    public static void LowHangingObstacles(SolidHeightfield hf, int walkableClimb)
    {
        int columns = hf.Width * hf.Depth;
        for (int c = 0; c < columns; c++)
        {
            int prev = -1;
            bool prevWalkable = false;
            byte prevArea = SolidHeightfield.NullArea;
            for (int s = hf.Head(c); s != -1; s = hf.Next(s))
            {
                bool walkable = hf.Area(s) != SolidHeightfield.NullArea;
                if (!walkable && prevWalkable && prev != -1 && Math.Abs(hf.Max(s) - hf.Max(prev)) <= walkableClimb)
                    hf.SetArea(s, prevArea);
                prevWalkable = walkable;
                prevArea = hf.Area(s);
                prev = s;
            }
        }
    }

    /// <summary>Walkable tops with less than agent height of free space above them are not walkable.</summary>
    public static void LowClearance(SolidHeightfield hf, int walkableHeight)
    {
        int columns = hf.Width * hf.Depth;
        for (int c = 0; c < columns; c++)
        {
            for (int s = hf.Head(c); s != -1; s = hf.Next(s))
            {
                int next = hf.Next(s);
                int ceiling = next != -1 ? hf.Min(next) : int.MaxValue;
                if ((long)ceiling - hf.Max(s) < walkableHeight)
                    hf.SetArea(s, SolidHeightfield.NullArea);
            }
        }
    }
}
