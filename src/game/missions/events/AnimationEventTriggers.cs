using Silverback.Platform;

namespace Silverback;

/// <summary>
/// Animation events and scripted actions call <see cref="EventTrigger"/> with a name; the first entry carrying
/// exactly that name (case matters) fires its list and ends the search, even when it has no list.
/// </summary>
public sealed class AnimationEventTriggers : Component
{
    public AnimationEvents[] AnimationCallBacks = [];

    public void EventTrigger(string name)
    {
        AnimationEvents[] callbacks = AnimationCallBacks;
        for (int i = 0; i < callbacks.Length; i++)
        {
            AnimationEvents? entry = callbacks[i];
            if (entry is null || !string.Equals(entry.EventCallBack, name, StringComparison.Ordinal)) continue;
            entry.OnEventCallBack?.Invoke();
            return;
        }
    }
}
