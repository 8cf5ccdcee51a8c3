using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Analytic two-bone IK (upper limb, lower limb, end): bends the middle joint so the end reaches
/// the goal, keeping the limb's current bend plane. All positions are in the rig's model space.</summary>
public static class TwoBoneIk
{
    /// <param name="bendAxis">Model-space axis to bend about when the limb is straight and its plane
    /// is undefined (for example -X for knees that bend forward, +X for elbows).</param>
    public static void Solve(RigInstance rig, int upper, int middle, int end, Vector3 goal, float weight, Vector3 bendAxis)
    {
        if (!(weight > 0f) || !MathX.IsFinite(goal))
        {
            return;
        }

        weight = MathF.Min(weight, 1f);
        Vector3[] pos = rig.ModelPositions;
        Quaternion[] rot = rig.ModelRotations;
        Vector3 a = pos[upper];
        Vector3 b = pos[middle];
        Vector3 c = pos[end];
        Vector3 t = Vector3.Lerp(c, goal, weight);

        float lab = Vector3.Distance(a, b);
        float lcb = Vector3.Distance(b, c);
        if (lab < 1e-5f || lcb < 1e-5f)
        {
            return;
        }

        const float eps = 1e-4f;
        float lat = Math.Clamp(Vector3.Distance(a, t), eps, lab + lcb - eps);

        Vector3 ac = c - a;
        Vector3 ab = b - a;
        Vector3 at = t - a;
        if (ac.LengthSquared() < 1e-10f || at.LengthSquared() < 1e-10f)
        {
            return;
        }

        float acAb0 = Angle(ac, ab);
        float baBc0 = Angle(a - b, c - b);
        float acAt0 = Angle(ac, at);
        float acAb1 = MathF.Acos(Math.Clamp((lcb * lcb - lab * lab - lat * lat) / (-2f * lab * lat), -1f, 1f));
        float baBc1 = MathF.Acos(Math.Clamp((lat * lat - lab * lab - lcb * lcb) / (-2f * lab * lcb), -1f, 1f));

        Vector3 axis0 = Vector3.Cross(ac, ab);
        if (axis0.LengthSquared() < 1e-8f)
        {
            axis0 = bendAxis;
        }

        axis0 = Vector3.Normalize(axis0);
        Vector3 axis1 = Vector3.Cross(ac, at);
        Quaternion r2 = axis1.LengthSquared() > 1e-10f
            ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis1), acAt0)
            : Quaternion.Identity;
        Quaternion r0 = Quaternion.CreateFromAxisAngle(axis0, acAb1 - acAb0);
        Quaternion r1 = Quaternion.CreateFromAxisAngle(axis0, baBc1 - baBc0);

        Quaternion endRotation = rot[end];
        Quaternion upperNew = Quaternion.Normalize(r2 * r0 * rot[upper]);
        Quaternion middleNew = Quaternion.Normalize(r2 * r0 * r1 * rot[middle]);
        rig.SetModelRotation(upper, upperNew);
        rig.SolveChildren(upper);
        rig.SetModelRotation(middle, middleNew);
        rig.SolveChildren(middle);
        // The end keeps its model-space orientation; effectors decide separately whether to turn it.
        rig.SetModelRotation(end, endRotation);
        rig.SolveChildren(end);
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float d = u.Length() * v.Length();
        return d < 1e-10f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }
}
