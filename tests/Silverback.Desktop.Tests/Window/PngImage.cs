/*
 * Load walks the chunks of the file, joins the compressed image data, inflates it, undoes the
 * filter of each row and stores four bytes per pixel, top row first. At and Mean then read colours
 * straight from that array; alpha is stored, but neither returns it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Silverback.Desktop.Tests.Window;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what the host writes) into RGBA pixels, for checking screenshots.</summary>
internal sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) as 0..1 floats, y down from the top.</summary>
    public (float R, float G, float B) At(int x, int y)
    {
        // Four bytes per pixel, row after row: in an image 10 wide, (3, 2) starts at (2 * 10 + 3)
        // * 4 = 92. The caller keeps x and y inside the image.
        int p = (y * Width + x) * 4;
        return (_rgba[p] / 255f, _rgba[p + 1] / 255f, _rgba[p + 2] / 255f);
    }

    /// <summary>The mean colour of a square of pixels around (x, y).</summary>
    public (float R, float G, float B) Mean(int x, int y, int radius)
    {
        float r = 0f, g = 0f, b = 0f;
        int n = 0;
        // The square is clipped to the image and n counts only the pixels read: radius 1 at (0, 0)
        // averages 4 pixels, not 9. The centre must lie inside the image so that n is not zero.
        for (int j = Math.Max(y - radius, 0); j <= Math.Min(y + radius, Height - 1); j++)
        {
            for (int i = Math.Max(x - radius, 0); i <= Math.Min(x + radius, Width - 1); i++)
            {
                (float pr, float pg, float pb) = At(i, j);
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }

        int width = 0, height = 0, colourType = 0;
        // A PNG may split its image data over several IDAT chunks that form one zlib stream, so
        // they are joined before inflating.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bytes 8, 9 and 12 of the header are bit depth, colour type (2 is RGB, 6 is RGBA)
                // and interlacing. The unpacking below relies on all three.
                if (data[8] != 8 || data[12] != 0 || (data[9] != 2 && data[9] != 6))
                {
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA, not interlaced, is read here");
                }

                colourType = data[9];
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Besides its data a chunk has 4 bytes each of length, type and checksum. The 13-byte
            // IHDR at 8 thus leads to the next chunk at 33.
            at += 12 + length;
        }

        int channels = colourType == 6 ? 4 : 3;
        int stride = width * channels;
        // Each row has one filter byte before its pixels: an RGB image 2 wide has a stride of 6
        // and takes 7 bytes a row.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        var rgba = new byte[width * height * 4];
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Filters work on bytes, so "left" is the same channel one pixel back, already
                // restored. Left of the first pixel and above the first row the value is 0.
                int left = i >= channels ? line[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256, as the format requires: 250 + 10 gives 4. Filter 0 adds
                // nothing.
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                });
            }

            for (int x = 0; x < width; x++)
            {
                int d = (y * width + x) * 4;
                rgba[d] = line[x * channels];
                rgba[d + 1] = line[x * channels + 1];
                rgba[d + 2] = line[x * channels + 2];
                rgba[d + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }

            (previous, line) = (line, previous);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For 10, 20 and 12 that is 18, with distances 8, 2
    /// and 6, so 20 is returned. Ties must go to a, then b, or the pixels decode wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
