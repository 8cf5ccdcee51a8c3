using Silverback.Platform;
using Silverback.Platform.Physics;

namespace Silverback;

/// <summary>
/// A trigger zone that fires scene events when a tagged object enters or leaves it. Leaving also hides the action
/// button that a <see cref="ButtonEventsAssign"/> on the same object showed, so a zone offers its action only
/// while the player stands in it.
/// </summary>
public sealed class TriggerEvents : Component
{
    public List<string> TriggerTags = ["Player"];
    public SceneEvent OnTriggerEnterEvent = new();
    public SceneEvent OnTriggerExitEvent = new();
    public ConditionalTriggerEvents? OnEnterConditionalEvents;
    public ConditionalTriggerEvents? OnExitConditionalEvents;

    public void AddOnEnterConditionalEvent(ConditionalTriggerEvents c) => OnEnterConditionalEvents = c;

    public void AddOnExitConditionalEvent(ConditionalTriggerEvents c) => OnExitConditionalEvents = c;

    public void RemoveOnEnterConditionalEvent() => OnEnterConditionalEvents = null;

    public void RemoveOnExitConditionalEvent() => OnExitConditionalEvents = null;

    protected override void OnTriggerEnter(Collider other)
    {
        int n = TriggerTagList.Matches(TriggerTags, other.GameObject);
        for (int i = 0; i < n; i++)
        {
            OnTriggerEnterEvent.Invoke();
            if (Live.Is(OnEnterConditionalEvents)) OnEnterConditionalEvents.OnEvent();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        int n = TriggerTagList.Matches(TriggerTags, other.GameObject);
        for (int i = 0; i < n; i++)
        {
            OnTriggerExitEvent.Invoke();
            if (Live.Is(OnExitConditionalEvents)) OnExitConditionalEvents.OnEvent();
            // A zone whose button was never assigned has nothing shown to hide.
            if (GetComponent<ButtonEventsAssign>() is { } assign && Live.Is(assign.Button))
                assign.Button.GameObject.SetActive(false);
        }
    }
}
