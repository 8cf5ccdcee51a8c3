namespace Silverback.Platform.UI;

/// <summary>
/// A component that draws an immediate-mode screen: every frame, after the cameras, its
/// <see cref="OnGui"/> runs and describes boxes, labels and buttons in window pixels; a button call
/// returns true in the frame it is clicked.
/// </summary>
public abstract class GuiBehaviour : Component
{
    protected internal abstract void OnGui(ImmediateGui gui);

    protected internal override void OnEnable() => World.GetSystem<UiSystem>().AddGui(this);

    protected internal override void OnDisable() => World.GetSystem<UiSystem>().RemoveGui(this);
}
