using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// The impulses each touching pair ended the last step with, matched to this step's points by position,
/// so the solver starts from them (warm starting) and resting stacks stay still.
/// </summary>
internal sealed class ContactCache
{
    private const int MaxPointsPerPair = 8;
    private const float MatchDistanceSq = 0.05f * 0.05f;

    private sealed class Manifold
    {
        public readonly Vector3[] Points = new Vector3[MaxPointsPerPair];
        public readonly Vector3[] Normals = new Vector3[MaxPointsPerPair];
        public readonly Vector3[] Impulses = new Vector3[MaxPointsPerPair]; // normal, tangent 1, tangent 2
        public int Count;
        public long Step;
    }

    private readonly Dictionary<ulong, Manifold> _pairs = new(256);
    private readonly Stack<Manifold> _pool = new();
    private readonly List<ulong> _stale = new(64);

    public ContactCache()
    {
        // Start with room for a busy scene so touching pairs coming and going do not allocate.
        for (int i = 0; i < 256; i++) _pool.Push(new Manifold());
    }

    /// <summary>The impulses stored for a point of this pair near <paramref name="point"/>, or zero.</summary>
    public Vector3 Lookup(ulong key, Vector3 point, Vector3 normal)
    {
        if (!_pairs.TryGetValue(key, out Manifold? m)) return Vector3.Zero;
        int best = -1;
        float bestD = MatchDistanceSq;
        for (int i = 0; i < m.Count; i++)
        {
            float d = Vector3.DistanceSquared(m.Points[i], point);
            if (d < bestD && Vector3.Dot(m.Normals[i], normal) > 0.95f)
            {
                bestD = d;
                best = i;
            }
        }
        return best >= 0 ? m.Impulses[best] : Vector3.Zero;
    }

    /// <summary>Records the solved impulses of one pair's contacts.</summary>
    public void Store(ulong key, long step, ContactSolver solver, int first, int count, ReadOnlySpan<Vector3> points)
    {
        if (!_pairs.TryGetValue(key, out Manifold? m))
        {
            m = _pool.Count > 0 ? _pool.Pop() : new Manifold();
            _pairs.Add(key, m);
        }
        m.Step = step;
        m.Count = Math.Min(count, MaxPointsPerPair);
        for (int i = 0; i < m.Count; i++)
        {
            ref SolverContact c = ref solver.Contacts[first + i];
            m.Points[i] = points[i];
            m.Normals[i] = c.Normal;
            m.Impulses[i] = new Vector3(c.Jn, c.Jt1, c.Jt2);
        }
    }

    /// <summary>Forgets pairs that did not touch in <paramref name="step"/>.</summary>
    public void EndStep(long step)
    {
        _stale.Clear();
        foreach (KeyValuePair<ulong, Manifold> kv in _pairs)
            if (kv.Value.Step != step) _stale.Add(kv.Key);
        foreach (ulong key in _stale)
        {
            _pool.Push(_pairs[key]);
            _pairs.Remove(key);
        }
    }

    public void Clear()
    {
        foreach (Manifold m in _pairs.Values) _pool.Push(m);
        _pairs.Clear();
    }
}
