namespace Silverback.Platform.Navigation;

/// <summary>
/// Area identifiers of the navigation mesh (0-31) and the masks built from them.
/// Area 1 is never walkable: geometry tagged with it only blocks.
/// </summary>
public static class NavArea
{
    public const byte Walkable = 0;
    public const byte NotWalkable = 1;
    public const byte Jump = 2;
    public const int MaxAreas = 32;

    /// <summary>Mask that accepts every area.</summary>
    public const int AllAreas = -1;

    public static int Mask(byte area) => 1 << area;

    public static bool InMask(byte area, int mask) => (mask & (1 << area)) != 0;
}
