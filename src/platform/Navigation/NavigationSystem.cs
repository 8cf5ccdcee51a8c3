using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// The world's navigation: the current mesh, queries on it, and the agents walking over it. Agents are
/// moved once per frame in the animation phase (before animators run), after the frame's scripts have
/// set their destinations: pending paths are planned within a per-update budget, then every agent steers,
/// avoids the others and moves.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    private readonly List<NavMeshAgent> _agents = new(64);
    private NavMeshAgent?[] _queue = new NavMeshAgent?[64];
    private int _queueHead, _queueCount;
    private readonly CrowdSimulation _crowd = new();
    private bool _warnedNoMesh;

    /// <summary>Runs before animation (and before systems of the default order) in each phase.</summary>
    public override int Order => -100;

    public NavMeshData? Mesh { get; private set; }
    public NavMeshQuery? Query { get; private set; }

    private Vector3 _queryExtents = NavMeshQuery.DefaultExtents;
    private int _maxPathsPerUpdate = 32;

    /// <summary>Search box half-size used to find the mesh under agents and path ends; non-finite or negative sizes are ignored.</summary>
    public Vector3 QueryExtents
    {
        get => _queryExtents;
        set
        {
            if (MathX.IsFinite(value) && value.X >= 0f && value.Y >= 0f && value.Z >= 0f) _queryExtents = value;
            else World.Log.Warning($"Navigation: query extents {value} ignored; they must be finite and not negative.");
        }
    }

    /// <summary>Most paths planned in one update (at least 1); further requests stay pending to the next.</summary>
    public int MaxPathsPerUpdate
    {
        get => _maxPathsPerUpdate;
        set => _maxPathsPerUpdate = Math.Max(1, value);
    }

    public AvoidanceSettings Avoidance => _crowd.Settings;

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Uses <paramref name="mesh"/> from now on (null: none); every agent is placed on it again.</summary>
    public void SetNavMesh(NavMeshData? mesh)
    {
        Mesh = mesh;
        Query = mesh is null ? null : new NavMeshQuery(mesh);
        _warnedNoMesh = false;
        for (int i = 0; i < _agents.Count; i++) _agents[i].OnMeshChanged();
    }

    /// <summary>Bakes a mesh from <paramref name="input"/> and uses it.</summary>
    public NavMeshData Bake(NavBakeInput input, NavBakeSettings settings)
    {
        var mesh = NavMeshBuilder.Bake(input, settings);
        SetNavMesh(mesh);
        return mesh;
    }

    /// <summary>Nearest point on the mesh within <paramref name="maxDistance"/>; see <see cref="NavMeshQuery.SamplePosition"/>.</summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (Query is null)
        {
            WarnNoMesh();
            hit = NavMeshHit.None;
            return false;
        }
        return Query.SamplePosition(sourcePosition, maxDistance, areaMask, out hit);
    }

    /// <summary>Path between two points; see <see cref="NavMeshQuery.CalculatePath(Vector3, Vector3, int, NavMeshPath)"/>.</summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Query is null)
        {
            WarnNoMesh();
            path.ClearCorners();
            return false;
        }
        return Query.CalculatePath(sourcePosition, targetPosition, areaMask, path, QueryExtents);
    }

    /// <summary>Fills <paramref name="view"/> with the mesh and the agents' current paths for drawing.</summary>
    public void BuildDebugView(NavDebugView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Build(Mesh, _agents);
    }

    internal void Register(NavMeshAgent agent)
    {
        if (agent.SystemIndex >= 0) return;
        agent.SystemIndex = _agents.Count;
        _agents.Add(agent);
        if (Mesh is null) WarnNoMesh();
    }

    internal void Unregister(NavMeshAgent agent)
    {
        int i = agent.SystemIndex;
        if (i < 0 || i >= _agents.Count || _agents[i] != agent) return;
        _agents.RemoveAt(i);
        for (int k = i; k < _agents.Count; k++) _agents[k].SystemIndex = k;
        agent.SystemIndex = -1;
        agent.Queued = false;
    }

    internal void Enqueue(NavMeshAgent agent)
    {
        if (agent.Queued) return;
        if (_queueCount == _queue.Length)
        {
            var bigger = new NavMeshAgent?[_queue.Length * 2];
            for (int i = 0; i < _queueCount; i++) bigger[i] = _queue[(_queueHead + i) % _queue.Length];
            _queue = bigger;
            _queueHead = 0;
        }
        _queue[(_queueHead + _queueCount) % _queue.Length] = agent;
        _queueCount++;
        agent.Queued = true;
    }

    protected internal override void Animate(float dt) => Simulate(dt);

    /// <summary>One navigation update: sync moved objects, plan pending paths, steer, avoid, move.</summary>
    internal void Simulate(float dt)
    {
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++) agents[i].SyncFromTransform();
        PlanPendingPaths();
        if (!(dt > 0f) || Mesh is null) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Plan();
        _crowd.Step(agents, dt);
        for (int i = 0; i < agents.Count; i++) agents[i].Finish(dt);
    }

    private void PlanPendingPaths()
    {
        int budget = _maxPathsPerUpdate;
        while (_queueCount > 0 && budget > 0)
        {
            var agent = _queue[_queueHead];
            _queue[_queueHead] = null;
            _queueHead = (_queueHead + 1) % _queue.Length;
            _queueCount--;
            if (agent is null || !agent.Queued || agent.SystemIndex < 0) continue;
            agent.Queued = false;
            if (Query is null) continue;
            agent.ComputePath(Query, QueryExtents);
            budget--;
        }
    }

    private void WarnNoMesh()
    {
        if (_warnedNoMesh) return;
        _warnedNoMesh = true;
        World.Log.Warning("Navigation: this world has no navigation mesh; agents stay put and path queries find nothing.");
    }

    protected internal override void OnWorldDisposed()
    {
        _agents.Clear();
        Array.Clear(_queue);
        _queueCount = 0;
    }
}
