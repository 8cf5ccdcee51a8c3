using System.Numerics;

namespace Silverback.Platform.Cutscenes;

/// <summary>
/// Key-framed position and rotation of the bound object, interpolated linearly (rotations spherically) and held
/// before the first and after the last key. A track keys position, rotation or both, the same in every key.
/// </summary>
public sealed class TransformTrack : TrackAsset
{
    internal TransformTrack(TransformKey[] keys, bool hasPosition, bool hasRotation, TransformSpace space)
    {
        Keys = keys;
        HasPosition = hasPosition;
        HasRotation = hasRotation;
        Space = space;
    }

    public override TrackKind Kind => TrackKind.Transform;

    public IReadOnlyList<TransformKey> Keys { get; }
    public bool HasPosition { get; }
    public bool HasRotation { get; }
    public TransformSpace Space { get; }

    /// <summary>The placement at <paramref name="time"/>.</summary>
    public void Sample(double time, out Vector3 position, out Quaternion rotation)
    {
        IReadOnlyList<TransformKey> keys = Keys;
        int last = keys.Count - 1;
        if (time <= keys[0].Time || last == 0)
        {
            position = keys[0].Position;
            rotation = keys[0].Rotation;
            return;
        }
        if (time >= keys[last].Time)
        {
            position = keys[last].Position;
            rotation = keys[last].Rotation;
            return;
        }
        // The first key after the time, by halving: keys[0].Time <= time < keys[last].Time here.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        TransformKey a = keys[lo], b = keys[hi];
        float t = (float)((time - a.Time) / (b.Time - a.Time));
        position = Vector3.Lerp(a.Position, b.Position, t);
        rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
    }
}

public readonly record struct TransformKey(double Time, Vector3 Position, Quaternion Rotation);

public enum TransformSpace
{
    World,
    Local,
}
