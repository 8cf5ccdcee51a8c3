using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>One character's live skeleton: the local pose written by the animator, the model-space
/// transforms derived from it (relative to the character's own object), which IK edits, and the posed body
/// parts. All buffers are allocated once.</summary>
public sealed class RigInstance
{
    private readonly PosedBodyPart[] _parts;

    public RigInstance(Rig rig)
    {
        Rig = rig;
        Pose = new Pose(rig.BoneCount);
        Pose.SetRest(rig);
        ModelPositions = new Vector3[rig.BoneCount];
        ModelRotations = new Quaternion[rig.BoneCount];
        _parts = new PosedBodyPart[rig.BodyParts.Length];
        for (int i = 0; i < _parts.Length; i++)
        {
            BodyPartDefinition d = rig.BodyParts[i];
            _parts[i] = new PosedBodyPart { Kind = d.Kind, Size = d.Size, Colour = d.Colour, Surface = d.Surface, Placement = Matrix4x4.Identity };
        }

        SolveModelSpace();
    }

    public Rig Rig { get; }
    public Pose Pose { get; }
    public Vector3[] ModelPositions { get; }
    public Quaternion[] ModelRotations { get; }

    /// <summary>Body parts placed in model space (the character object's local space).</summary>
    public ReadOnlySpan<PosedBodyPart> ModelBodyParts => _parts;

    /// <summary>Recomputes model-space bone transforms from the local pose, parents first.</summary>
    public void SolveModelSpace()
    {
        RigBone[] bones = Rig.Bones;
        Quaternion[] local = Pose.LocalRotations;
        for (int i = 0; i < bones.Length; i++)
        {
            RigBone b = bones[i];
            if (b.Parent < 0)
            {
                ModelPositions[i] = b.RestPosition + Pose.RootOffset;
                ModelRotations[i] = local[i];
            }
            else
            {
                Quaternion pr = ModelRotations[b.Parent];
                ModelPositions[i] = ModelPositions[b.Parent] + Vector3.Transform(b.RestPosition, pr);
                ModelRotations[i] = Quaternion.Normalize(pr * local[i]);
            }
        }
    }

    /// <summary>Gives a bone a new model-space rotation by changing its local rotation; call
    /// <see cref="SolveModelSpace"/> (or <see cref="SolveChildren"/>) afterwards to move its descendants.</summary>
    public void SetModelRotation(int bone, Quaternion rotation)
    {
        int parent = Rig.Bones[bone].Parent;
        Quaternion parentRotation = parent < 0 ? Quaternion.Identity : ModelRotations[parent];
        Pose.LocalRotations[bone] = Quaternion.Normalize(Quaternion.Inverse(parentRotation) * rotation);
        ModelRotations[bone] = rotation;
    }

    /// <summary>Re-derives model transforms of every bone after <paramref name="bone"/> in rig order whose
    /// chain passes through it (bones are ordered parents first, so one forward pass suffices).</summary>
    public void SolveChildren(int bone)
    {
        RigBone[] bones = Rig.Bones;
        Quaternion[] local = Pose.LocalRotations;
        for (int i = bone + 1; i < bones.Length; i++)
        {
            RigBone b = bones[i];
            if (b.Parent >= 0 && (b.Parent == bone || Rig.IsAncestor(bone, i)))
            {
                Quaternion pr = ModelRotations[b.Parent];
                ModelPositions[i] = ModelPositions[b.Parent] + Vector3.Transform(b.RestPosition, pr);
                ModelRotations[i] = Quaternion.Normalize(pr * local[i]);
            }
        }
    }

    /// <summary>Moves the root bone in model space (used by grounding to lower the pelvis).</summary>
    public void OffsetRoot(Vector3 delta)
    {
        Pose.RootOffset += delta;
    }

    /// <summary>Places every body part from the current model-space bones.</summary>
    public void UpdateBodyParts()
    {
        BodyPartDefinition[] defs = Rig.BodyParts;
        for (int i = 0; i < defs.Length; i++)
        {
            ref readonly BodyPartDefinition d = ref defs[i];
            Quaternion br = ModelRotations[d.Bone];
            Quaternion r = br * d.Rotation;
            Vector3 p = ModelPositions[d.Bone] + Vector3.Transform(d.Offset, br);
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(r);
            m.Translation = p;
            _parts[i].Placement = m;
        }
    }

    /// <summary>Writes the body parts placed in world space by <paramref name="localToWorld"/> (the
    /// character object's matrix) into <paramref name="destination"/>; returns the number written.</summary>
    public int CopyWorldBodyParts(in Matrix4x4 localToWorld, Span<PosedBodyPart> destination)
    {
        int n = Math.Min(destination.Length, _parts.Length);
        for (int i = 0; i < n; i++)
        {
            PosedBodyPart p = _parts[i];
            p.Placement = p.Placement * localToWorld;
            destination[i] = p;
        }

        return n;
    }
}
