using System.Numerics;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// Bends a tree crown or a tuft of grass with the wind: it leans away from the wind by the wind's strength and
/// rocks back and forth around that lean. Only the drawn part moves (put it on the crown, not on the trunk that
/// carries the collider), so the sway never shoves a character.
/// </summary>
public sealed class WindSway : Component
{
    public Wind? Wind;

    /// <summary>Largest bend in degrees at full wind strength.</summary>
    public float MaxAngle = 6f;

    /// <summary>Seconds per rock; larger, heavier crowns rock slower.</summary>
    public float Period = 2.6f;

    /// <summary>Offsets the rocking so a stand of trees does not move as one.</summary>
    public float Phase;

    private Quaternion _rest;

    /// <summary>The bend applied this frame, in degrees.</summary>
    public float CurrentAngle { get; private set; }

    protected override void Awake() => _rest = Transform.LocalRotation;

    protected override void Update()
    {
        if (Wind is not { } wind || !Live.Is(wind))
        {
            return;
        }

        float period = Math.Max(Ambient.Finite(Period, 2.6f), 0.1f);
        float strength = Math.Clamp(wind.Current, 0f, 1.5f);
        float rock = MathF.Sin(Time.Time * (2f * MathF.PI / period) + Ambient.Finite(Phase, 0f));
        // Lean downwind by most of the bend, rock by the rest.
        CurrentAngle = Ambient.Finite(MaxAngle, 0f) * strength * (0.6f + 0.4f * rock);
        Vector3 heading = wind.Heading;
        // Tipping the top downwind means turning about the horizontal axis across the wind.
        Vector3 axis = new(heading.Z, 0f, -heading.X);
        Quaternion bend = Quaternion.CreateFromAxisAngle(axis, CurrentAngle * (MathF.PI / 180f));
        Quaternion parent = Transform.Parent is { } p ? p.Rotation : Quaternion.Identity;
        // The bend is in world terms; bring it into the parent's frame before applying it to the rest pose.
        Quaternion localBend = Quaternion.Inverse(parent) * bend * parent;
        Transform.LocalRotation = localBend * _rest;
    }
}
