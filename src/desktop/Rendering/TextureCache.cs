using Raylib_cs;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>The procedural textures on the GPU, generated once each, repeating, mipmapped.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int Size = 256;
    private readonly Texture2D[] _textures = new Texture2D[Enum.GetValues<ProceduralTexture>().Length];

    public Texture2D White { get; private set; }

    public void Load()
    {
        Image white = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    public Texture2D Get(ProceduralTexture pattern)
    {
        int i = (int)pattern;
        if (pattern == ProceduralTexture.None || (uint)i >= (uint)_textures.Length)
        {
            return White;
        }

        if (_textures[i].Id == 0)
        {
            byte[] pixels = TextureGenerator.Generate(pattern, Size);
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture2D texture = Raylib.LoadTextureFromImage(image);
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
    }
}
