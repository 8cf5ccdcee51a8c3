using Silverback.Platform;

namespace Silverback;

/// <summary>Fires one list each time it is enabled and another each time it is disabled.</summary>
public sealed class OnEnableDisable : Component
{
    public SceneEvent OnEnableEvent = new();
    public SceneEvent OnDisableEvent = new();

    protected override void OnEnable() => OnEnableEvent.Invoke();

    protected override void OnDisable() => OnDisableEvent.Invoke();
}
