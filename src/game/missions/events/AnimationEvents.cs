using Silverback.Platform;

namespace Silverback;

/// <summary>A named callback of <see cref="AnimationEventTriggers"/>: the event name and the list it fires.</summary>
[Serializable]
public sealed class AnimationEvents
{
    public string EventCallBack = string.Empty;
    public SceneEvent? OnEventCallBack = new();
}
