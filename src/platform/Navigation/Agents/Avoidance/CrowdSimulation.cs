using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Moves all agents of a world together: each picks an avoiding velocity against its nearest
/// neighbours' current velocities (ORCA), all then move at once, and a last pass pushes apart any
/// pair that still overlaps (for example agents placed on top of each other).
/// </summary>
internal sealed class CrowdSimulation
{
    public const int NeighbourCapacity = 16;

    private readonly OrcaSolver _solver = new(NeighbourCapacity);
    private readonly int[] _neighbours = new int[NeighbourCapacity];
    private readonly float[] _neighbourDist = new float[NeighbourCapacity];
    private Vector2[] _chosen = new Vector2[64];
    private readonly AgentGrid _grid = new();

    public AvoidanceSettings Settings { get; } = new();

    public void Step(List<NavMeshAgent> agents, float dt)
    {
        int n = agents.Count;
        if (_chosen.Length < n) _chosen = new Vector2[Math.Max(n, _chosen.Length * 2)];

        float maxRadius = 0f;
        for (int i = 0; i < n; i++) maxRadius = MathF.Max(maxRadius, agents[i].Radius);
        _grid.Build(agents, Settings.NeighbourDistance + maxRadius);
        for (int i = 0; i < n; i++)
            _chosen[i] = ChooseVelocity(agents, i, dt);
        for (int i = 0; i < n; i++)
            agents[i].Integrate(dt, _chosen[i]);
        // Moves are small next to the cells, so the grid built before them still finds every overlap.
        Separate(agents);
    }

    private Vector2 ChooseVelocity(List<NavMeshAgent> agents, int i, float dt)
    {
        var agent = agents[i];
        var preferred = agent.PlannedVelocity;
        if (!agent.SimOnMesh || !agent.Avoids || agent.VelocityForced) return preferred;

        int count = FindNeighbours(agents, i);
        if (count == 0) return preferred;

        var p = agent.SimPosition;
        var position = new Vector2(p.X, p.Z);
        var velocity = new Vector2(agent.Velocity.X, agent.Velocity.Z);
        _solver.Begin();
        for (int k = 0; k < count; k++)
        {
            var other = agents[_neighbours[k]];
            var op = other.SimPosition;
            var ov = other.Velocity;
            _solver.AddNeighbour(position, velocity, agent.Radius,
                new Vector2(op.X, op.Z), new Vector2(ov.X, ov.Z), other.Radius,
                Settings.TimeHorizon, dt, other.Avoids ? 0.5f : 1f);
        }
        float maxSpeed = MathF.Max(agent.EffectiveSpeed, preferred.Length());
        var chosen = _solver.Solve(KeepRight(preferred), maxSpeed);
        return float.IsFinite(chosen.X) && float.IsFinite(chosen.Y) ? chosen : preferred;
    }

    /// <summary>
    /// Turns the preferred velocity slightly to the right. Two agents meeting exactly head on (or mirrored)
    /// would otherwise pick mirrored answers and stall face to face; with a shared bias they pass each
    /// other on the right, like people do.
    /// </summary>
    private static Vector2 KeepRight(Vector2 v)
    {
        const float sin = 0.0698f, cos = 0.99756f; // 4 degrees
        // Right of a heading (x, z) is (z, -x): the world's +x when facing +z.
        return new Vector2(v.X * cos + v.Y * sin, v.Y * cos - v.X * sin);
    }

    /// <summary>Nearest agents within the neighbour distance on the same floor, sorted by distance.</summary>
    private int FindNeighbours(List<NavMeshAgent> agents, int i)
    {
        var agent = agents[i];
        var p = agent.SimPosition;
        float range = Settings.NeighbourDistance + agent.Radius;
        float rangeSq = range * range;
        int max = Settings.MaxNeighbours;
        int count = 0;
        int buckets = _grid.Gather(p.X, p.Z);
        for (int b = 0; b < buckets; b++)
        {
            foreach (int j in _grid.AgentsIn(_grid.Around[b]))
            {
                if (j == i) continue;
                var other = agents[j];
                var q = other.SimPosition;
                if (MathF.Abs(q.Y - p.Y) > (agent.Height + other.Height) * 0.5f) continue;
                float dx = q.X - p.X, dz = q.Z - p.Z;
                float d = dx * dx + dz * dz;
                if (d > rangeSq) continue;
                if (count == max && d >= _neighbourDist[count - 1]) continue;
                int k = count < max ? count++ : count - 1;
                // Sorted by distance, then by list position, so equal distances resolve the same way every run.
                while (k > 0 && (_neighbourDist[k - 1] > d || (_neighbourDist[k - 1] == d && _neighbours[k - 1] > j)))
                {
                    _neighbourDist[k] = _neighbourDist[k - 1];
                    _neighbours[k] = _neighbours[k - 1];
                    k--;
                }
                _neighbourDist[k] = d;
                _neighbours[k] = j;
            }
        }
        return count;
    }

    /// <summary>
    /// Pushes overlapping pairs apart along the surface. In a crush one push can cause the next overlap,
    /// so a few passes run until none is left.
    /// </summary>
    private void Separate(List<NavMeshAgent> agents)
    {
        for (int pass = 0; pass < SeparationPasses; pass++)
            if (!SeparatePass(agents)) return;
    }

    private const int SeparationPasses = 4;

    private bool SeparatePass(List<NavMeshAgent> agents)
    {
        bool pushed = false;
        int n = agents.Count;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.SimOnMesh) continue;
            var start = a.SimPosition;
            int buckets = _grid.Gather(start.X, start.Z);
            for (int bucket = 0; bucket < buckets; bucket++)
            {
                foreach (int j in _grid.AgentsIn(_grid.Around[bucket]))
                {
                    if (j <= i) continue;
                    var b = agents[j];
                    var pa = a.SimPosition;
                    var pb = b.SimPosition;
                    if (MathF.Abs(pa.Y - pb.Y) > (a.Height + b.Height) * 0.5f) continue;
                    float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                    float d2 = dx * dx + dz * dz;
                    float min = a.Radius + b.Radius;
                    if (d2 >= min * min) continue;
                    float d = MathF.Sqrt(d2);
                    // Exactly on top of each other: part along a fixed axis so the result stays deterministic.
                    var dir = d > 1e-5f ? new Vector3(dx / d, 0f, dz / d) : Vector3.UnitX;
                    float push = (min - d) * 0.5f;
                    a.Nudge(-dir * push);
                    b.Nudge(dir * push);
                    pushed = true;
                }
            }
        }
        return pushed;
    }
}
