using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Keeps this object on a bone of a character body after each frame's animation and IK, so props,
/// weapons and attack volumes ride along with hands and heads.</summary>
public sealed class BoneFollower : Component
{
    public CharacterBody? Body;
    public HumanBodyBones Bone = HumanBodyBones.RightHand;

    /// <summary>Offset in the bone's space.</summary>
    public Vector3 PositionOffset;

    /// <summary>Extra rotation (Euler degrees) after the bone's.</summary>
    public Vector3 RotationOffset;

    protected internal override void OnEnable()
    {
        if (!Live.Is(Body))
        {
            Body = GetComponentInParent<CharacterBody>();
        }

        World.GetSystem<AnimationSystem>().Register(this);
    }

    protected internal override void OnDisable() => World.TryGetSystem<AnimationSystem>()?.Unregister(this);

    internal void Follow()
    {
        if (Live.Is(Body) && Body.TryGetBoneWorld(Bone, out Vector3 p, out Quaternion r))
        {
            Transform.SetPositionAndRotation(p + Vector3.Transform(PositionOffset, r), r * MathX.Euler(RotationOffset));
        }
    }
}
