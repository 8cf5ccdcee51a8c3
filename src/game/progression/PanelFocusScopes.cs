using Silverback.Platform;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Gives panels that come without one (the HUD's pause and mission screens) a keyboard and gamepad focus scope
/// when the level starts: while such a panel is shown the focus stays in it, starting on its first button.
/// </summary>
public sealed class PanelFocusScopes : Component
{
    public GameObject[] Panels = [];

    public int Priority = 2;

    /// <summary>The tint of a focused (or hovered) button of these panels: brighter, so the focus is plain to see.</summary>
    public Color FocusTint = new(1.45f, 1.45f, 1.3f);

    private readonly List<Button> _buttons = new(8);

    private void ShowFocus(GameObject panel)
    {
        panel.GetComponentsInChildren(_buttons, includeInactive: true);
        foreach (Button b in _buttons) b.HighlightedColor = FocusTint;
        _buttons.Clear();
    }

    protected override void Awake()
    {
        foreach (GameObject panel in Panels)
        {
            if (!Live.Is(panel) || panel.GetComponent<FocusScope>() is not null) continue;
            bool wasActive = panel.ActiveSelf;
            if (wasActive) panel.SetActive(false); // the scope joins when the panel is next shown
            FocusScope scope = panel.AddComponent<FocusScope>();
            scope.Priority = Priority;
            scope.FirstSelected = panel.GetComponentInChildren<Button>(includeInactive: true);
            ShowFocus(panel);
            if (wasActive) panel.SetActive(true);
        }
    }
}
