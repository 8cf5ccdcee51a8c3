/*
 * Checks the inputs that decide a surface's look: material properties and cloning, generated
 * textures, colour parsing and clean-up, and fog. Most of it runs on plain values without a world;
 * only fog needs one, because its settings live on a component. Bad numbers are a recurring theme,
 * and each type has its own fallback for them.
 */
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Tests.Rendering;

public class MaterialAndTextureTests
{
    [Fact]
    public void OpacityIsColourAlphaTimesTheAlphaProperty()
    {
        var m = new Material(new Color(1f, 1f, 1f, 0.5f));
        // With no _Alpha set the factor counts as 1, so the colour's 0.5 comes through unchanged.
        Assert.Equal(0.5f, m.EffectiveAlpha);
        m.SetFloat("_Alpha", 0.5f);
        Assert.Equal(0.25f, m.EffectiveAlpha);
        m.SetFloat("_Alpha", float.NaN);
        // A NaN write is ignored and the earlier 0.5 survives, whereas the negative write below is
        // accepted and brings the opacity down to 0.
        Assert.Equal(0.5f, m.GetFloat("_Alpha"));
        m.SetFloat("_Alpha", -3f);
        Assert.Equal(0f, m.EffectiveAlpha);
        Assert.False(m.HasProperty("_EffectAmount"));
        // The second argument is returned because the property was not set.
        Assert.Equal(6f, m.GetFloat("_Samples", 6f));
    }

    [Fact]
    public void ClonesHaveTheirOwnProperties()
    {
        var m = new Material(Color.Red) { Texture = ProceduralTexture.Checker, Transparent = true };
        m.SetFloat("_Alpha", 0.3f);
        Material copy = m.Clone();
        copy.SetFloat("_Alpha", 0.9f);
        // Shared property storage would show 0.9 here.
        Assert.Equal(0.3f, m.GetFloat("_Alpha"));
        Assert.Equal(ProceduralTexture.Checker, copy.Texture);
        Assert.True(copy.Transparent);
    }

    [Fact]
    public void TexturesAreDeterministicAndShowTheirPattern()
    {
        byte[] a = TextureGenerator.Generate(ProceduralTexture.Noise, 32, seed: 3);
        Assert.Equal(a, TextureGenerator.Generate(ProceduralTexture.Noise, 32, seed: 3));
        Assert.NotEqual(a, TextureGenerator.Generate(ProceduralTexture.Noise, 32, seed: 4));

        byte[] checker = TextureGenerator.Generate(ProceduralTexture.Checker, 16);
        // 8 squares across 16 pixels: pixel 0 and pixel 2 are neighbouring squares.
        Assert.Equal(0, checker[0]);
        // Pixels take four bytes, so 2 * 4 is the first channel of pixel 2, and index 3 below is
        // the alpha of pixel 0.
        Assert.Equal(255, checker[2 * 4]);
        Assert.Equal(255, checker[3]);
        // The filter keeps every fourth byte, the first channel of each pixel.
        Assert.All(TextureGenerator.Generate(ProceduralTexture.None, 4).Where((_, i) => i % 4 == 0), b => Assert.Equal(0, b));
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureGenerator.Generate(ProceduralTexture.Noise, 1));
    }

    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 0.50196f)]
    [InlineData("#0000ff", 0f, 0f, 1f, 1f)]
    public void HexColoursParse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(text, out Color c));
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        // Hex 80 is 128, and 128 / 255 = 0.50196. Six digits leave alpha at 1.
        Assert.Equal(a, c.A, 4);
    }

    [Theory]
    [InlineData("FF0000")]
    [InlineData("#FF00")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void BadHexColoursAreRefused(string text) => Assert.False(Color.TryParseHex(text, out _));

    [Fact]
    public void SanitisedColoursAreFiniteAndInRange()
    {
        Color c = new Color(float.NaN, 2f, -1f, float.PositiveInfinity).Sanitized();
        // NaN becomes 0, while positive infinity is clamped like any value that is too large and
        // becomes 1.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), c);
        Assert.Equal(255, Color.ToByte(5f));
        Assert.Equal(0, Color.ToByte(float.NaN));
    }

    [Theory]
    [InlineData(FogMode.None, 100f, 0f)]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 65f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.Exponential, 0f, 0f)]
    [InlineData(FogMode.Exponential, 100f, 0.55067f)]
    public void FogThickensWithDistance(FogMode mode, float distance, float expected)
    {
        using World world = TestWorld.Create();
        RenderEnvironment env = world.CreateObject("Env").AddComponent<RenderEnvironment>();
        env.Fog = mode;
        env.FogStart = 30f;
        env.FogEnd = 100f;
        env.FogDensity = 0.008f;
        // Linear fog at 65 gives (65 - 30) / (100 - 30) = 0.5. Exponential fog at 100 gives 1 -
        // e^(-0.008 * 100) = 0.55067.
        Assert.Equal(expected, env.FogAmount(distance), 4);
        Assert.Equal(0f, env.FogAmount(float.NaN));
    }
}
