/*
 * Samples animation clips at chosen times and computes blend weights at chosen parameter values,
 * comparing both with worked numbers. A sampling test looks up a clip for a rig, samples it into a
 * Pose sized by that rig's bone count, then reads a bone rotation or the root offset. A blend test
 * sets parameter values, has BlendWeights.Compute fill an array the caller sized, and reads one
 * weight per child, in child order. The static library and rig are shared and only looked up in,
 * while cases that need other rigs, clips or controllers load their own library from inline YAML.
 */
using System.Numerics;
using Silverback.Platform.Animation;

namespace Silverback.Platform.Tests.Animation;

public class ClipAndBlendTests
{
    /// <summary>
    /// Static initialisers run in the order they are written, so this must stay above Rig, which
    /// reads it.
    /// </summary>
    private static readonly AnimationLibrary Library = AnimationFixture.Library();
    private static readonly Rig Rig = Library.FindRig("tester")!;

    /// <summary>
    /// Brings an angle above 180 into the negative range, so 330 reads as -30 and can be compared
    /// with a signed swing. The var pattern matches whatever the value is and only gives it a name.
    /// </summary>
    private static float XDegrees(Quaternion q) => MathX.ToEuler(q).X is var x && x > 180f ? x - 360f : x;

    /// <summary>
    /// Times 0 and 1 give the same pose, and so do 0.5, 1.5 and -0.5: a time before the start wraps
    /// up into the cycle instead of holding the first key.
    /// </summary>
    [Theory]
    [InlineData(0f, -30f)]
    [InlineData(0.5f, 30f)]
    [InlineData(1f, -30f)]
    [InlineData(1.5f, 30f)]
    [InlineData(-0.5f, 30f)]
    public void A_looping_clip_passes_through_its_keys_and_wraps(float time, float expected)
    {
        AnimationClip walk = Library.FindClip(Rig, "Walk")!;
        var pose = new Pose(Rig.BoneCount);
        walk.Sample(time, pose);
        Assert.Equal(expected, XDegrees(pose.LocalRotations[Rig.FindBone("RightUpperLeg")]), 1);
    }

    [Fact]
    public void A_mirrored_track_runs_half_a_cycle_behind_its_source_and_smooth_keys_have_no_seam()
    {
        AnimationClip walk = Library.FindClip(Rig, "Walk")!;
        var a = new Pose(Rig.BoneCount);
        var b = new Pose(Rig.BoneCount);
        int right = Rig.FindBone("RightUpperLeg");
        int left = Rig.FindBone("LeftUpperLeg");
        // The second sample's time runs past 1 in the later half of the loop, so the comparison
        // crosses the wrap point too.
        for (float t = 0f; t < 1f; t += 0.05f)
        {
            walk.Sample(t, a);
            walk.Sample(t + 0.5f, b);
            Assert.Equal(XDegrees(a.LocalRotations[right]), XDegrees(b.LocalRotations[left]), 1);
        }

        // These times lie 0.002 apart across the seam. The absolute dot product is used because q
        // and -q are the same rotation; above 0.9999 they differ by less than about 1.7 degrees.
        walk.Sample(0.999f, a);
        walk.Sample(0.001f, b);
        Assert.True(MathF.Abs(Quaternion.Dot(a.LocalRotations[right], b.LocalRotations[right])) > 0.9999f);
    }

    [Fact]
    public void Root_offsets_in_hip_heights_scale_to_each_rig_sharing_the_clip()
    {
        const string small = """
            kind: rig
            name: small
            bones:
              - {name: Hips, human: Hips, at: [0, 0.5, 0]}
            """;
        // The last three numbers of the root row come out as the offset, multiplied by the hip
        // height: (0, -0.475, 0.095) for tester at 0.95 and (0, -0.25, 0.05) for small at 0.5.
        const string clips = """
            kind: clips
            rig: [tester, small]
            rootScale: hips
            clips:
              - {name: Crouch, length: 1, keys: {Hips: [[0, 0, 0, 0]]}, root: [[0, 0, -0.5, 0.1]]}
            """;
        AnimationLibrary library = AnimationLibrary.Load([("a.yaml", AnimationFixture.RigYaml), ("b.yaml", small), ("c.yaml", clips)]);
        foreach ((string rig, float hips) in new[] { ("tester", 0.95f), ("small", 0.5f) })
        {
            Rig r = library.FindRig(rig)!;
            var pose = new Pose(r.BoneCount);
            library.FindClip(r, "Crouch")!.Sample(0f, pose);
            VectorAssert.Near(new Vector3(0f, -0.5f * hips, 0.1f * hips), pose.RootOffset, 1e-5f);
        }

        var e = Assert.Throws<AnimationDataException>(() => AnimationLibrary.Load([("a.yaml", AnimationFixture.RigYaml),
            ("c.yaml", clips.Replace("rootScale: hips", "rootScale: metres"))]));
        // Lines count from 1 within the failing document, and rootScale is the third line of the
        // clips text.
        Assert.Equal(3, e.Line);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, -90f)]
    [InlineData(5f, 0f)]
    [InlineData(-1f, 0f)]
    public void A_one_shot_clip_clamps_outside_its_length(float time, float expected)
    {
        AnimationClip attack = Library.FindClip(Rig, "Attack")!;
        var pose = new Pose(Rig.BoneCount);
        attack.Sample(time, pose);
        float x = XDegrees(pose.LocalRotations[Rig.FindBone("RightUpperArm")]);
        // Strictly inside the swing only a range is checked, so the interpolation shape stays free
        // and the 0.1 row's expected value is not compared.
        if (time is > 0f and < 0.3f)
        {
            Assert.InRange(x, -90f, 0f);
        }
        else
        {
            Assert.Equal(expected, x, 1);
        }
    }

    /// <summary>
    /// Values beyond the thresholds give the nearest end child full weight, and NaN falls to the
    /// first child instead of spreading into the weights.
    /// </summary>
    public static TheoryData<float, float, float> OneDimension => new()
    {
        // parameter, weight of Idle (at 0), weight of Walk (at 1)
        { -2f, 1f, 0f },
        { 0f, 1f, 0f },
        { 0.25f, 0.75f, 0.25f },
        { 1f, 0f, 1f },
        { 9f, 0f, 1f },
        { float.NaN, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(OneDimension))]
    public void A_1D_blend_shares_weight_between_the_neighbouring_thresholds(float value, float idle, float walk)
    {
        AnimatorController c = Library.FindController("tester")!;
        var parameters = new AnimatorParameterValues(c.Parameters);
        parameters.SetFloat(c.FindParameter("Speed"), value);
        var weights = new float[2];
        BlendWeights.Compute(c.States[c.FindState("Move")].Motion, parameters, weights);
        Assert.Equal(idle, weights[0], 4);
        Assert.Equal(walk, weights[1], 4);
    }

    [Fact]
    public void A_2D_blend_gives_full_weight_at_a_child_and_sums_to_one_between()
    {
        // The order of the children fixes the weight indices used below: Idle 0, Walk 1, Attack 2,
        // Dead 3.
        const string controller = """
            kind: controller
            name: plane
            rig: tester
            parameters: {X: float, Y: float}
            states:
              - name: Move
                motion:
                  blend: [X, Y]
                  children:
                    - {at: [0, 0], motion: Idle}
                    - {at: [1, 0], motion: Walk}
                    - {at: [0, 1], motion: Attack}
                    - {at: [-1, 0], motion: Dead}
            """;
        AnimationLibrary library = AnimationLibrary.Load([("rig.yaml", AnimationFixture.RigYaml), ("clips.yaml", AnimationFixture.ClipsYaml), ("c.yaml", controller)]);
        AnimatorController c = library.FindController("plane")!;
        var parameters = new AnimatorParameterValues(c.Parameters);
        var weights = new float[4];
        Motion motion = c.States[0].Motion;

        (float X, float Y, int Child)[] exact = [(0, 0, 0), (1, 0, 1), (0, 1, 2), (-1, 0, 3)];
        foreach ((float x, float y, int child) in exact)
        {
            // Parameters are set by index here, 0 for X and 1 for Y, following their order in the
            // controller text.
            parameters.SetFloat(0, x);
            parameters.SetFloat(1, y);
            BlendWeights.Compute(motion, parameters, weights);
            Assert.Equal(1f, weights[child], 4);
        }

        // The fixed seed repeats the same 50 points. Coordinates run from -1.5 to 1.5, so points
        // outside the area spanned by the children occur too, and the reused array shows that old
        // weights do not linger.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            parameters.SetFloat(0, (float)(rng.NextDouble() * 3 - 1.5));
            parameters.SetFloat(1, (float)(rng.NextDouble() * 3 - 1.5));
            BlendWeights.Compute(motion, parameters, weights);
            Assert.Equal(1f, weights.Sum(), 4);
            Assert.All(weights, w => Assert.InRange(w, 0f, 1f));
        }

        // Half way toward Walk: Idle and Walk share it.
        parameters.SetFloat(0, 0.5f);
        parameters.SetFloat(1, 0f);
        BlendWeights.Compute(motion, parameters, weights);
        Assert.Equal(weights[0], weights[1], 4);
        // With both above 0.3, less than 0.4 is left for Attack and Dead together.
        Assert.True(weights[0] > 0.3f);
    }
}
