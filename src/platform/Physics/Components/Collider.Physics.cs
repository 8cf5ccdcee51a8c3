using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// The physics side of every collider: trigger flag, surface material, the attached body and the world-space
/// shape that queries and contacts read. The shape is rebuilt when the transform or a setting changes.
/// </summary>
public abstract partial class Collider
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private float friction = 0.6f;
    [SerializeField] private float bounciness;

    internal WorldShape Shape;
    /// <summary>Index in the physics system's collider table, or -1 while not registered.</summary>
    internal int Id = -1;
    internal int Proxy = -1;
    internal bool ProxyInStaticTree;
    internal bool ShapeValid;
    internal int SeenTransformVersion = int.MinValue;
    internal bool SettingsDirty = true;
    internal Rigidbody? Body;
    private PhysicsSystem? _system;
    private string? _lastProblem;

    /// <summary>A trigger reports overlaps (enter and exit) instead of colliding; switchable at run time.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkSettingsChanged();
        }
    }

    /// <summary>Coulomb friction coefficient of the surface (the pair uses the mean of both).</summary>
    public float Friction
    {
        get => float.IsFinite(friction) && friction >= 0f ? friction : 0.6f;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Reject(nameof(Friction), value); return; }
            friction = value;
        }
    }

    /// <summary>Restitution 0..1 (the pair uses the larger of both).</summary>
    public float Bounciness
    {
        get => float.IsFinite(bounciness) ? Math.Clamp(bounciness, 0f, 1f) : 0f;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f) { Reject(nameof(Bounciness), value); return; }
            bounciness = value;
        }
    }

    /// <summary>The body this collider moves with: its object's, or the nearest ancestor's; null when static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            // Between a change and the next sync the registered body may be stale; look it up then.
            if (Id >= 0 && !SettingsDirty) return Body is { IsActiveAndEnabled: true } ? Body : null;
            return FindBody();
        }
    }

    /// <summary>World-space bounding box of the shape (empty at the object's position while the shape is invalid).</summary>
    public Aabb Bounds
    {
        get
        {
            RefreshShapeIfStale();
            return ShapeValid ? Shape.Bounds : new Aabb(Transform.Position, Transform.Position);
        }
    }

    /// <summary>
    /// The point on the collider closest to <paramref name="point"/>; a point inside is returned unchanged
    /// (for terrain, any point under the surface counts as inside).
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (!MathX.IsFinite(point))
        {
            Log.Warning($"{this}: ClosestPoint ignored a non-finite point {point}.");
            return point;
        }
        RefreshShapeIfStale();
        return ShapeValid ? ShapeQueries.ClosestPoint(Shape, point) : point;
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!ray.IsValid || !(maxDistance >= 0f)) return false;
        RefreshShapeIfStale();
        if (!ShapeValid || !ShapeQueries.Raycast(Shape, ray.Origin, ray.Direction, maxDistance, out float t, out Vector3 n))
            return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    internal Rigidbody? FindBody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            Rigidbody? body = t.GameObject.GetComponent<Rigidbody>();
            if (body is { IsActiveAndEnabled: true }) return body;
        }
        return null;
    }

    /// <summary>The shape kind, for the narrow phase.</summary>
    internal abstract ShapeKind Kind { get; }

    /// <summary>Writes the world-space shape from the transform and settings; returns a problem text when invalid.</summary>
    internal abstract string? BuildShape(ref WorldShape shape);

    /// <summary>Volume, centroid and inertia per unit mass about the centroid, in world space (solid shapes only).</summary>
    internal virtual bool MassProperties(out float volume, out Vector3 centroid, out Mat3 unitInertia)
    {
        volume = 0f;
        centroid = default;
        unitInertia = default;
        return false;
    }

    /// <summary>Rebuilds the shape when the transform moved or a setting changed; true if it was rebuilt.</summary>
    internal bool RefreshShapeIfStale()
    {
        int version = Transform.Version;
        if (!SettingsDirty && version == SeenTransformVersion) return false;
        SeenTransformVersion = version;
        SettingsDirty = false;
        string? problem = BuildShape(ref Shape);
        bool valid = problem is null && Shape.Bounds.IsFinite;
        if (problem is null && !valid) problem = "its placement is not finite";
        if (problem is not null && problem != _lastProblem)
            Log.Warning($"{this} is left out of physics: {problem}.");
        _lastProblem = problem;
        ShapeValid = valid;
        return true;
    }

    /// <summary>Called by setting properties: the shape, mass and pairs are refreshed at the next sync.</summary>
    protected void MarkSettingsChanged()
    {
        SettingsDirty = true;
        _system?.ColliderChanged(this);
    }

    protected void Reject(string setting, object value) =>
        Log.Warning($"{this}: ignored invalid {setting} {value}; keeping the previous value.");

    protected internal sealed override void OnEnable()
    {
        SettingsDirty = true;
        _system = World.GetSystem<PhysicsSystem>();
        _system.AddCollider(this);
    }

    protected internal sealed override void OnDisable()
    {
        _system?.RemoveCollider(this);
        _system = null;
    }
}
