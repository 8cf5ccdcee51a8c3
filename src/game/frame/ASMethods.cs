using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Physics;

namespace Silverback;

/// <summary>Stateless helpers shared by locomotion, cutscenes, dialogues and scene components.</summary>
public static class ASMethods
{
    /// <summary>Puts <paramref name="target"/> at <paramref name="AlighTo"/>'s position and rotation in one step.</summary>
    public static void Align(Transform target, Transform AlighTo) =>
        target.SetPositionAndRotation(AlighTo.Position, AlighTo.Rotation);

    /// <summary>Frame-rate independent exponential approach: k = 1 - e^(-speed * dt), clamped to [0, 1].</summary>
    public static float Damp(float source, float target, float speed, float dt) =>
        source + (target - source) * DampFactor(speed, dt);

    public static Vector3 Damp(Vector3 source, Vector3 target, float speed, float dt) =>
        source + (target - source) * DampFactor(speed, dt);

    /// <summary>Turns <paramref name="t"/> about the vertical axis to face <paramref name="target"/> at once.</summary>
    public static void LookAt(Vector3 target, Transform t) => t.Rotation = YawTowards(target, t);

    /// <summary>Turns <paramref name="t"/> about the vertical axis towards <paramref name="target"/>, smoothed by the frame time.</summary>
    public static void LookAt(Vector3 target, Transform t, float Smoothness)
    {
        Quaternion r = YawTowards(target, t);
        float k = DampFactor(Smoothness, t.World.Time.DeltaTime);
        t.Rotation = Quaternion.Slerp(t.Rotation, r, k);
    }

    public static Transform? GetClosestTranfrom(Transform[] obj, Transform from) => GetClosestTranfrom(obj, from.Position);

    public static Transform? GetClosestTranfrom(Transform[] obj, Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (Transform t in obj)
        {
            if (!Live.Is(t)) continue;
            float d = Vector3.Distance(t.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    public static Transform? GetClosestTranfrom(Collider[] obj, Transform from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 origin = from.Position;
        foreach (Collider c in obj)
        {
            if (!Live.Is(c)) continue;
            float d = Vector3.Distance(c.Transform.Position, origin);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c.Transform;
            }
        }
        return best;
    }

    public static T BoolCondition<T>(bool Condition, T p, T n) => Condition ? p : n;

    /// <summary>
    /// k = 1 - e^(-speed * dt), clamped to [0, 1]. An infinite speed over a zero step is no step (k = 0), not NaN;
    /// a NaN input likewise leaves the source unchanged.
    /// </summary>
    private static float DampFactor(float speed, float dt)
    {
        float product = speed * dt;
        if (float.IsNaN(product)) return 0f;
        return Math.Clamp(1f - MathF.Exp(-product), 0f, 1f);
    }

    /// <summary>The look rotation towards the target with pitch and roll dropped: (0, q.y, 0, q.w), normalised.</summary>
    private static Quaternion YawTowards(Vector3 target, Transform t)
    {
        Vector3 d = target - t.Position;
        if (d.LengthSquared() < 1e-12f) return t.Rotation; // already there: keep the facing
        Quaternion q = MathX.LookRotation(d, Vector3.UnitY);
        var yaw = new Quaternion(0f, q.Y, 0f, q.W);
        return yaw.LengthSquared() < 1e-12f ? t.Rotation : Quaternion.Normalize(yaw);
    }
}
