using StbImageSharp;

namespace Silverback.Platform;

/// <summary>A decoded picture: width, height and RGBA bytes, row by row from the top.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// Decodes downloaded pictures (PNG, JPEG) with a size check on the header before any pixel is decoded, so a
/// small file that claims a huge picture is refused without allocating for it.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The decoded picture, or null with <paramref name="why"/> saying what is wrong.</summary>
    public static DecodedImage? TryDecode(ReadOnlySpan<byte> bytes, int maxWidth, int maxHeight, out string? why)
    {
        if (bytes.IsEmpty)
        {
            why = "empty file";
            return null;
        }
        byte[] data = bytes.ToArray();
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                ImageInfo? info = ImageInfo.FromStream(header);
                if (info is not { } found)
                {
                    why = "not a PNG or JPEG picture";
                    return null;
                }
                if (found.Width <= 0 || found.Height <= 0 || found.Width > maxWidth || found.Height > maxHeight)
                {
                    why = $"picture of {found.Width}x{found.Height} pixels (at most {maxWidth}x{maxHeight})";
                    return null;
                }
            }
            ImageResult image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            why = null;
            return new DecodedImage(image.Width, image.Height, image.Data);
        }
        catch (Exception)
        {
            // The decoder reads hostile bytes; whatever it throws means the picture is unusable.
            why = "damaged picture";
            return null;
        }
    }
}
