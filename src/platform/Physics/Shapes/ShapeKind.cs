namespace Silverback.Platform.Physics;

/// <summary>The geometric kind of a collider's shape; convex kinds come first.</summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
    HeightField,
    Mesh,
}
