/*
 * Holds a colour as four bytes and parses it from hexadecimal text.
 */
namespace Silverback.Platform.Animation;

/// <summary>An 8-bit-per-channel colour, kept renderer-neutral.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; returns false for anything else.</summary>
    public static bool TryParse(string text, out Rgba colour)
    {
        colour = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v))
        {
            return false;
        }

        // Six digits leave alpha at 255. "#FF8000" parses to 0xFF8000, and the shifts with byte
        // casts cut out 255, 128 and 0; eight digits fill all 32 bits, with alpha lowest.
        colour = text.Length == 7
            ? new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
