/*
 * Evaluates one bone's rotation keys at a clip time. KeyTrack checks the key times and finds the
 * surrounding keys and the fraction between them; Sample then blends the stored values.
 */
using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Key-framed local rotations of one bone, interpolated smoothly (Catmull-Rom through the keys)
/// or linearly. Neighbouring keys are stored on the same hemisphere so interpolation takes the short way.</summary>
public sealed class RotationCurve
{
    private readonly KeyTrack _track;
    private readonly Quaternion[] _values;

    public RotationCurve(int bone, float[] times, Quaternion[] values, bool smooth)
    {
        Bone = bone;
        _values = (Quaternion[])values.Clone();
        for (int i = 1; i < _values.Length; i++)
        {
            // A quaternion and its negative are the same rotation. Comparing with the already
            // adjusted previous key carries the sign forward, so the order matters.
            if (Quaternion.Dot(_values[i - 1], _values[i]) < 0f)
            {
                _values[i] = -_values[i];
            }
        }

        _track = new KeyTrack(times, smooth);
    }

    public int Bone { get; }

    public Quaternion Sample(float time, float length, bool loop)
    {
        _track.Locate(time, length, loop, out int i0, out int i1, out int im, out int ip, out float t);
        Quaternion a = _values[i0];
        // Needed at a loop's seam, where the last key meets the first and their stored signs may
        // differ.
        Quaternion b = Align(a, _values[i1]);
        if (!_track.Smooth)
        {
            return QuaternionMath.Nlerp(a, b, t);
        }

        Quaternion m = Align(a, _values[im]);
        Quaternion p = Align(b, _values[ip]);
        // Blending the four components separately does not keep unit length, so the result is
        // normalised.
        return Quaternion.Normalize(new Quaternion(
            KeyTrack.CatmullRom(m.X, a.X, b.X, p.X, t),
            KeyTrack.CatmullRom(m.Y, a.Y, b.Y, p.Y, t),
            KeyTrack.CatmullRom(m.Z, a.Z, b.Z, p.Z, t),
            KeyTrack.CatmullRom(m.W, a.W, b.W, p.W, t)));
    }

    private static Quaternion Align(Quaternion reference, Quaternion q) =>
        Quaternion.Dot(reference, q) < 0f ? -q : q;
}
