/*
 * Turns a YAML rig description into a Rig whose bones and body parts refer to bones by index. Load
 * reads all bones before any part, and its local functions Add and AddPart resolve names against
 * the bone list built so far. An entry marked to mirror goes through the same function twice, the
 * second time with its side and x axis reflected, so twins meet the same checks as written
 * entries. The remaining helpers turn single words into enum values or left-side names and raise
 * an error at the node when they cannot.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.Animation;

/// <summary>Reads a rig document: bones (name, parent, humanoid mapping, rest position and rotation) and
/// body parts (bone, shape, size, offset, rotation, colour). An entry marked "mirror: true" also creates
/// its left-side twin: "Right" becomes "Left" in names and the x axis is reflected; a mirrored part on a
/// bone without a side stays on that bone.</summary>
internal static class RigLoader
{
    /// <summary>
    /// Bones keep their order of declaration, with each twin directly after its source. If Hips is
    /// 0 and a mirrored RightLeg follows, RightLeg is 1 and LeftLeg is 2; a mirrored RightFoot
    /// under RightLeg then becomes 3, and LeftFoot is 4 with parent 2.
    /// </summary>
    public static Rig Load(YamlNodeReader r, YamlMappingNode doc)
    {
        r.OnlyKeys(doc, "rig", "kind", "name", "bones", "parts");
        string name = r.String(r.Required(doc, "name"), "name");
        var bones = new List<RigBone>();
        var boneNodes = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        foreach (YamlNode node in r.Sequence(r.Required(doc, "bones"), "bones"))
        {
            YamlMappingNode b = r.Mapping(node, "bone");
            r.OnlyKeys(b, "bone", "name", "parent", "human", "at", "rotation", "mirror");
            string boneName = r.String(r.Required(b, "name"), "bone name");
            string? parentName = r.Optional(b, "parent") is { } p ? r.String(p, "parent") : null;
            HumanBodyBones? human = r.Optional(b, "human") is { } h ? ParseHuman(r, h) : null;
            Vector3 at = r.OptionalVector3(b, "at", Vector3.Zero);
            Vector3 euler = r.OptionalVector3(b, "rotation", Vector3.Zero);
            bool mirror = r.OptionalBool(b, "mirror", false);
            Add(boneName, parentName, human, at, euler, node);
            if (mirror)
            {
                string left = Mirror(r, node, boneName);
                // A parent with a side is switched to the left, while a middle parent such as Hips
                // is shared by both twins. A bone without a parent cannot be mirrored, since its
                // twin would be a second root and Add refuses it.
                string? leftParent = parentName is not null && parentName.Contains("Right", StringComparison.Ordinal)
                    ? parentName.Replace("Right", "Left", StringComparison.Ordinal) : parentName;
                HumanBodyBones? leftHuman = human is { } hh ? MirrorHuman(r, node, hh) : null;
                // Reflection negates the x position and the turns about y and z: a bone at (0.1,
                // -0.4, 0) gets a twin at (-0.1, -0.4, 0). If the left bone is also declared by
                // hand, Add reports a duplicate.
                Add(left, leftParent, leftHuman, new Vector3(-at.X, at.Y, at.Z), new Vector3(euler.X, -euler.Y, -euler.Z), node);
            }
        }

        // Appends one bone after checking it. Because a parent must already be in the list, each
        // parent index is lower than its child's index, and bone 0 is the only root; code that
        // walks the bones in order can rely on this.
        void Add(string boneName, string? parentName, HumanBodyBones? human, Vector3 at, Vector3 euler, YamlNode node)
        {
            if (boneNodes.ContainsKey(boneName))
            {
                throw r.Error(node, $"rig '{name}': bone '{boneName}' is declared twice");
            }

            int parent = -1;
            if (parentName is not null)
            {
                parent = bones.FindIndex(x => x.Name == parentName);
                if (parent < 0)
                {
                    throw r.Error(node, $"rig '{name}': bone '{boneName}' names parent '{parentName}', which is not declared before it");
                }
            }
            else if (bones.Count > 0)
            {
                throw r.Error(node, $"rig '{name}': only the first bone may lack a parent ('{boneName}' has none)");
            }

            if (human is { } hb && bones.Exists(x => x.Human == hb))
            {
                throw r.Error(node, $"rig '{name}': humanoid bone {hb} is mapped twice");
            }

            boneNodes[boneName] = node;
            bones.Add(new RigBone(boneName, parent, at, QuaternionMath.FromEulerDegrees(euler), human));
        }

        var parts = new List<BodyPartDefinition>();
        if (r.Optional(doc, "parts") is { } partsNode)
        {
            foreach (YamlNode node in r.Sequence(partsNode, "parts"))
            {
                YamlMappingNode m = r.Mapping(node, "body part");
                r.OnlyKeys(m, "body part", "name", "bone", "shape", "size", "offset", "rotation", "colour", "surface", "mirror");
                string boneName = r.String(r.Required(m, "bone"), "bone");
                // The name falls back to the bone's name. A mirrored part on a middle bone
                // therefore needs its own name containing "Right", or Mirror raises an error.
                string partName = r.Optional(m, "name") is { } pn ? r.String(pn, "name") : boneName;
                PrimitiveKind kind = ParseShape(r, r.Required(m, "shape"));
                Vector3 size = r.Vector3(r.Required(m, "size"), "size");
                // Negating the whole test rejects zero, negative and NaN sizes on any axis.
                if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
                {
                    throw r.Error(m, $"body part '{partName}': every size must be above zero");
                }

                Vector3 offset = r.OptionalVector3(m, "offset", Vector3.Zero);
                Vector3 euler = r.OptionalVector3(m, "rotation", Vector3.Zero);
                YamlNode colourNode = r.Required(m, "colour");
                if (!Rgba.TryParse(r.Scalar(colourNode, "colour"), out Rgba colour))
                {
                    throw r.Error(colourNode, "colour must be written #RRGGBB or #RRGGBBAA");
                }

                BodySurface surface = r.Optional(m, "surface") is { } surfaceNode ? ParseSurface(r, surfaceNode) : BodySurface.Plain;
                AddPart(partName, boneName, kind, size, offset, euler, colour, surface, node);
                if (r.OptionalBool(m, "mirror", false))
                {
                    // A part on a middle bone (an eye on the head) mirrors onto the same bone.
                    string twinBone = boneName.Contains("Right", StringComparison.Ordinal) ? Mirror(r, node, boneName) : boneName;
                    AddPart(Mirror(r, node, partName), twinBone, kind, size,
                        new Vector3(-offset.X, offset.Y, offset.Z), new Vector3(euler.X, -euler.Y, -euler.Z), colour, surface, node);
                }
            }
        }

        // Resolves the bone by name, which works only after the bone loop has finished. For a
        // mirrored part the left bone must exist too, so a right bone without a twin causes an
        // error here.
        void AddPart(string partName, string boneName, PrimitiveKind kind, Vector3 size, Vector3 offset, Vector3 euler, Rgba colour,
            BodySurface surface, YamlNode node)
        {
            int bone = bones.FindIndex(x => x.Name == boneName);
            if (bone < 0)
            {
                throw r.Error(node, $"rig '{name}': body part '{partName}' names missing bone '{boneName}'");
            }

            parts.Add(new BodyPartDefinition(partName, bone, kind, size, offset, QuaternionMath.FromEulerDegrees(euler), colour, surface));
        }

        return new Rig(name, bones.ToArray(), parts.ToArray());
    }

    private static string Mirror(YamlNodeReader r, YamlNode node, string rightName)
    {
        if (!rightName.Contains("Right", StringComparison.Ordinal))
        {
            throw r.Error(node, $"'{rightName}' is marked to mirror but its name has no 'Right' to turn into 'Left'");
        }

        return rightName.Replace("Right", "Left", StringComparison.Ordinal);
    }

    /// <summary>
    /// Finds the twin through the enum's member names, so it depends on left and right members
    /// being named alike. A name without "Right" parses back to the same value, which the
    /// inequality rejects.
    /// </summary>
    private static HumanBodyBones MirrorHuman(YamlNodeReader r, YamlNode node, HumanBodyBones right)
    {
        string left = right.ToString().Replace("Right", "Left", StringComparison.Ordinal);
        return Enum.TryParse(left, out HumanBodyBones h) && h != right
            ? h
            : throw r.Error(node, $"humanoid bone {right} has no left-side twin");
    }

    private static HumanBodyBones ParseHuman(YamlNodeReader r, YamlNode node)
    {
        string s = r.String(node, "human");
        // Enum.TryParse also accepts numeric text such as "5", so numbers are ruled out
        // separately. LastBone is refused as a bone, and the error message drops the final enum
        // name from its list.
        return Enum.TryParse(s, ignoreCase: false, out HumanBodyBones h) && h != HumanBodyBones.LastBone && !int.TryParse(s, out _)
            ? h
            : throw r.Error(node, $"'{s}' is not a humanoid bone (one of {string.Join(", ", Enum.GetNames<HumanBodyBones>()[..^1])})");
    }

    /// <summary>
    /// Matching is exact and case-sensitive, so "Fur" is an error. Load calls this only when the
    /// key is present and uses Plain otherwise.
    /// </summary>
    private static BodySurface ParseSurface(YamlNodeReader r, YamlNode node)
    {
        string s = r.String(node, "surface");
        return s switch
        {
            "plain" => BodySurface.Plain,
            "fur" => BodySurface.Fur,
            "cloth" => BodySurface.Cloth,
            "skin" => BodySurface.Skin,
            "metal" => BodySurface.Metal,
            _ => throw r.Error(node, $"surface must be plain, fur, cloth, skin or metal, not '{s}'"),
        };
    }

    /// <summary>
    /// The shape has no fallback: Load requires the key, and a word outside these three is an error
    /// at its node.
    /// </summary>
    private static PrimitiveKind ParseShape(YamlNodeReader r, YamlNode node)
    {
        string s = r.String(node, "shape");
        return s switch
        {
            "box" => PrimitiveKind.Box,
            "sphere" => PrimitiveKind.Sphere,
            "capsule" => PrimitiveKind.Capsule,
            _ => throw r.Error(node, $"shape must be box, sphere or capsule, not '{s}'"),
        };
    }
}
