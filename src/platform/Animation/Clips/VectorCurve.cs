/*
 * Evaluates offset keys at a clip time: KeyTrack picks the keys and the fraction, and Sample
 * blends their values.
 */
using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Key-framed offsets (the root bone's bob), interpolated like <see cref="RotationCurve"/>.</summary>
public sealed class VectorCurve
{
    private readonly KeyTrack _track;
    private readonly Vector3[] _values;

    /// <summary>
    /// Needs one value per key time, since the track's indices are used on the values.
    /// </summary>
    public VectorCurve(float[] times, Vector3[] values, bool smooth)
    {
        _values = (Vector3[])values.Clone();
        _track = new KeyTrack(times, smooth);
    }

    public Vector3 Sample(float time, float length, bool loop)
    {
        _track.Locate(time, length, loop, out int i0, out int i1, out int im, out int ip, out float t);
        Vector3 a = _values[i0];
        Vector3 b = _values[i1];
        if (!_track.Smooth)
        {
            return Vector3.Lerp(a, b, t);
        }

        // Without looping, end keys stand in for missing neighbours: two keys 0 and 1 give about
        // 0.203 at t = 0.25.
        Vector3 m = _values[im];
        Vector3 p = _values[ip];
        return new Vector3(
            KeyTrack.CatmullRom(m.X, a.X, b.X, p.X, t),
            KeyTrack.CatmullRom(m.Y, a.Y, b.Y, p.Y, t),
            KeyTrack.CatmullRom(m.Z, a.Z, b.Z, p.Z, t));
    }
}
