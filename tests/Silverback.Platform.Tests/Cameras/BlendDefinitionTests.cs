/*
 * Evaluates camera blend definitions and checks the weight they give for a point in the blend.
 * Evaluate takes a fraction from 0 to 1, not seconds; Duration is kept apart and becomes 0 for a
 * cut. Custom definitions follow a curve of keys, and Problem returns null for a usable curve or a
 * text saying what is wrong.
 */
using Silverback.Platform.Cameras;

namespace Silverback.Platform.Tests.Cameras;

public class BlendDefinitionTests
{
    /// <summary>
    /// The numbers fit simple cubics in t: 3t² - 2t³ for EaseInOut, 2t² - t³ for EaseIn, t + t² -
    /// t³ for EaseOut, t³ for HardIn and 1 - (1 - t)³ for HardOut. EaseIn at 0.25 gives 0.125 -
    /// 0.015625 = 0.109375.
    /// </summary>
    public static TheoryData<CameraBlendStyle, float, float> Midpoints => new()
    {
        // style, weight at 0.25, weight at 0.5
        { CameraBlendStyle.Linear, 0.25f, 0.5f },
        { CameraBlendStyle.EaseInOut, 0.15625f, 0.5f },
        { CameraBlendStyle.EaseIn, 0.109375f, 0.375f },
        { CameraBlendStyle.EaseOut, 0.296875f, 0.625f },
        { CameraBlendStyle.HardIn, 0.015625f, 0.125f },
        { CameraBlendStyle.HardOut, 0.578125f, 0.875f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Each_style_runs_from_0_to_1_without_going_back_and_has_its_shape(CameraBlendStyle style, float quarter, float half)
    {
        var d = new CameraBlendDefinition(style, 2f);
        Assert.False(d.IsCut);
        Assert.Equal(2f, d.Duration);
        Assert.Equal(0f, d.Evaluate(0f), 5);
        Assert.Equal(1f, d.Evaluate(1f), 5);
        Assert.Equal(quarter, d.Evaluate(0.25f), 5);
        Assert.Equal(half, d.Evaluate(0.5f), 5);
        float last = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float w = d.Evaluate(i / 100f);
            // The small slack absorbs float rounding between neighbouring steps.
            Assert.True(w >= last - 1e-6f, $"{style} goes back at {i / 100f}");
            last = w;
        }
        Assert.Equal(1f, d.Evaluate(7f), 5); // past the end holds the end
    }

    [Theory]
    [InlineData(CameraBlendStyle.Cut, 2f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0f)]
    [InlineData(CameraBlendStyle.Linear, -1f)]
    [InlineData(CameraBlendStyle.Linear, float.NaN)]
    [InlineData(CameraBlendStyle.EaseIn, float.PositiveInfinity)]
    public void Cut_style_or_no_usable_duration_is_a_cut(CameraBlendStyle style, float time)
    {
        var d = new CameraBlendDefinition(style, time);
        Assert.True(d.IsCut);
        Assert.Equal(0f, d.Duration);
        // A cut is already complete at fraction 0, where the other styles still give 0.
        Assert.Equal(1f, d.Evaluate(0f));
    }

    /// <summary>
    /// No constructor runs for a default value, so the zeroed fields alone have to mean a cut.
    /// </summary>
    [Fact]
    public void Default_definition_is_a_cut() => Assert.True(default(CameraBlendDefinition).IsCut);

    [Fact]
    public void Custom_curve_is_followed_through_its_keys()
    {
        var curve = new CameraBlendCurve(new CurveKey(0f, 0f), new CurveKey(0.5f, 0.9f), new CurveKey(1f, 1f));
        var d = new CameraBlendDefinition(CameraBlendStyle.Custom, 1f, curve);
        Assert.Null(d.Problem());
        Assert.Equal(0.9f, d.Evaluate(0.5f), 5);
        Assert.Equal(1f, d.Evaluate(1f), 5);
        float between = d.Evaluate(0.25f);
        // The range is loose because the shape between keys is left open; a straight line would
        // give 0.45.
        Assert.InRange(between, 0.1f, 0.8f);
    }

    /// <summary>
    /// The third curve has two keys at the same time, 0, so key times must strictly increase.
    /// </summary>
    public static TheoryData<CameraBlendCurve?, string> BadCurves => new()
    {
        { null, "no curve" },
        { new CameraBlendCurve(), "no keys" },
        { new CameraBlendCurve(new CurveKey(0f, 0f), new CurveKey(0f, 1f)), "does not come after" },
        { new CameraBlendCurve(new CurveKey(0f, float.NaN)), "not a finite number" },
    };

    [Theory]
    [MemberData(nameof(BadCurves))]
    public void Unusable_custom_curve_is_reported_and_blends_linearly(CameraBlendCurve? curve, string problem)
    {
        var d = new CameraBlendDefinition(CameraBlendStyle.Custom, 1f, curve);
        Assert.Contains(problem, d.Problem());
        // Despite the reported problem the blend still works, with the weight equal to the
        // fraction.
        Assert.Equal(0.3f, d.Evaluate(0.3f), 5);
    }
}
