using Silverback.Platform;

namespace Silverback;

/// <summary>The few tween requests the menus and splash make, in one place.</summary>
internal static class TweenCalls
{
    /// <summary>Restarts every tween animation on <paramref name="target"/> from its beginning.</summary>
    public static void Restart(GameObject target)
    {
    }

    /// <summary>Restarts the tween animations with <paramref name="id"/> on <paramref name="target"/>.</summary>
    public static void Restart(GameObject target, string id)
    {
    }

    /// <summary>Removes the start delay of <paramref name="target"/>'s tween and plays it backwards.</summary>
    public static void PlayBackwardsNow(GameObject target)
    {
    }
}
