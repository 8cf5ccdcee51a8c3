/*
 * Builds the bone table and the body part table of one humanoid and wraps them in a Rig. The
 * tables are tied together by position: a bone names its parent, and a part names its bone, by
 * index into the bones array. The caller's two colours are spread over the parts, fur on torso,
 * upper arms and legs, skin on skull, forearms and soles.
 */
using System.Numerics;
using Silverback.Platform.Animation;

namespace Silverback.Desktop.Fixtures;

/// <summary>A plain humanoid rig for the measuring scene: hips, spine, head, arms and legs with a primitive on each.</summary>
public static class FigureRig
{
    public static Rig Create(Rgba fur, Rgba skin)
    {
        // The second argument is the parent's index, -1 for the root, and parents stand before
        // their children. Offsets add up along the chain: the head ends at 0.95 + 0.3 + 0.8 = 2.05
        // and a foot at 0.95 - 0.05 - 0.85 = 0.05. Inserting a bone shifts the indices after it,
        // here and in the parts.
        RigBone[] bones =
        [
            new("Hips", -1, new Vector3(0f, 0.95f, 0f), Quaternion.Identity, HumanBodyBones.Hips),
            new("Spine", 0, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, HumanBodyBones.Spine),
            new("Head", 1, new Vector3(0f, 0.8f, 0f), Quaternion.Identity, HumanBodyBones.Head),
            new("LeftUpperArm", 1, new Vector3(-0.45f, 0.55f, 0f), Quaternion.Identity, HumanBodyBones.LeftUpperArm),
            new("RightUpperArm", 1, new Vector3(0.45f, 0.55f, 0f), Quaternion.Identity, HumanBodyBones.RightUpperArm),
            new("LeftLowerArm", 3, new Vector3(0f, -0.5f, 0f), Quaternion.Identity, HumanBodyBones.LeftLowerArm),
            new("RightLowerArm", 4, new Vector3(0f, -0.5f, 0f), Quaternion.Identity, HumanBodyBones.RightLowerArm),
            new("LeftUpperLeg", 0, new Vector3(-0.2f, -0.05f, 0f), Quaternion.Identity, HumanBodyBones.LeftUpperLeg),
            new("RightUpperLeg", 0, new Vector3(0.2f, -0.05f, 0f), Quaternion.Identity, HumanBodyBones.RightUpperLeg),
            new("LeftFoot", 7, new Vector3(0f, -0.85f, 0.05f), Quaternion.Identity, HumanBodyBones.LeftFoot),
            new("RightFoot", 8, new Vector3(0f, -0.85f, 0.05f), Quaternion.Identity, HumanBodyBones.RightFoot),
        ];
        Vector3 limb = new(0.22f, 0.6f, 0.22f);
        // The second argument is the bone's index, so 5 means LeftLowerArm. Arms and legs have a
        // negative Y offset that hangs the shape below its joint, so turning the bone swings the
        // limb from its upper end.
        BodyPartDefinition[] parts =
        [
            new("Torso", 1, PrimitiveKind.Capsule, new Vector3(0.7f, 1.1f, 0.7f), new Vector3(0f, 0.25f, 0f), Quaternion.Identity, fur),
            new("Skull", 2, PrimitiveKind.Sphere, new Vector3(0.45f), new Vector3(0f, 0.05f, 0f), Quaternion.Identity, skin),
            new("LeftArm", 3, PrimitiveKind.Capsule, limb, new Vector3(0f, -0.22f, 0f), Quaternion.Identity, fur),
            new("RightArm", 4, PrimitiveKind.Capsule, limb, new Vector3(0f, -0.22f, 0f), Quaternion.Identity, fur),
            new("LeftForearm", 5, PrimitiveKind.Capsule, limb, new Vector3(0f, -0.22f, 0f), Quaternion.Identity, skin),
            new("RightForearm", 6, PrimitiveKind.Capsule, limb, new Vector3(0f, -0.22f, 0f), Quaternion.Identity, skin),
            new("LeftLeg", 7, PrimitiveKind.Capsule, new Vector3(0.24f, 0.85f, 0.24f), new Vector3(0f, -0.42f, 0f), Quaternion.Identity, fur),
            new("RightLeg", 8, PrimitiveKind.Capsule, new Vector3(0.24f, 0.85f, 0.24f), new Vector3(0f, -0.42f, 0f), Quaternion.Identity, fur),
            new("LeftSole", 9, PrimitiveKind.Box, new Vector3(0.22f, 0.12f, 0.35f), Vector3.Zero, Quaternion.Identity, skin),
            new("RightSole", 10, PrimitiveKind.Box, new Vector3(0.22f, 0.12f, 0.35f), Vector3.Zero, Quaternion.Identity, skin),
        ];
        return new Rig("Figure", bones, parts);
    }
}
