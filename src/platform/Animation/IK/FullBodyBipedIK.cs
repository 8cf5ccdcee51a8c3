/*
 * Pulls a posed rig's hands and feet toward the goals held by four effectors, changing the pose in
 * place. While enabled, the component sits in its character body's full-body slot. Solve works in
 * the rig's model space, so world-space goals are first converted with the body's transform. Both
 * hands pass through Reach, which may turn the spine, before Limb bends any arm or leg, so the
 * arms are solved from where the spine leaves the shoulders.
 */
using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Full-body biped solver with hand and foot effectors. Each limb is bent by two-bone IK toward
/// its effector's goal; when a hand goal lies beyond the arm's reach the spine leans toward it by up to
/// <see cref="BodyReach"/> of the remaining turn, so the whole body helps reach. End bones turn toward the
/// effector's rotation by its rotation weight.</summary>
public sealed class FullBodyBipedIK : BodyIkComponent
{
    /// <summary>
    /// Both weights of an effector start at zero, so it has no influence until one of them is
    /// raised.
    /// </summary>
    public readonly IKEffector LeftHandEffector = new();
    public readonly IKEffector RightHandEffector = new();
    public readonly IKEffector LeftFootEffector = new();
    public readonly IKEffector RightFootEffector = new();

    /// <summary>Master weight of the solver.</summary>
    public float Weight = 1f;

    /// <summary>How much the spine helps a hand that cannot reach (0 never, 1 fully).</summary>
    public float BodyReach = 0.5f;

    private protected override void Attach(CharacterBody body) => body.FullBody = this;

    private protected override void Detach(CharacterBody body)
    {
        // Another solver may have taken the slot since; clearing it only while it holds this one
        // leaves the other attached.
        if (ReferenceEquals(body.FullBody, this))
        {
            body.FullBody = null;
        }
    }

    internal void Solve(RigInstance rig, Transform body)
    {
        // A NaN or infinite weight counts as 0 and leaves the pose alone; Math.Clamp by itself
        // would pass NaN on.
        float w = Math.Clamp(float.IsFinite(Weight) ? Weight : 0f, 0f, 1f);
        if (w <= 0f)
        {
            return;
        }

        Matrix4x4 toModel = body.WorldToLocalMatrix;
        Quaternion toModelRotation = Quaternion.Inverse(body.Rotation);
        Rig r = rig.Rig;
        Reach(rig, r, LeftHandEffector, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, toModel, w);
        // Starts from the spine as the left hand left it, so when both goals are out of reach the
        // order affects the pose.
        Reach(rig, r, RightHandEffector, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, toModel, w);
        Limb(rig, r, LeftHandEffector, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, Vector3.UnitX, toModel, toModelRotation, w);
        Limb(rig, r, RightHandEffector, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, Vector3.UnitX, toModel, toModelRotation, w);
        Limb(rig, r, LeftFootEffector, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, -Vector3.UnitX, toModel, toModelRotation, w);
        Limb(rig, r, RightFootEffector, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, -Vector3.UnitX, toModel, toModelRotation, w);
    }

    private void Reach(RigInstance rig, Rig r, IKEffector e, HumanBodyBones upperBone, HumanBodyBones lowerBone,
        HumanBodyBones endBone, in Matrix4x4 toModel, float w)
    {
        float pw = Clamp01(e.PositionWeight) * w * Clamp01(BodyReach);
        int spine = r.FindBone(HumanBodyBones.Spine);
        int upper = r.FindBone(upperBone);
        int lower = r.FindBone(lowerBone);
        int end = r.FindBone(endBone);
        // The spine must be an ancestor of the upper arm, otherwise turning it would not carry the
        // shoulder along.
        if (pw <= 0f || spine < 0 || upper < 0 || lower < 0 || end < 0 || !r.IsAncestor(spine, upper))
        {
            return;
        }

        Vector3 goal = Vector3.Transform(e.GoalPosition, toModel);
        Vector3 shoulder = rig.ModelPositions[upper];
        float length = Vector3.Distance(shoulder, rig.ModelPositions[lower]) + Vector3.Distance(rig.ModelPositions[lower], rig.ModelPositions[end]);
        float distance = Vector3.Distance(shoulder, goal);
        // Leaning starts just short of full stretch: an arm 0.6 long leans once its goal is more
        // than 0.57 away. The length test also protects the division below.
        if (distance <= length * 0.95f || length <= 0f)
        {
            return;
        }

        Vector3 pivot = rig.ModelPositions[spine];
        Quaternion turn = QuaternionMath.FromToRotation(shoulder - pivot, goal - pivot);
        // Grows with the shortfall: length 0.6, distance 0.87 and pw 0.5 give 0.5 * (0.87 - 0.57)
        // / 0.6 = 0.25. The full pw is reached at 1.95 arm lengths.
        float amount = pw * Math.Clamp((distance - length * 0.95f) / length, 0f, 1f);
        Quaternion part = QuaternionMath.Nlerp(Quaternion.Identity, turn, amount);
        rig.SetModelRotation(spine, Quaternion.Normalize(part * rig.ModelRotations[spine]));
        rig.SolveChildren(spine);
    }

    private static void Limb(RigInstance rig, Rig r, IKEffector e, HumanBodyBones upperBone, HumanBodyBones lowerBone,
        HumanBodyBones endBone, Vector3 bendAxis, in Matrix4x4 toModel, Quaternion toModelRotation, float w)
    {
        int upper = r.FindBone(upperBone);
        int lower = r.FindBone(lowerBone);
        int end = r.FindBone(endBone);
        if (upper < 0 || lower < 0 || end < 0)
        {
            return;
        }

        float pw = Clamp01(e.PositionWeight) * w;
        if (pw > 0f)
        {
            // Must precede the rotation step, because this solve puts the end bone back to its
            // earlier model-space rotation.
            TwoBoneIk.Solve(rig, upper, lower, end, Vector3.Transform(e.GoalPosition, toModel), pw, bendAxis);
        }

        float rw = Clamp01(e.RotationWeight) * w;
        if (rw > 0f)
        {
            // The right-hand factor applies first, so the world rotation is then brought into the
            // body's space.
            Quaternion goal = Quaternion.Normalize(toModelRotation * e.GoalRotation);
            rig.SetModelRotation(end, QuaternionMath.Nlerp(rig.ModelRotations[end], goal, rw));
            rig.SolveChildren(end);
        }
    }

    /// <summary>
    /// Infinity becomes 0, not 1, so a broken weight switches its effect off.
    /// </summary>
    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
