namespace Silverback;

/// <summary>
/// The typed prefixes of one sentence. For sentences of box size they are made when the sentence starts, so that
/// typing one character per frame hands the label a ready string each frame instead of building a new one; a
/// sentence longer than <see cref="PreparedLength"/> (far more than a box shows) builds each prefix as it goes,
/// so memory stays proportional to what is shown.
/// </summary>
internal sealed class SentenceTyper
{
    /// <summary>Longest sentence whose prefixes are prepared at its start (their memory grows with the square of it).</summary>
    public const int PreparedLength = 1024;

    private string[] _prefixes = Array.Empty<string>();
    private string _sentence = string.Empty;
    private bool _prepared;
    private int _next;

    /// <summary>Starts <paramref name="sentence"/> from nothing typed.</summary>
    public void Begin(string sentence)
    {
        _sentence = sentence;
        _next = 0;
        _prepared = sentence.Length <= PreparedLength;
        if (!_prepared) return;
        if (_prefixes.Length < sentence.Length) _prefixes = new string[Math.Max(sentence.Length, _prefixes.Length * 2)];
        for (int i = 0; i < sentence.Length; i++) _prefixes[i] = sentence[..(i + 1)];
    }

    /// <summary>The text after one more character (UTF-16 unit), or false once the sentence is complete.</summary>
    public bool Next(out string shown)
    {
        if (_next >= _sentence.Length)
        {
            shown = string.Empty;
            return false;
        }
        _next++;
        shown = _prepared ? _prefixes[_next - 1] : _sentence[.._next];
        return true;
    }
}
