using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>A goal for one limb end of the full-body solver. With a target the goal follows it; otherwise
/// <see cref="Position"/> and <see cref="Rotation"/> (world space) are used. Weights blend from the
/// animated pose (0) to the goal (1).</summary>
public sealed class IKEffector
{
    public Transform? Target;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public float PositionWeight;
    public float RotationWeight;

    internal Vector3 GoalPosition => Live.Is(Target) ? Target.Position : Position;

    internal Quaternion GoalRotation => Live.Is(Target) ? Target.Rotation : Rotation;
}
