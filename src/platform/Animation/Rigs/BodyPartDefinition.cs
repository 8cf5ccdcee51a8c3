using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>A primitive attached to a bone: placed by an offset and rotation in the bone's space.</summary>
public readonly record struct BodyPartDefinition(
    string Name,
    int Bone,
    PrimitiveKind Kind,
    Vector3 Size,
    Vector3 Offset,
    Quaternion Rotation,
    Rgba Colour);
