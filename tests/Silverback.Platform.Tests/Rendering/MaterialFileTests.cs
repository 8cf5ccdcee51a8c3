/*
 * Checks the YAML readers for materials and sounds, which turn file text and a path into a ready
 * object or a FormatException. The path is only a label here: its file name becomes the object's
 * name and it prefixes error messages, so no file has to exist. Error tests compare the reported
 * line and column, which makes the exact spacing of the inline YAML part of the expectation.
 */
using Silverback.Platform.Audio;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Tests.Rendering;

public class MaterialFileTests
{
    [Fact]
    public void AMaterialFileSetsEveryField()
    {
        Material m = MaterialFile.Parse("""
            shader: Water
            color: [0.2, 0.4, 0.6, 0.5]
            texture: Checker
            textureColor: "#FF0000"
            textureScale: 0.25
            transparent: true
            floats: { _Alpha: 0.8, _WaveHeight: 0.1 }
            """, "materials/Pond.yaml");

        // Comes from the path with its folder and extension removed, as the text holds no name.
        Assert.Equal("Pond", m.Name);
        Assert.Equal(Material.WaterShader, m.Shader);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), m.Color);
        Assert.Equal(ProceduralTexture.Checker, m.Texture);
        Assert.Equal(Color.Red, m.TextureColor);
        Assert.Equal(0.25f, m.TextureScale);
        Assert.True(m.Transparent);
        Assert.Equal(0.8f, m.GetFloat("_Alpha"));
    }

    /// <summary>
    /// Places are 1-based and point at the offending value, or at the key when the key itself is
    /// unknown. In "shader: Shiny" the value follows eight characters, hence 1:9.
    /// </summary>
    [Theory]
    [InlineData("shader: Shiny", "1:9", "unknown shader")]
    [InlineData("color: [1, 2]", "1:8", "color must be")]
    [InlineData("texture: Marble", "1:10", "unknown value \"Marble\"")]
    [InlineData("textureScale: .nan", "1:15", "finite number")]
    [InlineData("colour: [1, 1, 1]", "1:1", "unknown field \"colour\"")]
    [InlineData("color: [1, 1, 1]\nfloats: [1]", "2:9", "floats must be")]
    [InlineData("color: [1, 1", "", "m.yaml:")]
    public void MistakesNameTheFileLineAndColumn(string text, string place, string message)
    {
        FormatException e = Assert.Throws<FormatException>(() => MaterialFile.Parse(text, "m.yaml"));
        // The unclosed sequence has an empty place, so for that row only the file prefix is
        // checked.
        Assert.Contains("m.yaml:" + place, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void SoundFilesGiveStockSoundsOrRecipes()
    {
        AudioClip stock = SoundFile.Parse("stock: Punch", "sounds/Hit.yaml");
        Assert.True(SoundLibrary.TryGet("Punch", out AudioClip punch));
        // A stock sound is the library's own instance, not a copy.
        Assert.Same(punch, stock);

        AudioClip made = SoundFile.Parse("""
            seed: 4
            layers:
              - { waveform: Square, frequency: 220, duration: 0.5, volume: 0.5, envelope: [0.01, 0.05, 0.5, 0.05] }
              - { waveform: Noise, start: 0.5, duration: 0.25, smoothing: 0.9 }
            """, "sounds/Beep.yaml");
        Assert.Equal("Beep", made.Name);
        // The second layer starts at 0.5 and lasts 0.25, so the clip runs to 0.75.
        Assert.Equal(0.75f, made.Length, 2);

        FormatException e = Assert.Throws<FormatException>(() => SoundFile.Parse("layers:\n  - { waveform: Hum }", "s.yaml"));
        Assert.Contains("s.yaml:2:", e.Message);
        Assert.Contains("Hum", Assert.Throws<FormatException>(() => SoundFile.Parse("stock: Hum", "s.yaml")).Message);
        Assert.Contains("unknown note", Assert.Throws<FormatException>(() => SoundFile.Parse("layers:\n  - { notes: \"H4\" }", "s.yaml")).Message);
    }
}
