namespace Silverback.Platform;

/// <summary>
/// Builds a log line in a per-thread character buffer, so the sinks hand whole lines to their writers (one write
/// each, which the console's writer keeps together) without making a string per line. Lines that come at a steady
/// rate (a patrol point every few seconds) then cost nothing per frame.
/// </summary>
internal sealed class LogLineBuffer
{
    [ThreadStatic] private static LogLineBuffer? t_current;

    private char[] _chars = new char[256];
    private int _length;

    /// <summary>The calling thread's buffer, emptied.</summary>
    public static LogLineBuffer Start()
    {
        LogLineBuffer b = t_current ??= new LogLineBuffer();
        b._length = 0;
        return b;
    }

    public ReadOnlySpan<char> Line => new(_chars, 0, _length);

    public LogLineBuffer Append(char c)
    {
        Ensure(1);
        _chars[_length++] = c;
        return this;
    }

    public LogLineBuffer Append(string s)
    {
        Ensure(s.Length);
        s.CopyTo(0, _chars, _length, s.Length);
        _length += s.Length;
        return this;
    }

    public LogLineBuffer Append(long value)
    {
        Ensure(20);
        value.TryFormat(_chars.AsSpan(_length), out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    /// <summary>The time in the round-trip ("O") format.</summary>
    public LogLineBuffer Append(DateTime time)
    {
        Ensure(40);
        time.TryFormat(_chars.AsSpan(_length), out int written, "O", System.Globalization.CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    private void Ensure(int more)
    {
        if (_length + more <= _chars.Length) return;
        Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + more));
    }
}
