/*
 * Turns one note token, a letter with an optional sharp or flat and a single octave digit, into
 * hertz by counting semitones from A4.
 */
namespace Silverback.Platform.Audio;

/// <summary>Reads note names ("A4", "C#5", "Eb3") as frequencies in equal temperament, A4 = 440 Hz.</summary>
public static class NoteNames
{
    public static bool TryParse(ReadOnlySpan<char> name, out float frequency)
    {
        frequency = 0f;
        if (name.Length < 2)
        {
            return false;
        }

        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => int.MinValue,
        };
        if (semitone == int.MinValue)
        {
            return false;
        }

        int i = 1;
        if (name[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (name[i] == 'b')
        {
            semitone--;
            i++;
        }

        // This also rejects a name that ends at its accidental: for "A#" i is 2, so the length
        // test is met before name[2] is read.
        if (i != name.Length - 1 || name[i] < '0' || name[i] > '8')
        {
            return false;
        }

        int octave = name[i] - '0';
        // C4 is -9 semitones, giving about 261.6 Hz.
        frequency = 440f * MathF.Pow(2f, (semitone + (octave - 4) * 12) / 12f);
        return true;
    }
}
