using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>A rig's local pose: one rotation per bone plus an offset of the root bone from its rest
/// position (the body's bob and crouch). Buffers are sized once for a rig and reused every frame.</summary>
public sealed class Pose
{
    public Pose(int boneCount)
    {
        LocalRotations = new Quaternion[boneCount];
        Reset();
    }

    public Quaternion[] LocalRotations { get; }
    public Vector3 RootOffset { get; set; }
    public int BoneCount => LocalRotations.Length;

    public void Reset()
    {
        Array.Fill(LocalRotations, Quaternion.Identity);
        RootOffset = Vector3.Zero;
    }

    public void CopyFrom(Pose other)
    {
        other.LocalRotations.AsSpan().CopyTo(LocalRotations);
        RootOffset = other.RootOffset;
    }

    /// <summary>Sets this pose to the rig's rest pose.</summary>
    public void SetRest(Rig rig)
    {
        RigBone[] bones = rig.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            LocalRotations[i] = bones[i].RestRotation;
        }

        RootOffset = Vector3.Zero;
    }

    /// <summary>Blends <paramref name="to"/> into this pose by <paramref name="t"/> (0 keeps this pose).</summary>
    public void BlendTowards(Pose to, float t)
    {
        if (t <= 0f)
        {
            return;
        }

        if (t >= 1f)
        {
            CopyFrom(to);
            return;
        }

        Quaternion[] a = LocalRotations;
        Quaternion[] b = to.LocalRotations;
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = QuaternionMath.Nlerp(a[i], b[i], t);
        }

        RootOffset = Vector3.Lerp(RootOffset, to.RootOffset, t);
    }
}
