using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>A body part as the renderer needs it: shape, size, colour and its placement (rotation and
/// translation, no scale) in the space it was asked for.</summary>
public struct PosedBodyPart
{
    public PrimitiveKind Kind;
    public Vector3 Size;
    public Rgba Colour;
    public BodySurface Surface;
    public Matrix4x4 Placement;
}
