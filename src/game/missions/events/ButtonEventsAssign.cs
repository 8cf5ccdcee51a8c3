using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Binds a button (the HUD's contextual action button unless one is set) to this component's events:
/// <see cref="AssignEvents"/> shows the button with this component's press handler as its only code listener; one
/// press fires the events once, removes the handler and hides the button until the next assignment.
/// </summary>
public sealed class ButtonEventsAssign : Component
{
    public Button? Button;
    public SceneEvent OnButtonClick = new();
    public ConditionalTriggerEvents? ConditionalEvents;

    /// <summary>Text shown on the button while it is bound here ("Eat", "Drink"); empty leaves the label as it is.</summary>
    public string ActionLabel = string.Empty;

    private Action? pressHandler;

    public void AssignEvents()
    {
        if (!Live.Is(Button)) Button = HudAccess.ActionButton();
        if (!Live.Is(Button))
        {
            Log.Error($"ButtonEventsAssign on \"{Name}\": no Button set and the HUD has no ActionButton");
            return;
        }
        Button.GameObject.SetActive(true);
        if (ActionLabel.Length > 0 && Button.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
            label.Text = ActionLabel;
        Button.OnClick.RemoveAllListeners();
        Button.OnClick.AddListener(pressHandler ??= OnPress);
    }

    public void AddConditionalEvent(ConditionalTriggerEvents c) => ConditionalEvents = c;

    public void RemoveConditionalEvent() => ConditionalEvents = null;

    private void OnPress()
    {
        OnButtonClick.Invoke();
        if (Live.Is(ConditionalEvents)) ConditionalEvents.OnEvent();
        if (!Live.Is(Button)) return;
        Button.OnClick.RemoveAllListeners();
        Button.GameObject.SetActive(false);
    }
}
