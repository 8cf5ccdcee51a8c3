/*
 * Holds the GPU textures the renderer draws with and owns them until Dispose. Load uploads the
 * plain white texture and the particle dot, so it must run, with the graphics context open, before
 * either is used. Patterns are instead built by Get on first request and then kept in an array
 * indexed by the enum's value.
 */
using Raylib_cs;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>The procedural textures on the GPU, generated once each, repeating, mipmapped.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int Size = 256;
    private readonly Texture2D[] _textures = new Texture2D[Enum.GetValues<ProceduralTexture>().Length];

    public Texture2D White { get; private set; }

    /// <summary>A white disc fading to clear at its rim: the shape of every particle.</summary>
    public Texture2D SoftDot { get; private set; }

    public void Load()
    {
        Image white = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        const int dot = 64;
        var pixels = new byte[dot * dot * 4];
        for (int y = 0; y < dot; y++)
        {
            for (int x = 0; x < dot; x++)
            {
                float dx = (x + 0.5f) / dot * 2f - 1f;
                float dy = (y + 0.5f) / dot * 2f - 1f;
                // Corners lie further than 1 from the centre, so without the clamp a negative
                // value would be squared below into visible alpha.
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int p = (y * dot + x) * 4;
                pixels[p] = pixels[p + 1] = pixels[p + 2] = 255;
                // Smoothstep easing flattens the fade at both ends: halfway out, a = 0.5 gives
                // 0.25 * 2 = 0.5, stored as alpha 127.
                pixels[p + 3] = (byte)(a * a * (3f - 2f * a) * 255f);
            }
        }

        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = dot, Height = dot, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SoftDot = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(SoftDot, TextureFilter.Bilinear);
        }
    }

    public Texture2D Get(ProceduralTexture pattern)
    {
        int i = (int)pattern;
        // The unsigned cast turns a negative value into a huge one, so a single comparison rejects
        // both ends of the range.
        if (pattern == ProceduralTexture.None || (uint)i >= (uint)_textures.Length)
        {
            return White;
        }

        // Id 0 marks a slot not loaded yet.
        if (_textures[i].Id == 0)
        {
            byte[] pixels = TextureGenerator.Generate(pattern, Size);
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture2D texture = Raylib.LoadTextureFromImage(image);
                // Mipmaps come before the trilinear filter, which blends between levels, and the
                // call updates the struct's mipmap count, so the struct is stored only afterwards.
                Raylib.GenTextureMipmaps(&texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
                _textures[i] = texture;
            }
        }

        return _textures[i];
    }

    public void Dispose()
    {
        foreach (Texture2D t in _textures)
        {
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }

        if (White.Id != 0)
        {
            Raylib.UnloadTexture(White);
        }

        if (SoftDot.Id != 0)
        {
            Raylib.UnloadTexture(SoftDot);
        }
    }
}
