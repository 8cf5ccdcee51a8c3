namespace Silverback.Platform.Animation;

/// <summary>A character's skeleton and the primitives that make up its visible body. Bones are ordered so
/// that every parent comes before its children, which lets poses be resolved in one forward pass.</summary>
public sealed class Rig
{
    private readonly Dictionary<string, int> _boneByName;
    private readonly int[] _boneByHuman;

    public Rig(string name, RigBone[] bones, BodyPartDefinition[] bodyParts)
    {
        Name = name;
        Bones = bones;
        BodyParts = bodyParts;
        _boneByName = new Dictionary<string, int>(bones.Length, StringComparer.Ordinal);
        _boneByHuman = new int[(int)HumanBodyBones.LastBone];
        Array.Fill(_boneByHuman, -1);
        for (int i = 0; i < bones.Length; i++)
        {
            RigBone bone = bones[i];
            if (bone.Parent >= i)
            {
                throw new ArgumentException($"Rig '{name}': bone '{bone.Name}' must come after its parent.");
            }

            if (!_boneByName.TryAdd(bone.Name, i))
            {
                throw new ArgumentException($"Rig '{name}': bone '{bone.Name}' is declared twice.");
            }

            if (bone.Human is { } human)
            {
                if (_boneByHuman[(int)human] >= 0)
                {
                    throw new ArgumentException($"Rig '{name}': humanoid bone {human} is mapped twice.");
                }

                _boneByHuman[(int)human] = i;
            }
        }
    }

    public string Name { get; }
    public RigBone[] Bones { get; }
    public BodyPartDefinition[] BodyParts { get; }
    public int BoneCount => Bones.Length;

    /// <summary>Index of the bone with this name, or -1.</summary>
    public int FindBone(string name) => _boneByName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Index of the rig bone mapped to a humanoid bone, or -1 when this rig lacks it.</summary>
    public int FindBone(HumanBodyBones human) =>
        (uint)human < (uint)_boneByHuman.Length ? _boneByHuman[(int)human] : -1;

    /// <summary>Whether <paramref name="ancestor"/> lies on the parent chain of <paramref name="bone"/>.</summary>
    public bool IsAncestor(int ancestor, int bone)
    {
        for (int b = Bones[bone].Parent; b >= 0; b = Bones[b].Parent)
        {
            if (b == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
