using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// What the strip selector's screen adds around it: the dots and the select button follow the centred panel
/// as it changes, and previous and next buttons (and so the keyboard and gamepad) move the strip one panel.
/// </summary>
public sealed class SnapStripControls : Component
{
    public SnapScrolling? Strip;

    private int _followed = -1;

    protected override void Update()
    {
        if (!Live.Is(Strip) || Strip!.PanelPositions.Count == 0) return;
        if (Strip.SelectedPanID == _followed) return;
        _followed = Strip.SelectedPanID;
        Strip.Set_Dot_Image();
        Strip.Checked_Locked();
    }

    public void Next() => Step(+1);

    public void Previous() => Step(-1);

    private void Step(int by)
    {
        if (!Live.Is(Strip) || Strip!.PanelPositions.Count == 0) return;
        int target = Math.Clamp(Strip.SelectedPanID + by, 0, Strip.PanelPositions.Count - 1);
        if (Strip.GetComponent<RectTransform>() is not { } rect) return;
        // Half way there: the strip's own snapping glides it the rest of the way onto the panel.
        Vector2 from = rect.AnchoredPosition;
        Vector2 to = Strip.PanelPositions[target];
        rect.AnchoredPosition = new Vector2(from.X + (to.X - from.X) * 0.55f, from.Y);
    }
}
