/*
 * Checks that MinMax clamps with its bounds in either order, and that its random values are spread
 * evenly and repeat for the same seed.
 */
namespace Silverback.Game.Tests.Player;

public class MinMaxTests
{
    [Theory]
    [InlineData(2f, 5f, 1f, 2f)]
    [InlineData(2f, 5f, 3.5f, 3.5f)]
    [InlineData(2f, 5f, 9f, 5f)]
    [InlineData(5f, 2f, 9f, 5f)] // a reversed range clamps the same way
    [InlineData(5f, 2f, 0f, 2f)]
    [InlineData(3f, 3f, 7f, 3f)]
    public void Clamp_limits_a_value_to_the_range(float min, float max, float value, float expected) =>
        Assert.Equal(expected, new MinMax(min, max).Clamp(value));

    [Fact]
    public void RandomValue_is_uniform_between_the_bounds_and_follows_the_worlds_seed()
    {
        var range = new MinMax(2f, 5f);
        float[] Draw()
        {
            using World world = GameWorld.Create();
            // RandomValue is given no world, so the new one must be made current first; both calls
            // then start from the same seed and draw equal sequences.
            world.MakeCurrent();
            var values = new float[2000];
            for (int i = 0; i < values.Length; i++) values[i] = range.RandomValue;
            return values;
        }

        float[] a = Draw(), b = Draw();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 2f, 5f));
        Assert.Equal(3.5f, a.Average(), 0.1f);
        // Each end is a quarter of the range, so about 500 of the 2000 draws are expected there;
        // 400 leaves room for chance.
        Assert.True(a.Count(v => v < 2.75f) > 400 && a.Count(v => v > 4.25f) > 400, "both ends of the range are drawn");
    }
}
