/*
 * Extracts six inward-facing planes from a view-projection matrix and tests spheres against them
 * by signed distance.
 */
using System.Numerics;

namespace Silverback.Desktop.Rendering;

/// <summary>The six planes of a view volume, for sphere culling.</summary>
internal struct Frustum
{
    private Vector4 _left;
    private Vector4 _right;
    private Vector4 _bottom;
    private Vector4 _top;
    private Vector4 _near;
    private Vector4 _far;

    /// <summary>Planes of a view-projection matrix in the row-vector convention (clip = p * m), OpenGL depth -1..1.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Each vector is a matrix column, so its dot product with a point gives one clip
        // coordinate. Inside means -w <= x <= w, hence c4 + c1 and c4 - c1 are both non-negative
        // there.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c4 + c1),
            _right = Normalize(c4 - c1),
            _bottom = Normalize(c4 + c2),
            _top = Normalize(c4 - c2),
            _near = Normalize(c4 + c3),
            _far = Normalize(c4 - c3),
        };
    }

    /// <summary>
    /// A sphere is rejected only when wholly behind one plane, so one just outside a corner may
    /// still pass.
    /// </summary>
    public readonly bool Intersects(Vector3 centre, float radius) =>
        Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius
        && Distance(_bottom, centre) >= -radius && Distance(_top, centre) >= -radius
        && Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        // Unit normals make distances comparable with the radius; a zero normal is left undivided.
        return len > 0f ? plane / len : plane;
    }
}
