using Silverback.Platform;

namespace Silverback;

/// <summary>
/// Moves its own object under <see cref="Parent"/> when it is created, keeping its local layout: a level adds a
/// control to a panel that comes with a shared prefab (the settings button of the HUD's pause window).
/// </summary>
public sealed class AttachTo : Component
{
    public Transform? Parent;

    protected override void Awake()
    {
        if (Live.Is(Parent)) Transform.SetParent(Parent, worldPositionStays: false);
        else Log.Warning($"AttachTo on \"{Name}\": no Parent is set; the object stays where it is");
    }
}
