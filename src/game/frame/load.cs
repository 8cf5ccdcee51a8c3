using Silverback.Platform;

namespace Silverback;

#pragma warning disable CS8981 // the component keeps its scene-data name, all lower case

/// <summary>Switches its own object off three seconds of game time after it starts, once per component.</summary>
public sealed class load : Component
{
    public const float Seconds = 3f;

    protected override void Start() => Invoke(nameof(Hide), Seconds);

    private void Hide() => GameObject.SetActive(false);
}
