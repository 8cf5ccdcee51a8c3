namespace Silverback.Platform.Animation;

/// <summary>Key-framed local bone rotations and a root offset for one rig, looping or not, with events.
/// Bones the clip does not key stay at their rest rotation.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, Rig rig, float length, bool loop, RotationCurve[] rotations,
        VectorCurve? rootOffset, AnimationEvent[] events)
    {
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a positive length.");
        }

        Name = name;
        Rig = rig;
        Length = length;
        Loop = loop;
        Rotations = rotations;
        RootOffset = rootOffset;
        Events = events.OrderBy(e => e.Time).ToArray();
        foreach (AnimationEvent e in Events)
        {
            e.ClipName = name;
        }
    }

    public string Name { get; }
    public Rig Rig { get; }
    public float Length { get; }
    public bool Loop { get; }
    public RotationCurve[] Rotations { get; }
    public VectorCurve? RootOffset { get; }

    /// <summary>Events sorted by time.</summary>
    public AnimationEvent[] Events { get; }

    /// <summary>Writes the pose at <paramref name="time"/> seconds (wrapped when looping, clamped when not).</summary>
    public void Sample(float time, Pose pose)
    {
        float t = Loop ? Wrap(time) : Math.Clamp(time, 0f, Length);
        pose.SetRest(Rig);
        RotationCurve[] curves = Rotations;
        for (int i = 0; i < curves.Length; i++)
        {
            RotationCurve c = curves[i];
            pose.LocalRotations[c.Bone] = c.Sample(t, Length, Loop);
        }

        pose.RootOffset = RootOffset?.Sample(t, Length, Loop) ?? System.Numerics.Vector3.Zero;
    }

    private float Wrap(float time)
    {
        float t = time % Length;
        return t < 0f ? t + Length : t;
    }
}
