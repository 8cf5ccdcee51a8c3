using Silverback.Platform;

namespace Silverback;

/// <summary>The same as <see cref="OnEnableDisable"/>, under the field names older scenes use.</summary>
public sealed class EnableDisable : Component
{
    public SceneEvent EnableEvent = new();
    public SceneEvent DisableEvent = new();

    protected override void OnEnable() => EnableEvent.Invoke();

    protected override void OnDisable() => DisableEvent.Invoke();
}
