using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Turns a chain of bones (spine to head) so the head faces a model-space target. Each bone takes
/// its share of the remaining turn; targets far behind fade out beyond the clamp angle so the head never
/// twists round.</summary>
public static class LookAtSolver
{
    /// <param name="chain">Bone indices from the lowest (spine) to the head; -1 entries are skipped.</param>
    /// <param name="shares">Fraction of the remaining turn each bone takes.</param>
    /// <param name="clampDegrees">Angle from the head's forward at which the look has faded to nothing.</param>
    public static void Solve(RigInstance rig, ReadOnlySpan<int> chain, ReadOnlySpan<float> shares, int head,
        Vector3 target, float weight, float clampDegrees)
    {
        if (!(weight > 0f) || head < 0 || !MathX.IsFinite(target))
        {
            return;
        }

        weight = MathF.Min(weight, 1f);
        Vector3 headPos = rig.ModelPositions[head];
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rig.ModelRotations[head]);
        Vector3 toTarget = target - headPos;
        if (toTarget.LengthSquared() < 1e-8f)
        {
            return;
        }

        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(toTarget)), -1f, 1f));
        float clamp = clampDegrees * MathF.PI / 180f;
        // Full strength up to half the clamp angle, fading to zero at the clamp angle.
        float fade = angle <= clamp * 0.5f ? 1f : Math.Clamp(1f - (angle - clamp * 0.5f) / (clamp * 0.5f), 0f, 1f);
        float w = weight * fade;
        if (w <= 0f)
        {
            return;
        }

        for (int i = 0; i < chain.Length; i++)
        {
            int bone = chain[i];
            if (bone < 0)
            {
                continue;
            }

            headPos = rig.ModelPositions[head];
            forward = Vector3.Transform(Vector3.UnitZ, rig.ModelRotations[head]);
            Quaternion full = QuaternionMath.FromToRotation(forward, target - headPos);
            Quaternion part = QuaternionMath.Nlerp(Quaternion.Identity, full, w * shares[i]);
            rig.SetModelRotation(bone, Quaternion.Normalize(part * rig.ModelRotations[bone]));
            rig.SolveChildren(bone);
        }
    }
}
