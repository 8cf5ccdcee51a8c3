using Silverback.Platform;
using Silverback.Platform.Tweens;

namespace Silverback;

/// <summary>The few tween requests the menus and splash make, in one place.</summary>
internal static class TweenCalls
{
    private static readonly List<TweenAnimation> Scratch = new(4);

    /// <summary>Restarts every tween animation on <paramref name="target"/> from its beginning.</summary>
    public static void Restart(GameObject target)
    {
        target.GetComponents(Scratch);
        foreach (TweenAnimation t in Scratch) t.Restart();
        Scratch.Clear();
    }

    /// <summary>Restarts the tween animations with <paramref name="id"/> on <paramref name="target"/>.</summary>
    public static void Restart(GameObject target, string id) => target.World.GetSystem<TweenSystem>().Restart(target, id);

    /// <summary>Removes the start delay of <paramref name="target"/>'s tweens and plays them backwards.</summary>
    public static void PlayBackwardsNow(GameObject target)
    {
        target.GetComponents(Scratch);
        foreach (TweenAnimation t in Scratch)
        {
            t.Delay = 0f;
            t.PlayBackwards();
        }

        Scratch.Clear();
    }
}
