using System.Runtime.CompilerServices;
using Raylib_cs;
using Silverback.Platform;

namespace Silverback.Desktop.Ui;

/// <summary>GPU textures of decoded pictures (downloaded icons), made once per picture and dropped with it.</summary>
internal static class PictureTextures
{
    private sealed class Holder
    {
        // Freed with the window's GL context; pictures are few (icons of the cross-promotion page).
        public Texture2D Texture;
    }

    private static readonly ConditionalWeakTable<DecodedImage, Holder> Textures = new();

    /// <summary>Draws the picture stretched over the rectangle, tinted; false when it cannot be uploaded.</summary>
    public static unsafe bool TryDraw(DecodedImage picture, Rectangle rect, Color tint)
    {
        if (!Textures.TryGetValue(picture, out Holder? holder))
        {
            if (picture.Rgba.Length < picture.Width * picture.Height * 4) return false;
            fixed (byte* pixels = picture.Rgba)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = picture.Width,
                    Height = picture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                holder = new Holder { Texture = Raylib.LoadTextureFromImage(image) };
            }
            Raylib.SetTextureFilter(holder.Texture, TextureFilter.Bilinear);
            Textures.AddOrUpdate(picture, holder);
        }
        if (holder.Texture.Id == 0) return false;
        var source = new Rectangle(0, 0, holder.Texture.Width, holder.Texture.Height);
        Raylib.DrawTexturePro(holder.Texture, source, rect, System.Numerics.Vector2.Zero, 0f, tint);
        return true;
    }
}
