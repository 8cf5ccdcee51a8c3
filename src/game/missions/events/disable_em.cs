using Silverback.Platform;

namespace Silverback;

/// <summary>Switches its own object off before its first frame (objects that must exist, created, but start hidden).</summary>
public sealed class disable_em : Component
{
    protected override void Start() => GameObject.SetActive(false);
}
