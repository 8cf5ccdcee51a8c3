using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>One joint of a rig: its parent (-1 for the root), where it sits in its parent's space at rest,
/// and which humanoid bone it stands for, if any.</summary>
public sealed class RigBone
{
    public RigBone(string name, int parent, Vector3 restPosition, Quaternion restRotation, HumanBodyBones? human)
    {
        Name = name;
        Parent = parent;
        RestPosition = restPosition;
        RestRotation = restRotation;
        Human = human;
    }

    public string Name { get; }
    public int Parent { get; }
    public Vector3 RestPosition { get; }
    public Quaternion RestRotation { get; }
    public HumanBodyBones? Human { get; }
}
