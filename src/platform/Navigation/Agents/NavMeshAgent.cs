using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// A character that plans and walks routes over the world's navigation mesh. Give it a destination;
/// each frame, before animation, the <see cref="NavigationSystem"/> steers it along the corners of its
/// path at <see cref="Speed"/> with <see cref="Acceleration"/>, brakes to stop at
/// <see cref="StoppingDistance"/>, avoids other agents and (when <see cref="UpdatePosition"/> and
/// <see cref="UpdateRotation"/> are on) moves and turns its object.
/// </summary>
public sealed partial class NavMeshAgent : Component
{
    [SerializeField] private float speed = 3.5f;
    [SerializeField] private float angularSpeed = 120f;
    [SerializeField] private float acceleration = 8f;
    [SerializeField] private float stoppingDistance;
    [SerializeField] private bool autoBraking = true;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private float baseOffset;
    [SerializeField] private int areaMask = NavArea.AllAreas;
    [SerializeField] private bool obstacleAvoidance = true;

    /// <summary>Top speed along the path, world units per second.</summary>
    public float Speed { get => speed; set => speed = Checked(value, nameof(Speed), speed); }

    /// <summary>Turning speed of automatic rotation, degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = Checked(value, nameof(AngularSpeed), angularSpeed); }

    /// <summary>Largest change of velocity per second, speeding up and braking.</summary>
    public float Acceleration { get => acceleration; set => acceleration = Checked(value, nameof(Acceleration), acceleration); }

    /// <summary>The agent comes to rest this far (along the path) before its destination.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set { stoppingDistance = Checked(value, nameof(StoppingDistance), stoppingDistance); _cornersDirty = true; }
    }

    /// <summary>Slow down ahead of the destination so the agent stops there instead of overshooting.</summary>
    public bool AutoBraking { get => autoBraking; set => autoBraking = value; }

    /// <summary>Radius used to keep agents apart (the mesh itself is baked for one radius).</summary>
    public float Radius { get => radius; set => radius = Checked(value, nameof(Radius), radius); }

    public float Height { get => height; set => height = Checked(value, nameof(Height), height); }

    /// <summary>Height of the object's pivot above the mesh surface.</summary>
    public float BaseOffset { get => baseOffset; set => baseOffset = float.IsFinite(value) ? value : baseOffset; }

    /// <summary>Areas the agent may walk on (bit per area).</summary>
    public int AreaMask { get => areaMask; set => areaMask = value; }

    /// <summary>Whether this agent steers round other agents (others still steer round it).</summary>
    public bool ObstacleAvoidance { get => obstacleAvoidance; set => obstacleAvoidance = value; }

    /// <summary>When on, the agent moves its object; when off, it only simulates <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When on, the agent turns its object to face its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Stops movement along the path (braking with <see cref="Acceleration"/>); the path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The last destination set (or the agent's own position before any).</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : _position;
        set => SetDestination(value);
    }

    /// <summary>Current velocity (horizontal). Setting it moves the agent with that velocity in the next update.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!MathX.IsFinite(value)) { if (!HasWarned(Warned.BadValue)) WarnOnce(Warned.BadValue, $"NavMeshAgent \"{SafeName}\": velocity {value} ignored."); return; }
            _velocity = new Vector3(value.X, 0f, value.Z);
            _velocityOverride = true;
        }
    }

    /// <summary>The velocity the agent wants along its path, before avoidance and acceleration.</summary>
    public Vector3 DesiredVelocity => _desiredVelocity;

    /// <summary>The simulated position on the mesh (the object's position when <see cref="UpdatePosition"/> is on).</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            if (!MathX.IsFinite(value)) { if (!HasWarned(Warned.BadValue)) WarnOnce(Warned.BadValue, $"NavMeshAgent \"{SafeName}\": position {value} ignored."); return; }
            PlaceAt(value, keepVelocity: true);
        }
    }

    /// <summary>The corner the agent is currently heading for.</summary>
    public Vector3 SteeringTarget => _cornerCount > 1 ? _corners[1] : _position;

    /// <summary>True while a requested path has not been computed yet.</summary>
    public bool PathPending => _pathPending;

    /// <summary>True while the agent holds a path (complete or partial), also after arriving.</summary>
    public bool HasPath => _corridorLength > 0 && _status != NavMeshPathStatus.PathInvalid;

    public NavMeshPathStatus PathStatus => _status;

    /// <summary>Distance from the agent to the end of its path, measured along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            RefreshCorners();
            return _remaining;
        }
    }

    /// <summary>True once the agent has been placed on the mesh (on enable, by warp or by moving its object onto it).</summary>
    public bool IsOnNavMesh => _onMesh;

    private const float SameDestinationSq = 0.01f * 0.01f;

    /// <summary>Sends the agent to the point of the mesh nearest <paramref name="target"/>. False when that cannot be asked now.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!MathX.IsFinite(target))
        {
            if (!HasWarned(Warned.BadDestination)) WarnOnce(Warned.BadDestination, $"NavMeshAgent \"{SafeName}\": destination {target} is not a point; ignored.");
            return false;
        }
        if (_system is null || !_onMesh)
        {
            if (!HasWarned(Warned.DestinationOffMesh)) WarnOnce(Warned.DestinationOffMesh, $"NavMeshAgent \"{SafeName}\": cannot set a destination while not on the navigation mesh.");
            return false;
        }
        bool same = _hasDestination && Vector3.DistanceSquared(target, _destination) < SameDestinationSq;
        _destination = target;
        _hasDestination = true;
        if (!_pathPending && HasPath)
        {
            if (_status == NavMeshPathStatus.PathComplete && TryRetarget(target)) return true;
            // Asking again for an unreachable spot (every physics step, say) keeps the partial path.
            if (_status == NavMeshPathStatus.PathPartial && same) return true;
        }
        RequestPath();
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _corridorLength = 0;
        _cornerCount = 0;
        _remaining = 0f;
        _pathPending = false;
        _hasDestination = false;
        _status = NavMeshPathStatus.PathComplete;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/> at once, at rest; keeps its destination.</summary>
    public bool Warp(Vector3 position)
    {
        if (!MathX.IsFinite(position))
        {
            if (!HasWarned(Warned.BadValue)) WarnOnce(Warned.BadValue, $"NavMeshAgent \"{SafeName}\": warp to {position} ignored.");
            return false;
        }
        if (!PlaceAt(position, keepVelocity: false)) return false;
        if (UpdatePosition) WriteTransform();
        return true;
    }

    /// <summary>Plans a path from the agent's position without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (_system?.Query is not { } query || !_onMesh) return false;
        return query.CalculatePath(_position, target, areaMask, path, _system.QueryExtents);
    }

    /// <summary>Corners of the current path from the agent's position to its end.</summary>
    public ReadOnlySpan<Vector3> PathCorners
    {
        get
        {
            if (!HasPath) return ReadOnlySpan<Vector3>.Empty;
            RefreshCorners();
            return new ReadOnlySpan<Vector3>(_corners, 0, _cornerCount);
        }
    }

    public void GetPathCorners(List<Vector3> target)
    {
        target.Clear();
        foreach (var c in PathCorners) target.Add(c);
    }

    protected internal override void OnEnable()
    {
        _system = World.GetSystem<NavigationSystem>();
        _system.Register(this);
        _onMesh = false;
        _velocity = Vector3.Zero;
        PlaceFromTransform();
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
        _onMesh = false;
        _velocity = Vector3.Zero;
        _desiredVelocity = Vector3.Zero;
        ResetPath();
    }

    private string SafeName => GameObject.Name;

    private float Checked(float value, string name, float previous)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        if (!HasWarned(Warned.BadValue)) WarnOnce(Warned.BadValue, $"NavMeshAgent \"{SafeName}\": {name} {value} ignored; it must be a finite number of at least 0.");
        return previous;
    }
}
