using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Shapes a hand after a pose source: while enabled and given a pose root, the hand bone turns to
/// the pose root's orientation (blended by <see cref="Weight"/>). Disabled, it leaves the hand alone.</summary>
public sealed class HandPoser : BodyIkComponent
{
    public HumanBodyBones Hand = HumanBodyBones.RightHand;
    public Transform? PoseRoot;
    public float Weight = 1f;

    private protected override void Attach(CharacterBody body)
    {
        if (!body.Posers.Contains(this))
        {
            body.Posers.Add(this);
        }
    }

    private protected override void Detach(CharacterBody body) => body.Posers.Remove(this);

    internal void Solve(RigInstance rig, Transform body)
    {
        int hand = rig.Rig.FindBone(Hand);
        float w = float.IsFinite(Weight) ? Math.Clamp(Weight, 0f, 1f) : 0f;
        if (hand < 0 || w <= 0f || !Live.Is(PoseRoot))
        {
            return;
        }

        Quaternion goal = Quaternion.Normalize(Quaternion.Inverse(body.Rotation) * PoseRoot.Rotation);
        rig.SetModelRotation(hand, QuaternionMath.Nlerp(rig.ModelRotations[hand], goal, w));
        rig.SolveChildren(hand);
    }
}
