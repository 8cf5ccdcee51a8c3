using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>One point of contact between two shapes A and B.</summary>
internal struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Unit normal pointing from B towards A (the direction that separates A from B).</summary>
    public Vector3 Normal;
    /// <summary>Distance along the normal; negative when the shapes overlap.</summary>
    public float Separation;
}

/// <summary>A reusable list of contact points written by the narrow phase for one shape pair.</summary>
internal sealed class ContactBuffer
{
    public const int MaxPoints = 16;
    private readonly ContactPoint[] _points = new ContactPoint[MaxPoints * 2];

    public int Count { get; private set; }

    /// <summary>Set while a routine runs with the shapes swapped: normals are then stored reversed.</summary>
    public bool Flip;

    public ref ContactPoint this[int i] => ref _points[i];

    public void Clear()
    {
        Count = 0;
        Flip = false;
    }

    public void Add(Vector3 point, Vector3 normal, float separation)
    {
        if (!MathX.IsFinite(point) || !MathX.IsFinite(normal) || !float.IsFinite(separation)) return;
        if (Flip) normal = -normal;
        // Merge with a nearby point of similar normal, keeping the deeper one.
        for (int i = 0; i < Count; i++)
        {
            ref ContactPoint c = ref _points[i];
            if (Vector3.DistanceSquared(c.Point, point) < 0.0004f && Vector3.Dot(c.Normal, normal) > 0.9f)
            {
                if (separation < c.Separation)
                {
                    c.Point = point;
                    c.Normal = normal;
                    c.Separation = separation;
                }
                return;
            }
        }
        if (Count == _points.Length)
        {
            Reduce(MaxPoints);
            if (Count == _points.Length) return;
        }
        _points[Count++] = new ContactPoint { Point = point, Normal = normal, Separation = separation };
    }

    public float MinSeparation
    {
        get
        {
            float min = float.PositiveInfinity;
            for (int i = 0; i < Count; i++) min = MathF.Min(min, _points[i].Separation);
            return min;
        }
    }

    /// <summary>
    /// Keeps at most <paramref name="max"/> points: the deepest first, then repeatedly the point farthest from
    /// those kept, which preserves the support area that keeps a resting body stable.
    /// </summary>
    public void Reduce(int max)
    {
        if (Count <= max) return;
        int deepest = 0;
        for (int i = 1; i < Count; i++)
            if (_points[i].Separation < _points[deepest].Separation) deepest = i;
        (_points[0], _points[deepest]) = (_points[deepest], _points[0]);
        for (int kept = 1; kept < max; kept++)
        {
            int far = kept;
            float farD = -1f;
            for (int i = kept; i < Count; i++)
            {
                float d = float.PositiveInfinity;
                for (int k = 0; k < kept; k++) d = MathF.Min(d, Vector3.DistanceSquared(_points[i].Point, _points[k].Point));
                if (d > farD)
                {
                    farD = d;
                    far = i;
                }
            }
            (_points[kept], _points[far]) = (_points[far], _points[kept]);
        }
        Count = max;
    }
}
