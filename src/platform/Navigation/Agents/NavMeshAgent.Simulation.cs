using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>The agent's per-update simulation, driven by <see cref="NavigationSystem"/>.</summary>
public sealed partial class NavMeshAgent
{
    [Flags]
    private enum Warned
    {
        None = 0,
        OffMesh = 1,
        BadDestination = 2,
        BadValue = 4,
        Unreachable = 8,
        DestinationOffMesh = 16,
    }

    private const float CornerReached = 0.01f;

    private NavigationSystem? _system;
    internal int SystemIndex = -1;
    internal bool Queued;

    private Vector3 _position;
    private int _span = NavMeshData.NoSpan;
    private bool _onMesh;
    private Vector3 _velocity;
    private bool _velocityOverride;
    private Vector3 _desiredVelocity;
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _pathPending;
    private NavMeshPathStatus _status = NavMeshPathStatus.PathComplete;
    private int _writtenVersion = int.MinValue;
    private Warned _warned;

    // Avoidance scratch, written by the system between planning and integration.
    internal Vector2 PlannedVelocity;

    internal Vector3 SimPosition => _position;
    internal bool SimOnMesh => _onMesh;
    internal float EffectiveSpeed => speed;
    internal bool Avoids => obstacleAvoidance && !IsStopped;
    internal bool VelocityForced => _velocityOverride;

    /// <summary>Callers test this first so a repeated fault does not even build its message.</summary>
    private bool HasWarned(Warned what) => (_warned & what) != 0;

    private void WarnOnce(Warned what, string message)
    {
        if ((_warned & what) != 0) return;
        _warned |= what;
        if (GameObject.IsAlive) Log.Warning(message);
    }

    /// <summary>Places the agent where its object stands (on enable, and when the mesh changes).</summary>
    internal void PlaceFromTransform()
    {
        PlaceAt(Transform.Position - new Vector3(0f, baseOffset, 0f), keepVelocity: false);
        _writtenVersion = Transform.Version;
    }

    /// <summary>Snaps the simulated position onto the mesh near <paramref name="p"/>; false (and off the mesh) when none is near.</summary>
    private bool PlaceAt(Vector3 p, bool keepVelocity)
    {
        if (_system?.Query is not { } query || !query.FindNearest(p, _system.QueryExtents, areaMask, out int poly, out int span, out Vector3 point))
        {
            // Off the mesh the path cannot be followed; it is planned again once the agent is back on.
            _onMesh = false;
            _span = NavMeshData.NoSpan;
            _velocity = Vector3.Zero;
            _corridorLength = 0;
            _cornerCount = 0;
            _remaining = 0f;
            _pathPending = false;
            if (_hasDestination) _status = NavMeshPathStatus.PathInvalid;
            if (!HasWarned(Warned.OffMesh)) WarnOnce(Warned.OffMesh, $"NavMeshAgent \"{SafeName}\" at {p} is not close enough to the navigation mesh.");
            return false;
        }
        bool wasOnMesh = _onMesh;
        _position = point;
        _span = span;
        _onMesh = true;
        if (!keepVelocity) _velocity = Vector3.Zero;
        if (wasOnMesh && _corridorLength > 0 && FollowCorridor(poly)) return true;
        _corridorLength = 0;
        if (_hasDestination) RequestPath();
        return true;
    }

    private void RequestPath()
    {
        _pathPending = true;
        _cornersDirty = true;
        _system?.Enqueue(this);
    }

    /// <summary>Adopts a move of the object made by someone else (a script, physics) since the last update.</summary>
    internal void SyncFromTransform()
    {
        if (!UpdatePosition || Transform.Version == _writtenVersion) return;
        _writtenVersion = Transform.Version;
        PlaceAt(Transform.Position - new Vector3(0f, baseOffset, 0f), keepVelocity: true);
    }

    /// <summary>
    /// Settings can arrive straight from scene data, past the property checks: a value that is not a
    /// finite non-negative number is put back to its default, once, with a warning, before it can
    /// poison the simulation.
    /// </summary>
    private void SanitizeSettings()
    {
        speed = Sane(speed, 3.5f, nameof(speed));
        angularSpeed = Sane(angularSpeed, 120f, nameof(angularSpeed));
        acceleration = Sane(acceleration, 8f, nameof(acceleration));
        stoppingDistance = Sane(stoppingDistance, 0f, nameof(stoppingDistance));
        radius = Sane(radius, 0.5f, nameof(radius));
        height = Sane(height, 2f, nameof(height));
        if (!float.IsFinite(baseOffset)) baseOffset = Sane(float.NaN, 0f, nameof(baseOffset));
    }

    private float Sane(float value, float fallback, string name)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        if (!HasWarned(Warned.BadValue)) WarnOnce(Warned.BadValue, $"NavMeshAgent \"{SafeName}\": {name} {value} is not a finite number of at least 0; using {fallback}.");
        return fallback;
    }

    /// <summary>Works out the velocity the agent wants this update, before avoidance and acceleration.</summary>
    internal void Plan()
    {
        SanitizeSettings();
        if (!_onMesh)
        {
            _desiredVelocity = Vector3.Zero;
            PlannedVelocity = Vector2.Zero;
            return;
        }
        if (_velocityOverride)
        {
            _desiredVelocity = _velocity;
            PlannedVelocity = new Vector2(_velocity.X, _velocity.Z);
            return;
        }

        _cornersDirty = true;
        Vector3 desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            RefreshCorners();
            int next = 1;
            while (next < _cornerCount - 1 && HorizontalDistance(_position, _corners[next]) < CornerReached) next++;
            if (next < _cornerCount && _remaining > MathF.Max(stoppingDistance, CornerReached))
            {
                var to = _corners[next] - _position;
                to.Y = 0f;
                float len = to.Length();
                if (len > 1e-6f)
                {
                    float wanted = speed;
                    if (autoBraking)
                        wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, _remaining - stoppingDistance)));
                    desired = to / len * wanted;
                }
            }
        }
        _desiredVelocity = desired;
        PlannedVelocity = new Vector2(desired.X, desired.Z);
    }

    /// <summary>
    /// Turns the current velocity towards the one avoidance chose, within the acceleration, and moves
    /// along the surface with it.
    /// </summary>
    internal void Integrate(float dt, Vector2 chosen)
    {
        bool forced = _velocityOverride;
        _velocityOverride = false;
        if (!_onMesh) return;
        var mesh = _system!.Mesh!;
        var target = new Vector3(chosen.X, 0f, chosen.Y);
        var velocity = forced ? target : MathX.MoveTowards(_velocity, target, acceleration * dt);
        var step = velocity * dt;

        // Never run past the end of the path.
        if (HasPath && !IsStopped && _cornerCount > 0)
        {
            float toEnd = HorizontalDistance(_position, _corners[_cornerCount - 1]);
            float len = step.Length();
            if (_cornerCount == 2 && len > toEnd && len > 0f) step *= toEnd / len;
        }

        int span = _span;
        var moved = mesh.MoveAlongSurface(ref span, _position, _position + step, areaMask);
        var actual = moved - _position;
        _position = moved;
        _span = span;
        _velocity = dt > 0f ? new Vector3(actual.X, 0f, actual.Z) / dt : Vector3.Zero;
        // Blocked or brought to rest: report an exact zero so "has it stopped" tests are reliable.
        if (_velocity.LengthSquared() < 1e-10f) _velocity = Vector3.Zero;
    }

    /// <summary>Pushes the agent by <paramref name="offset"/> along the surface (separation from another agent).</summary>
    internal void Nudge(Vector3 offset)
    {
        if (!_onMesh) return;
        int span = _span;
        _position = _system!.Mesh!.MoveAlongSurface(ref span, _position, _position + offset, areaMask);
        _span = span;
    }

    /// <summary>Ends the update: keeps the corridor in step with the new position, turns and moves the object.</summary>
    internal void Finish(float dt)
    {
        if (!_onMesh) return;
        var mesh = _system!.Mesh!;
        if (_corridorLength > 0 && !FollowCorridor(mesh.SpanPoly[_span]))
        {
            _corridorLength = 0;
            if (_hasDestination) RequestPath();
        }
        _cornersDirty = true;

        if (UpdateRotation && dt > 0f)
        {
            var v = _velocity;
            if (v.X * v.X + v.Z * v.Z > 1e-4f)
            {
                var current = Transform.Rotation;
                var wanted = MathX.LookRotation(new Vector3(v.X, 0f, v.Z), Vector3.UnitY);
                float angle = MathX.Angle(current, wanted);
                float maxTurn = angularSpeed * dt;
                var rotation = angle <= maxTurn || angle < 1e-3f ? wanted : Quaternion.Slerp(current, wanted, maxTurn / angle);
                Transform.Rotation = rotation;
            }
        }
        if (UpdatePosition) WriteTransform();
        _writtenVersion = Transform.Version;
    }

    private void WriteTransform()
    {
        var p = _position + new Vector3(0f, baseOffset, 0f);
        if (Transform.Position != p) Transform.Position = p;
        _writtenVersion = Transform.Version;
    }

    /// <summary>The mesh was replaced: place the agent on the new one and plan again.</summary>
    internal void OnMeshChanged()
    {
        _corridorLength = 0;
        _cornerCount = 0;
        _onMesh = false;
        _warned &= ~Warned.OffMesh;
        PlaceAt(_onMesh ? _position : Transform.Position - new Vector3(0f, baseOffset, 0f), keepVelocity: false);
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
