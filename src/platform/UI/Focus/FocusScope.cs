namespace Silverback.Platform.UI;

/// <summary>
/// A panel that keyboard and gamepad focus stays inside while it is shown: the shown scope with the highest
/// <see cref="Priority"/> (the latest shown on a tie) owns the focus, and Cancel (Escape, B) fires its
/// <see cref="OnCancel"/> list. Without any shown scope every control on screen can take the focus.
/// </summary>
public sealed class FocusScope : Component
{
    public int Priority;

    /// <summary>The control focused when the scope takes the focus; the first control in it when absent.</summary>
    public Selectable? FirstSelected;

    /// <summary>Fired by Cancel while this scope owns the focus (usually "back" or "close").</summary>
    public SceneEvent OnCancel = new();

    internal int ShownOrder { get; set; }

    protected internal override void OnEnable() => World.GetSystem<FocusNavigator>().AddScope(this);

    protected internal override void OnDisable() => World.GetSystem<FocusNavigator>().RemoveScope(this);
}
