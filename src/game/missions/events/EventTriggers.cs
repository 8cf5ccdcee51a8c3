using Silverback.Platform;

namespace Silverback;

/// <summary>Turns the moments of its own life (created, enabled, first frame, disabled) into scene event lists.</summary>
public sealed class EventTriggers : Component
{
    public SceneEvent OnAwakeEvent = new();
    public SceneEvent OnEnableEvent = new();
    public SceneEvent OnStartEvent = new();
    public SceneEvent OnDisableEvents = new();

    protected override void Awake() => OnAwakeEvent.Invoke();

    protected override void OnEnable() => OnEnableEvent.Invoke();

    protected override void Start() => OnStartEvent.Invoke();

    protected override void OnDisable() => OnDisableEvents.Invoke();
}
