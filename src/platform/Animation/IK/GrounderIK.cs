namespace Silverback.Platform.Animation;

/// <summary>The foot grounding solver: plants the body's feet on the physics ground found by downward rays
/// and lowers the pelvis so the lower foot reaches. <see cref="Weight"/> fades it (the locomotion
/// controller lowers it in the air). Rays go to <see cref="Probe"/> or else to the animation system's
/// ground probe, which the physics integration supplies.</summary>
public sealed class GrounderIK : BodyIkComponent
{
    public float Weight = 1f;
    public LayerMask Layers = LayerMask.Everything;
    public float MaxStep = 0.5f;
    public float Speed = 12f;
    public bool RotateFeet = true;

    /// <summary>A probe of its own; null uses the animation system's.</summary>
    public IGroundProbe? Probe { get; set; }

    private protected override void Attach(CharacterBody body) => body.Grounder = this;

    private protected override void Detach(CharacterBody body)
    {
        if (ReferenceEquals(body.Grounder, this))
        {
            body.Grounder = null;
        }
    }
}
