/*
 * Checks colour blending along a gradient and how a line renderer chooses between a gradient and
 * its end colours.
 */
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Tests.Rendering;

public class GradientTests
{
    /// <summary>
    /// The first key sits at 0.2 so that there is a stretch before it to test. Keys are 0.4 apart:
    /// t = 0.4 is (0.4 - 0.2) / 0.4 = 0.5 of the way from red to green.
    /// </summary>
    private static readonly Gradient ThreeKeys = new()
    {
        Keys = [new GradientKey(Color.Red, 0.2f), new GradientKey(Color.Green, 0.6f), new GradientKey(Color.Blue, 1f)],
    };

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)] // before the first key: its colour held
    [InlineData(0.2f, 1f, 0f, 0f)]
    [InlineData(0.4f, 0.5f, 0.5f, 0f)] // half way between red and green
    [InlineData(0.8f, 0f, 0.5f, 0.5f)]
    [InlineData(1.5f, 0f, 0f, 1f)] // past the last key: its colour held
    [InlineData(float.NaN, 1f, 0f, 0f)] // not a number reads as the start
    public void Colours_blend_between_neighbouring_keys_and_hold_beyond_the_ends(float t, float r, float g, float b)
    {
        Color c = ThreeKeys.Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
    }

    [Fact]
    public void A_line_takes_its_gradient_over_start_and_end_colours_and_an_empty_gradient_is_white()
    {
        using World world = TestWorld.Create();
        var line = world.CreateObject("Line").AddComponent<LineRenderer>();
        // Both ends are black, so any other colour below must come from the gradient.
        line.StartColor = Color.Black;
        line.EndColor = Color.Black;
        Assert.Equal(Color.Black, line.ColorAt(0.5f));
        line.ColorGradient = ThreeKeys;
        Assert.Equal(Color.Green, line.ColorAt(0.6f));
        // An empty gradient still overrides the black ends, so white is expected here and not
        // black.
        line.ColorGradient = new Gradient();
        Assert.Equal(Color.White, line.ColorAt(0.3f));
    }
}
