using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Quaternion helpers used by blending and IK.</summary>
public static class QuaternionMath
{
    /// <summary>Normalised linear interpolation along the shorter arc; cheap and good for blending poses.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }

        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t));
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float lf = from.Length();
        float lt = to.Length();
        if (lf < 1e-8f || lt < 1e-8f)
        {
            return Quaternion.Identity;
        }

        Vector3 f = from / lf;
        Vector3 d = to / lt;
        float dot = Vector3.Dot(f, d);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            // Opposite directions: turn half way round any axis perpendicular to the start.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, f);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 c = Vector3.Cross(f, d);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y, the same convention as scene data.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees) => MathX.Euler(degrees);
}
