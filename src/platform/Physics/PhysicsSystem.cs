using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// The world's physics: registered bodies and colliders, the broad phase, the simulation run in each physics
/// step (integrate, collide, solve, move, sleep, report triggers) and the queries (see the Queries part).
/// Colliders and bodies register themselves while enabled.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    private const float DynamicProxyMargin = 0.05f;
    private const float SleepLinearSpeed = 0.08f;
    private const float SleepAngularSpeed = 0.1f;
    private const float SleepDelay = 0.5f;

    // Colliders by stable id (ids are reused after removal), plus a dense list for iteration.
    private Collider?[] _colliderById = new Collider?[64];
    private readonly Stack<int> _freeIds = new();
    private int _nextId;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Rigidbody> _awake = new(64);

    private readonly AabbTree _staticTree = new(256);
    private readonly AabbTree _dynamicTree = new(128);
    private readonly ContactSolver _solver = new();
    private readonly ContactBuffer _contacts = new();
    private readonly List<int> _candidates = new(64);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly TriggerTracker _triggers;
    private readonly Dictionary<string, int> _warnings = new();

    private long _syncedFrame = -1, _syncedFixedStep = -1;
    private bool _staticTreeChanged;
    private bool _syncNeeded = true;

    public PhysicsSystem() => _triggers = new TriggerTracker(this);

    private Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>Gravity acceleration for bodies that use gravity; changing it wakes every body.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!MathX.IsFinite(value))
            {
                WarnLimited("gravity", $"Ignored a non-finite gravity {value}.");
                return;
            }
            _gravity = value;
            foreach (Rigidbody body in _bodies) body.WakeUp();
        }
    }

    /// <summary>Whether queries see trigger volumes when they do not say (on by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public LayerCollisionMatrix LayerCollisions { get; } = new();

    public int SolverIterations
    {
        get => _solver.VelocityIterations;
        set => _solver.VelocityIterations = Math.Clamp(value, 1, 100);
    }

    /// <summary>Number of colliders taking part in physics (for diagnostics).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Contact points solved in the last step (for diagnostics).</summary>
    public int LastContactCount { get; private set; }

    internal Collider ColliderAt(int index) => _colliders[index];

    /// <summary>Trigger pairs overlapping after the last step (for diagnostics).</summary>
    public int TriggerPairCount => _triggers.PairCount;

    internal Collider? ColliderById(int id) => (uint)id < (uint)_colliderById.Length ? _colliderById[id] : null;

    internal AabbTree StaticTree => _staticTree;
    internal AabbTree DynamicTree => _dynamicTree;

    // ---- registration ----------------------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.Id >= 0) return;
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        if (id >= _colliderById.Length) Array.Resize(ref _colliderById, _colliderById.Length * 2);
        _colliderById[id] = c;
        c.Id = id;
        c.Proxy = -1;
        c.Body = null;
        c.SettingsDirty = true;
        _colliders.Add(c);
        _syncNeeded = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Id < 0) return;
        WakeBodiesNear(c);
        _triggers.ForgetPairsOf(c);
        DestroyProxy(c);
        Detach(c);
        _colliders.Remove(c);
        _colliderById[c.Id] = null;
        _freeIds.Push(c.Id);
        c.Id = -1;
        // Last, when the collider is fully out: the exit callbacks may switch it (or anything) back on.
        _triggers.DispatchPending();
    }

    internal void ColliderChanged(Collider c)
    {
        _syncNeeded = true;
        if (c.Body is { } b) b.MassDirty = true;
    }

    internal void AddBody(Rigidbody body)
    {
        if (body.Index >= 0) return;
        body.Index = _bodies.Count;
        _bodies.Add(body);
        // Colliders at and below the body may now belong to it.
        body.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (Collider c in _scratchColliders) c.SettingsDirty = true;
        _syncNeeded = true;
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (body.Index < 0) return;
        int last = _bodies.Count - 1;
        Rigidbody moved = _bodies[last];
        _bodies[body.Index] = moved;
        moved.Index = body.Index;
        _bodies.RemoveAt(last);
        body.Index = -1;
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            Collider c = body.Colliders[i];
            c.SettingsDirty = true;
            Detach(c);
        }
        _syncNeeded = true;
    }

    private void Detach(Collider c)
    {
        if (c.Body is { } old)
        {
            old.Colliders.Remove(c);
            old.MassDirty = true;
        }
        c.Body = null;
    }

    // ---- keeping shapes and proxies in step with transforms --------------------------------------------------

    /// <summary>Brings every collider's shape and broad-phase entry up to date with the transforms now.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
        RebuildTreesIfNeeded();
        FrameClock time = World.Time;
        _syncedFrame = time.FrameCount;
        _syncedFixedStep = time.FixedStepCount;
        _syncNeeded = false;
    }

    /// <summary>Syncs once per frame phase (and after registrations), so queries see current placements.</summary>
    private void EnsureSynced()
    {
        FrameClock time = World.Time;
        if (_syncNeeded || time.FrameCount != _syncedFrame || time.FixedStepCount != _syncedFixedStep) SyncTransforms();
    }

    private void SyncCollider(Collider c)
    {
        if (c is TerrainCollider tc && tc.HeightsChanged()) c.SettingsDirty = true;
        bool settingsChanged = c.SettingsDirty;
        bool rebuilt = c.RefreshShapeIfStale();
        if (!rebuilt && (c.Proxy >= 0 || !c.ShapeValid)) return;

        Rigidbody? body = c.FindBody();
        if (!ReferenceEquals(body, c.Body))
        {
            Detach(c);
            if (body is not null && body.Index >= 0)
            {
                c.Body = body;
                body.Colliders.Add(c);
                body.MassDirty = true;
                body.WakeUp();
            }
        }
        else if (settingsChanged && c.Body is { } b)
        {
            b.MassDirty = true;
            b.WakeUp();
        }
        UpdateProxy(c, Vector3.Zero);
    }

    private void UpdateProxy(Collider c, Vector3 displacement)
    {
        if (!c.ShapeValid)
        {
            DestroyProxy(c);
            return;
        }
        bool wantStatic = c.Body is null;
        if (c.Proxy >= 0 && c.ProxyInStaticTree != wantStatic) DestroyProxy(c);
        Aabb tight = c.Shape.Bounds;
        if (c.Proxy < 0)
        {
            c.ProxyInStaticTree = wantStatic;
            _staticTreeChanged |= wantStatic;
            c.Proxy = wantStatic
                ? _staticTree.CreateProxy(tight, c.Id, loose: c.Kind == ShapeKind.HeightField)
                : _dynamicTree.CreateProxy(tight.Expanded(DynamicProxyMargin), c.Id);
            return;
        }
        if (wantStatic)
        {
            if (!_staticTree.GetBox(c.Proxy).Equals(tight))
            {
                _staticTree.MoveProxy(c.Proxy, tight, 0f, Vector3.Zero);
                _staticTreeChanged = true;
            }
            // A static collider that moved may leave bodies resting on nothing.
            WakeBodiesIn(tight);
        }
        else
        {
            _dynamicTree.MoveProxy(c.Proxy, tight, DynamicProxyMargin, displacement);
        }
    }

    /// <summary>Static geometry is rebuilt into a tight tree after it changes; moving geometry when it degrades.</summary>
    private void RebuildTreesIfNeeded()
    {
        if (_staticTreeChanged)
        {
            _staticTree.Rebuild();
            _staticTreeChanged = false;
        }
        if (_dynamicTree.NeedsRebuild) _dynamicTree.Rebuild();
    }

    private void DestroyProxy(Collider c)
    {
        if (c.Proxy < 0) return;
        if (c.ProxyInStaticTree) _staticTreeChanged = true;
        if (c.ProxyInStaticTree) _staticTree.DestroyProxy(c.Proxy);
        else _dynamicTree.DestroyProxy(c.Proxy);
        c.Proxy = -1;
    }

    private void WakeBodiesNear(Collider c)
    {
        if (c.ShapeValid && c.Proxy >= 0) WakeBodiesIn(c.Shape.Bounds);
    }

    private void WakeBodiesIn(in Aabb box)
    {
        _candidates.Clear();
        var visitor = new CollectVisitor(_candidates);
        _dynamicTree.Query(box.Expanded(0.1f), ref visitor);
        foreach (int id in _candidates)
            if (ColliderById(id)?.Body is { Sleeping: true } b) b.WakeUp();
    }

    internal struct CollectVisitor : IOverlapVisitor
    {
        private readonly List<int> _out;
        public CollectVisitor(List<int> output) => _out = output;
        public bool Visit(int item)
        {
            _out.Add(item);
            return true;
        }
    }

    // ---- warnings ---------------------------------------------------------------------------------------------

    /// <summary>Logs a warning, at most a few times per kind, so a bad caller in a loop cannot flood the log.</summary>
    internal void WarnLimited(string kind, string message)
    {
        _warnings.TryGetValue(kind, out int count);
        if (count >= 5) return;
        _warnings[kind] = count + 1;
        World.Log.Warning(count == 4 ? message + " (further warnings of this kind are not shown)" : message);
    }

    protected internal override void OnWorldDisposed()
    {
        _colliders.Clear();
        _bodies.Clear();
    }
}
