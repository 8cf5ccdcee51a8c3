namespace Silverback;

/// <summary>Where the secondary network's banner sits: custom 0, top 1, bottom 2.</summary>
public enum AdViewPosition
{
    CUSTOM = 0,
    TOP = 1,
    BOTTOM = 2,
}
