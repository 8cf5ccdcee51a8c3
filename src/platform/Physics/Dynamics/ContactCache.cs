using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// The impulses each touching pair ended the last step with, matched to this step's points by position,
/// so the solver starts from them (warm starting) and resting stacks stay still. Pairs live in slots of flat
/// arrays that double when full, so a crowd that keeps growing allocates only a handful of times.
/// </summary>
internal sealed class ContactCache
{
    private const int PointsPerPair = 8;
    private const float MatchDistanceSq = 0.05f * 0.05f;

    private readonly Dictionary<ulong, int> _slotOf = new(512);
    private readonly List<ulong> _stale = new(64);
    private Vector3[] _points = [];
    private Vector3[] _normals = [];
    private Vector3[] _impulses = []; // normal, tangent 1, tangent 2
    private int[] _counts = [];
    private long[] _steps = [];
    private int[] _free = [];
    private int _freeCount;

    public ContactCache() => Grow(256);

    private void Grow(int slots)
    {
        int old = _counts.Length;
        Array.Resize(ref _points, slots * PointsPerPair);
        Array.Resize(ref _normals, slots * PointsPerPair);
        Array.Resize(ref _impulses, slots * PointsPerPair);
        Array.Resize(ref _counts, slots);
        Array.Resize(ref _steps, slots);
        Array.Resize(ref _free, slots);
        for (int s = slots - 1; s >= old; s--) _free[_freeCount++] = s;
    }

    /// <summary>The impulses stored for a point of this pair near <paramref name="point"/>, or zero.</summary>
    public Vector3 Lookup(ulong key, Vector3 point, Vector3 normal)
    {
        if (!_slotOf.TryGetValue(key, out int slot)) return Vector3.Zero;
        int first = slot * PointsPerPair, best = -1;
        float bestD = MatchDistanceSq;
        for (int i = first; i < first + _counts[slot]; i++)
        {
            float d = Vector3.DistanceSquared(_points[i], point);
            if (d < bestD && Vector3.Dot(_normals[i], normal) > 0.95f)
            {
                bestD = d;
                best = i;
            }
        }
        return best >= 0 ? _impulses[best] : Vector3.Zero;
    }

    /// <summary>Records the solved impulses of one pair's contacts.</summary>
    public void Store(ulong key, long step, ContactSolver solver, int first, int count, ReadOnlySpan<Vector3> points)
    {
        if (!_slotOf.TryGetValue(key, out int slot))
        {
            if (_freeCount == 0) Grow(_counts.Length * 2);
            slot = _free[--_freeCount];
            _slotOf.Add(key, slot);
        }
        _steps[slot] = step;
        int n = Math.Min(count, PointsPerPair);
        _counts[slot] = n;
        int baseIndex = slot * PointsPerPair;
        for (int i = 0; i < n; i++)
        {
            ref SolverContact c = ref solver.Contacts[first + i];
            _points[baseIndex + i] = points[i];
            _normals[baseIndex + i] = c.Normal;
            _impulses[baseIndex + i] = new Vector3(c.Jn, c.Jt1, c.Jt2);
        }
    }

    /// <summary>Forgets pairs that did not touch in <paramref name="step"/>.</summary>
    public void EndStep(long step)
    {
        _stale.Clear();
        foreach (KeyValuePair<ulong, int> kv in _slotOf)
            if (_steps[kv.Value] != step) _stale.Add(kv.Key);
        foreach (ulong key in _stale)
        {
            _free[_freeCount++] = _slotOf[key];
            _slotOf.Remove(key);
        }
    }
}
