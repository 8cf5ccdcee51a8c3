using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Presses the contextual action button from the keyboard or a gamepad (the virtual button "Action": E and the
/// pad's Y by default) while the button shows, exactly as a click would. Place it on an object that stays active
/// (the HUD); with no button set it takes the HUD's action button.
/// </summary>
public sealed class ActionButtonInput : Component
{
    public Button? Button;
    public string InputButton = "Action";

    protected override void Update()
    {
        if (!Input.GetButtonDown(InputButton)) return;
        if (!Live.Is(Button)) Button = HudAccess.ActionButton();
        if (Live.Is(Button) && Button.GameObject.ActiveInHierarchy && Button.IsInteractable) Button.OnClick.Invoke();
    }
}
