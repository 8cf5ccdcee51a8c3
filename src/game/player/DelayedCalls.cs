using Silverback.Platform;

namespace Silverback;

/// <summary>
/// Pending "call this after N seconds of game time" entries. The store grows when needed and is then reused, so a
/// steady stream of entries allocates nothing. An entry made in a frame is due at the earliest in the next frame (as
/// a scheduled call with no delay is), once its time has come.
/// </summary>
internal sealed class DelayedCalls
{
    private const int InitialCapacity = 8;

    // Frame times are floats summed into the clock: allow their rounding when comparing due times.
    private const double TimeTolerance = 1e-5;

    private double[] _due = new double[InitialCapacity];
    private long[] _madeInFrame = new long[InitialCapacity];
    private int _count;

    public int Count => _count;

    /// <summary>Adds an entry due <paramref name="delay"/> seconds from now.</summary>
    public void Add(FrameClock clock, float delay)
    {
        if (_count == _due.Length)
        {
            Array.Resize(ref _due, _count * 2);
            Array.Resize(ref _madeInFrame, _count * 2);
        }
        _due[_count] = clock.Time + (float.IsFinite(delay) && delay > 0f ? delay : 0f);
        _madeInFrame[_count] = clock.FrameCount;
        _count++;
    }

    /// <summary>Removes the entries that are due and returns how many there were.</summary>
    public int TakeDue(FrameClock clock)
    {
        int taken = 0;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_madeInFrame[i] >= clock.FrameCount || _due[i] > clock.Time + TimeTolerance) continue;
            _count--;
            _due[i] = _due[_count];
            _madeInFrame[i] = _madeInFrame[_count];
            taken++;
        }
        return taken;
    }

    public void Clear() => _count = 0;
}
