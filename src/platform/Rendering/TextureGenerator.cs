namespace Silverback.Platform.Rendering;

/// <summary>
/// Generates the pixels of procedural textures as RGBA bytes, row by row. The result is grey-scale
/// detail between the material's two colours, so one texture serves every colour pairing: the host
/// multiplies by the base colour and mixes towards the texture colour by the pixel's value.
/// </summary>
public static class TextureGenerator
{
    /// <summary>A size x size RGBA8 image of the pattern; the red channel carries the mix factor.</summary>
    public static byte[] Generate(ProceduralTexture pattern, int size, int seed = 7)
    {
        if (size < 2 || size > 4096)
        {
            throw new ArgumentOutOfRangeException(nameof(size), $"texture size must be 2..4096, got {size}");
        }

        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (float)x / size;
                float v = (float)y / size;
                float value = Math.Clamp(Sample(pattern, u, v, seed), 0f, 1f);
                byte b = (byte)MathF.Round(value * 255f);
                int p = (y * size + x) * 4;
                pixels[p] = b;
                pixels[p + 1] = b;
                pixels[p + 2] = b;
                pixels[p + 3] = 255;
            }
        }

        return pixels;
    }

    /// <summary>The pattern's mix factor at (u, v) in 0..1: 0 shows the base colour, 1 the texture colour.</summary>
    public static float Sample(ProceduralTexture pattern, float u, float v, int seed) => pattern switch
    {
        ProceduralTexture.None => 0f,
        ProceduralTexture.Checker => ((int)MathF.Floor(u * 8f) + (int)MathF.Floor(v * 8f)) % 2 == 0 ? 0f : 1f,
        ProceduralTexture.Stripes => MathF.Floor(v * 8f) % 2f == 0f ? 0f : 1f,
        ProceduralTexture.Noise => Fractal(u * 8f, v * 8f, seed),
        ProceduralTexture.Grass => 0.35f * Fractal(u * 16f, v * 16f, seed) + 0.65f * ValueNoise.Hash((int)(u * 64f), (int)(v * 64f), seed) * 0.5f,
        ProceduralTexture.Rock => MathF.Pow(Fractal(u * 6f, v * 6f, seed), 1.5f),
        ProceduralTexture.Bark => 0.5f + 0.5f * MathF.Sin(u * 40f + 6f * Fractal(u * 4f, v * 12f, seed)),
        ProceduralTexture.Gradient => v,
        ProceduralTexture.Chevrons => Chevron(u, v),
        _ => 0f,
    };

    /// <summary>An arrow head per unit of u pointing towards +u, across the full height in v.</summary>
    private static float Chevron(float u, float v)
    {
        float phase = u - 0.6f * MathF.Abs(v - 0.5f);
        phase -= MathF.Floor(phase);
        return phase < 0.4f ? 1f : 0f;
    }

    /// <summary>Three octaves of value noise that tile over the unit square at integer frequencies.</summary>
    private static float Fractal(float u, float v, int seed)
    {
        float sum = 0f;
        float amp = 0.5f;
        float total = 0f;
        for (int octave = 0; octave < 3; octave++)
        {
            sum += amp * ValueNoise.Smooth(u, v, seed + octave);
            total += amp;
            u *= 2f;
            v *= 2f;
            amp *= 0.5f;
        }

        return sum / total;
    }
}
