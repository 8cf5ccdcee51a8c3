namespace Silverback.Platform.UI;

/// <summary>
/// Gives a screen object and everything below it one opacity, and can make the group ignore the
/// pointer (<see cref="BlocksRaycasts"/> off lets touches fall through) or stop its controls working.
/// Nested groups multiply their opacities.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
