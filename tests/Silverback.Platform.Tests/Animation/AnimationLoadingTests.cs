/*
 * Checks that YAML content becomes a linked rig, clip set and controller, and that bad content is
 * refused with its exact position. The good cases load the fixture's texts from memory or from a
 * directory and look up the results. The bad cases change one fragment of those same texts, or use
 * a tiny broken document, and compare the file and line in AnimationDataException with the place
 * of the damage.
 */
using Silverback.Platform.Animation;

namespace Silverback.Platform.Tests.Animation;

public class AnimationLoadingTests
{
    [Fact]
    public void Fixture_content_loads_with_mirrored_bones_and_resolved_references()
    {
        AnimationLibrary library = AnimationFixture.Library();
        Rig rig = library.FindRig("tester")!;
        // Eleven written bones plus six mirrored twins.
        Assert.Equal(17, rig.BoneCount);
        int left = rig.FindBone(HumanBodyBones.LeftLowerLeg);
        Assert.Equal("LeftLowerLeg", rig.Bones[left].Name);
        // Mirroring must also redirect the parent, or the left shin would hang from the right
        // thigh.
        Assert.Equal("LeftUpperLeg", rig.Bones[rig.Bones[left].Parent].Name);
        // The right leg's x offset of 0.1 is negated for its twin.
        Assert.Equal(-0.1f, rig.Bones[rig.FindBone("LeftUpperLeg")].RestPosition.X, 5);
        Assert.Equal(4, rig.BodyParts.Length);

        AnimatorController c = library.FindController("tester")!;
        Assert.Equal("Idle", c.States[c.DefaultState].Name);
        // One leaf for each of the two motions in Move's blend.
        Assert.Equal(2, c.StateLeaves[c.FindState("Move")].Length);
        AnimationClip walk = library.FindClip(rig, "Walk")!;
        // The left leg track was generated from the right one.
        Assert.Contains(walk.Rotations, r => r.Bone == rig.FindBone("LeftUpperLeg"));
    }

    /// <summary>
    /// A marker must first occur, after the replacement, on the line the loader should report,
    /// because the test takes the first match. A fragment to replace should occur once in its file,
    /// since string replacement changes all occurrences.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadInput => new()
    {
        // file, text to replace, replacement, marker on the failing line, message fragment
        { "clips.yaml", "RightUpperLeg: [[0, -30", "RightToe: [[0, -30", "RightToe", "keys bone 'RightToe', which rig 'tester' does not have" },
        { "controller.yaml", "motion: Attack", "motion: Punch", "motion: Punch", "plays clip 'Punch'" },
        { "controller.yaml", "to: Idle, exitTime", "to: Rest, exitTime", "to: Rest", "names state 'Rest', which is not declared" },
        { "controller.yaml", "\"Speed > 0.5\"", "\"Sped > 0.5\"", "Sped", "uses parameter 'Sped', which is not declared" },
        { "controller.yaml", "blend: Speed", "blend: Pace", "blend: Pace", "uses parameter 'Pace'" },
        { "controller.yaml", "type: JournalBehaviour, Label: Idle", "type: NoSuchBehaviour", "NoSuchBehaviour", "unknown state behaviour type 'NoSuchBehaviour'" },
        { "controller.yaml", "Label: Move", "Lable: Move", "Lable", "JournalBehaviour has no public settable field 'Lable'" },
        { "controller.yaml", "when: [Dead]", "when: [Speed]", "when: [Speed]", "'Speed' is a Float" },
        { "controller.yaml", "default: Idle", "default: Sleep", "default: Sleep", "names state 'Sleep'" },
        { "controller.yaml", "Flag: bool", "Flag: flag", "Flag: flag", "type must be float, int, bool or trigger" },
        { "clips.yaml", "length: 0.5", "length: 0", "length: 0", "length must be above zero" },
        { "clips.yaml", "{time: 0.6, call: AttackOff", "{time: 1.6, call: AttackOff", "time: 1.6", "event time 1.6 lies outside" },
        { "clips.yaml", "[0.5, 30, 0, 0]", "[0.5, 30, 0]", "[0.5, 30, 0]", "must have 4 numbers" },
        { "rig.yaml", "parent: Chest, human: Neck", "parent: Chets, human: Neck", "Chets", "names parent 'Chets'" },
        { "rig.yaml", "colour: \"#ffcc99\"", "colour: pink", "colour: pink", "colour must be written #RRGGBB" },
        { "rig.yaml", "human: Head,", "human: Skull,", "Skull", "'Skull' is not a humanoid bone" },
        { "rig.yaml", "bone: Head, shape", "bone: Jaw, shape", "Jaw", "names missing bone 'Jaw'" },
        { "rig.yaml", "surface: cloth", "surface: velvet", "velvet", "surface must be plain, fur, cloth, skin or metal" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_content_is_rejected_with_file_line_and_what_is_wrong(string file, string find, string replace, string marker, string fragment)
    {
        var texts = new Dictionary<string, string>
        {
            ["rig.yaml"] = AnimationFixture.RigYaml,
            ["clips.yaml"] = AnimationFixture.ClipsYaml,
            ["controller.yaml"] = AnimationFixture.ControllerYaml,
        };
        // Guards against a stale case: if the fixture text changed, the replacement would do
        // nothing and the test would fail later with a misleading message.
        Assert.Contains(find, texts[file]);
        texts[file] = texts[file].Replace(find, replace);
        int expectedLine = texts[file].Split('\n').ToList().FindIndex(l => l.Contains(marker)) + 1;

        // The two untouched files are loaded as well, because clips and controllers refer to names
        // declared elsewhere.
        var e = Assert.Throws<AnimationDataException>(() => AnimationLibrary.Load(texts.Select(kv => (kv.Key, kv.Value))));

        Assert.Equal(file, e.File);
        Assert.Equal(expectedLine, e.Line);
        Assert.True(e.Column > 0);
        Assert.Contains(fragment, e.Message);
        Assert.StartsWith($"{file}:{expectedLine}:{e.Column}: ", e.Message);
    }

    [Theory]
    [InlineData("kind: rig\nname: a\nbones: [{name: Hips}]\nbones: []\n", 4)]
    [InlineData("kind: rig\nname: a\nbones: [{name: Hips, at: [0, .nan, 0]}]\n", 3)]
    [InlineData("kind: skeleton\nname: a\n", 1)]
    [InlineData("kind: rig\nname: a\nbones: [{name: Hips}\n", 4)]
    public void Malformed_documents_report_their_position(string yaml, int line)
    {
        var e = Assert.Throws<AnimationDataException>(() => AnimationLibrary.Load([("bad.yaml", yaml)]));
        Assert.Equal("bad.yaml", e.File);
        Assert.Equal(line, e.Line);
    }

    [Fact]
    public void A_directory_loads_every_yaml_file_below_it_regardless_of_order()
    {
        // A fresh GUID keeps repeated or parallel runs from sharing a directory.
        string dir = Path.Combine(Path.GetTempPath(), "silverback-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "a"));
        // By name the rig sorts last, although the clips and the controller refer to it, and the
        // controller lies one folder down. Loading therefore cannot depend on meeting a
        // declaration before its use.
        File.WriteAllText(Path.Combine(dir, "a", "0-controller.yaml"), AnimationFixture.ControllerYaml);
        File.WriteAllText(Path.Combine(dir, "1-clips.yaml"), AnimationFixture.ClipsYaml);
        File.WriteAllText(Path.Combine(dir, "z-rig.yaml"), AnimationFixture.RigYaml);

        AnimationLibrary library = AnimationLibrary.LoadDirectory(dir);

        Assert.NotNull(library.FindController("tester"));
    }
}
