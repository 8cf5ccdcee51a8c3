using Silverback.Platform;

namespace Silverback;

/// <summary>
/// A list that joins a trigger zone's or an action button's events only while it is attached to them
/// (<see cref="TriggerEvents.AddOnEnterConditionalEvent"/>, <see cref="ButtonEventsAssign.AddConditionalEvent"/>).
/// </summary>
public sealed class ConditionalTriggerEvents : Component
{
    public SceneEvent OnTriggerEvent = new();

    public void OnEvent() => OnTriggerEvent.Invoke();
}
