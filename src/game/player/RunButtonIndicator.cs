using Silverback.Platform;
using Silverback.Platform.UI.TouchControls;

namespace Silverback;

/// <summary>
/// Lights the on-screen Run button on its object while the player's run mode is on, whichever control switched it
/// (the button, a key or a gamepad button).
/// </summary>
public sealed class RunButtonIndicator : Component
{
    private TouchButton? _button;

    protected override void Awake() => _button = GetComponent<TouchButton>();

    protected override void Update()
    {
        if (!Live.Is(_button)) return;
        ControllerInputManager? player = GameManager.Instance?.PlayerController;
        _button.IsOn = Live.Is(player) && player.Running;
    }
}
