namespace Silverback.Desktop.Autoplay;

/// <summary>
/// When to press the contextual action button: once per offer. A zone that keeps offering the same action (a pond's
/// "Drink") would otherwise hold the gorilla there for good; a new label, the button coming back after it was gone,
/// or a new task is a new offer. Presses are spaced by <see cref="Spacing"/> frames.
/// </summary>
public sealed class ActionOffers
{
    public const int Spacing = 45;

    private string? _pressed;
    private int _wait;

    /// <summary>One frame: the label the action button shows (null when it is hidden). True to press it now.</summary>
    public bool Take(string? shown)
    {
        _wait--;
        if (shown is null)
        {
            _pressed = null;
            return false;
        }

        if (_wait > 0 || string.Equals(shown, _pressed, StringComparison.Ordinal))
        {
            return false;
        }

        _pressed = shown;
        _wait = Spacing;
        return true;
    }

    /// <summary>A new task (or level): whatever shows next is a new offer.</summary>
    public void NewTask() => _pressed = null;
}
