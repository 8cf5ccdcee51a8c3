namespace Silverback.Platform.Animation;

/// <summary>The humanoid bones a rig can map its own bones to, so game code can ask for "the right hand"
/// without knowing how a particular character names it. Four-legged rigs map their front legs to the arms.</summary>
public enum HumanBodyBones
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftShoulder,
    RightShoulder,
    LeftUpperArm,
    RightUpperArm,
    LeftLowerArm,
    RightLowerArm,
    LeftHand,
    RightHand,
    LeftUpperLeg,
    RightUpperLeg,
    LeftLowerLeg,
    RightLowerLeg,
    LeftFoot,
    RightFoot,
    /// <summary>Count of real bones; not a bone.</summary>
    LastBone,
}
