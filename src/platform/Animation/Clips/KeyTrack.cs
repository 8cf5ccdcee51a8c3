namespace Silverback.Platform.Animation;

/// <summary>The key times of a curve and the search for the segment around a sample time. A looping curve
/// wraps from its last key back to its first over the rest of the clip's length.</summary>
internal sealed class KeyTrack
{
    private readonly float[] _times;

    public KeyTrack(float[] times, bool smooth)
    {
        if (times.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(times));
        }

        for (int i = 1; i < times.Length; i++)
        {
            if (!(times[i] > times[i - 1]))
            {
                throw new ArgumentException("Key times must increase strictly.", nameof(times));
            }
        }

        _times = (float[])times.Clone();
        Smooth = smooth;
    }

    public bool Smooth { get; }

    /// <summary>Finds the keys before (i0) and after (i1) the time, their outer neighbours (im, ip) for the
    /// smooth tangents, and the fraction t between i0 and i1.</summary>
    public void Locate(float time, float length, bool loop, out int i0, out int i1, out int im, out int ip, out float t)
    {
        float[] k = _times;
        int n = k.Length;
        if (n == 1)
        {
            i0 = i1 = im = ip = 0;
            t = 0f;
            return;
        }

        float first = k[0];
        float last = k[n - 1];
        // A looping curve whose last key sits a full length after its first is closed: the two end keys
        // are the same point of the cycle, so the neighbour across the seam skips the duplicate.
        bool closed = loop && last - first >= length - 1e-4f;
        if (time >= first && time < last)
        {
            int lo = 0;
            int hi = n - 1;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (k[mid] <= time)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            i0 = lo;
            i1 = hi;
            t = (time - k[lo]) / (k[hi] - k[lo]);
            if (!loop)
            {
                im = lo > 0 ? lo - 1 : lo;
                ip = hi < n - 1 ? hi + 1 : hi;
            }
            else
            {
                im = lo > 0 ? lo - 1 : (closed ? Math.Max(n - 2, 0) : n - 1);
                ip = hi < n - 1 ? hi + 1 : (closed ? Math.Min(1, n - 1) : 0);
            }

            return;
        }

        if (!loop || closed)
        {
            int end = time < first ? 0 : n - 1;
            i0 = i1 = im = ip = end;
            t = 0f;
            return;
        }

        // Seam of an open looping curve: from the last key to the first key one length later.
        float span = length - last + first;
        float local = time >= last ? time - last : time + length - last;
        i0 = n - 1;
        i1 = 0;
        im = n - 2;
        ip = 1;
        t = span > 1e-6f ? Math.Clamp(local / span, 0f, 1f) : 0f;
    }

    public static float CatmullRom(float p0, float p1, float p2, float p3, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
