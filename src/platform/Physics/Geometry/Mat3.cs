/*
 * Supplies the matrix arithmetic for turning collider masses into a body's inverse inertia.
 * PhysicsSystem.RefreshMass sums scaled unit tensors and PointMass terms in world axes, rotates
 * the sum into the body's frame with FromQuaternion and Transposed, and stores InverseOrZero of
 * it. Vectors are columns, multiplied on the right, so the order of factors matters. Operations
 * return new values and leave their operands unchanged.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Silverback.Platform.Physics;

/// <summary>A 3x3 matrix for inertia tensors (row-major: Mrc is row r, column c).</summary>
internal struct Mat3
{
    /// <summary>
    /// Fields left out of an initializer are 0, so a default Mat3 is the zero matrix, not the
    /// identity; Zero and Diagonal rely on this.
    /// </summary>
    public float M11, M12, M13, M21, M22, M23, M31, M32, M33;

    public static Mat3 Zero => default;

    /// <summary>
    /// The off-diagonal terms stay 0. RefreshMass uses it for a body without solid volume: mass 3
    /// gives 6 / 3 = 2 on each axis, the inverse of a unit cube's mass / 6.
    /// </summary>
    public static Mat3 Diagonal(Vector3 d) => new() { M11 = d.X, M22 = d.Y, M33 = d.Z };

    /// <summary>
    /// Expects a unit quaternion; another length would give a matrix that is not a pure rotation. A
    /// quarter turn about Z has z = w = 0.7071, so zz and wz are 0.5, M11 is 0 and M21 is 1: the X
    /// axis turns to Y.
    /// </summary>
    public static Mat3 FromQuaternion(Quaternion q)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        return new Mat3
        {
            M11 = 1f - 2f * (yy + zz),
            M12 = 2f * (xy - wz),
            M13 = 2f * (xz + wy),
            M21 = 2f * (xy + wz),
            M22 = 1f - 2f * (xx + zz),
            M23 = 2f * (yz - wx),
            M31 = 2f * (xz - wy),
            M32 = 2f * (yz + wx),
            M33 = 1f - 2f * (xx + yy),
        };
    }

    /// <summary>
    /// Each result component is the dot product of one row with v.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Transform(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M21 * v.X + M22 * v.Y + M23 * v.Z,
        M31 * v.X + M32 * v.Y + M33 * v.Z);

    /// <summary>
    /// For a rotation matrix the transpose is also the inverse, which lets RefreshMass change
    /// frames without calling InverseOrZero.
    /// </summary>
    public readonly Mat3 Transposed() => new()
    {
        M11 = M11,
        M12 = M21,
        M13 = M31,
        M21 = M12,
        M22 = M22,
        M23 = M32,
        M31 = M13,
        M32 = M23,
        M33 = M33,
    };

    /// <summary>
    /// The product applies b first, then a: (a * b).Transform(v) equals a.Transform(b.Transform(v))
    /// up to rounding. Swapping the factors generally changes the result.
    /// </summary>
    public static Mat3 operator *(in Mat3 a, in Mat3 b) => new()
    {
        M11 = a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
        M12 = a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
        M13 = a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        M21 = a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
        M22 = a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
        M23 = a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        M31 = a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
        M32 = a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32,
        M33 = a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33,
    };

    /// <summary>
    /// Adding inertia tensors is meaningful when both use the same reference point and axes;
    /// RefreshMass shifts each collider's tensor to the common centroid for this.
    /// </summary>
    public static Mat3 operator +(in Mat3 a, in Mat3 b) => new()
    {
        M11 = a.M11 + b.M11,
        M12 = a.M12 + b.M12,
        M13 = a.M13 + b.M13,
        M21 = a.M21 + b.M21,
        M22 = a.M22 + b.M22,
        M23 = a.M23 + b.M23,
        M31 = a.M31 + b.M31,
        M32 = a.M32 + b.M32,
        M33 = a.M33 + b.M33,
    };

    /// <summary>
    /// Inertia is proportional to mass, so a tensor for unit mass times a collider's share of the
    /// mass gives its own tensor.
    /// </summary>
    public static Mat3 operator *(in Mat3 a, float s) => new()
    {
        M11 = a.M11 * s,
        M12 = a.M12 * s,
        M13 = a.M13 * s,
        M21 = a.M21 * s,
        M22 = a.M22 * s,
        M23 = a.M23 * s,
        M31 = a.M31 * s,
        M32 = a.M32 * s,
        M33 = a.M33 * s,
    };

    /// <summary>
    /// Cofactor expansion along the first row.
    /// </summary>
    public readonly float Determinant =>
        M11 * (M22 * M33 - M23 * M32) - M12 * (M21 * M33 - M23 * M31) + M13 * (M21 * M32 - M22 * M31);

    /// <summary>The inverse, or zero when the matrix is singular (an immovable body).</summary>
    public readonly Mat3 InverseOrZero()
    {
        float det = Determinant;
        // The negated comparison also catches NaN, for which a plain "less than" test would be
        // false; infinity needs the second check. The threshold is absolute and scales with the
        // cube of the entries.
        if (!(MathF.Abs(det) > 1e-20f) || !float.IsFinite(det)) return Zero;
        float inv = 1f / det;
        // These are the cofactors, transposed, divided by the determinant. The transposition is
        // why M12 uses M13 * M32 - M12 * M33.
        return new Mat3
        {
            M11 = (M22 * M33 - M23 * M32) * inv,
            M12 = (M13 * M32 - M12 * M33) * inv,
            M13 = (M12 * M23 - M13 * M22) * inv,
            M21 = (M23 * M31 - M21 * M33) * inv,
            M22 = (M11 * M33 - M13 * M31) * inv,
            M23 = (M13 * M21 - M11 * M23) * inv,
            M31 = (M21 * M32 - M22 * M31) * inv,
            M32 = (M12 * M31 - M11 * M32) * inv,
            M33 = (M11 * M22 - M12 * M21) * inv,
        };
    }

    /// <summary>Inertia of a point mass at offset <paramref name="r"/> (parallel-axis term).</summary>
    public static Mat3 PointMass(float mass, Vector3 r)
    {
        // Computes mass * (|r|² I - r rᵀ). Mass 2 at (0,3,0) gives 18 for M11 and M33 but 0 for
        // M22, since a point on the Y axis has no inertia about it.
        float rr = r.LengthSquared();
        return new Mat3
        {
            M11 = mass * (rr - r.X * r.X),
            M12 = -mass * r.X * r.Y,
            M13 = -mass * r.X * r.Z,
            M21 = -mass * r.Y * r.X,
            M22 = mass * (rr - r.Y * r.Y),
            M23 = -mass * r.Y * r.Z,
            M31 = -mass * r.Z * r.X,
            M32 = -mass * r.Z * r.Y,
            M33 = mass * (rr - r.Z * r.Z),
        };
    }

    /// <summary>Zeroes the rows and columns of locked axes (mask component 0), so no impulse turns about them.</summary>
    public readonly Mat3 Masked(Vector3 mask) => new()
    {
        M11 = M11 * mask.X * mask.X,
        M12 = M12 * mask.X * mask.Y,
        M13 = M13 * mask.X * mask.Z,
        M21 = M21 * mask.Y * mask.X,
        M22 = M22 * mask.Y * mask.Y,
        M23 = M23 * mask.Y * mask.Z,
        M31 = M31 * mask.Z * mask.X,
        M32 = M32 * mask.Z * mask.Y,
        M33 = M33 * mask.Z * mask.Z,
    };
}
