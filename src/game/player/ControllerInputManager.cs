using Silverback.Platform;

namespace Silverback;

/// <summary>
/// The player's input component. <see cref="CanControl"/> is the one switch of the player's control that the
/// dispatcher, the HUD, cutscenes and camera focus shots write (the last writer wins).
/// </summary>
public sealed class ControllerInputManager : Component
{
    /// <summary>When false the gorilla receives a zero movement request every frame.</summary>
    public bool CanControl = true;
}
