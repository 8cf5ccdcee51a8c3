namespace Silverback.Platform.Animation;

/// <summary>Shape of a body part. Sizes: a box uses all three extents, a sphere uses X as its diameter,
/// a capsule uses X as its diameter and Y as its full height along its local up axis.</summary>
public enum PrimitiveKind
{
    Box,
    Sphere,
    Capsule,
}
