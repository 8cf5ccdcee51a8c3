using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>
/// A primitive attached to a bone: placed by an offset and rotation in the bone's space. A sphere's size holds its
/// three diameters (an ellipsoid); a capsule's x is its diameter (z, when different, flattens it) and y its height.
/// </summary>
public readonly record struct BodyPartDefinition(
    string Name,
    int Bone,
    PrimitiveKind Kind,
    Vector3 Size,
    Vector3 Offset,
    Quaternion Rotation,
    Rgba Colour,
    BodySurface Surface = BodySurface.Plain);
