namespace Silverback;

/// <summary>
/// The typed prefixes of one sentence, made when the sentence starts, so that typing one character per frame
/// hands the label a ready string each frame instead of building a new one.
/// </summary>
internal sealed class SentenceTyper
{
    private string[] _prefixes = Array.Empty<string>();
    private int _count;
    private int _next;

    /// <summary>Prepares the prefixes of <paramref name="sentence"/> (1 to its full length, in UTF-16 units).</summary>
    public void Begin(string sentence)
    {
        _count = sentence.Length;
        _next = 0;
        if (_prefixes.Length < _count) _prefixes = new string[Math.Max(_count, _prefixes.Length * 2)];
        for (int i = 0; i < _count; i++) _prefixes[i] = sentence[..(i + 1)];
    }

    /// <summary>The text after one more character, or false once the sentence is complete.</summary>
    public bool Next(out string shown)
    {
        if (_next >= _count)
        {
            shown = string.Empty;
            return false;
        }
        shown = _prefixes[_next++];
        return true;
    }
}
