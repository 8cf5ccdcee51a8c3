namespace Silverback.Platform.UI;

/// <summary>
/// Gives a screen object and everything below it one opacity, and can make the group ignore the
/// pointer (<see cref="BlocksRaycasts"/> off lets touches fall through) or stop its controls working.
/// Nested groups multiply their opacities.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity of the group, used clamped to 0..1 (NaN counts as 1).</summary>
    public float Alpha = 1f;

    public float SafeAlpha => float.IsFinite(Alpha) ? Math.Clamp(Alpha, 0f, 1f) : 1f;

    public bool Interactable = true;

    public bool BlocksRaycasts = true;
}
