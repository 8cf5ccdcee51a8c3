using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>
/// Puts its object (and the colliders on it and below it) under the physics simulation: mass, velocity,
/// gravity, drag, constraints, forces and torques. A kinematic body is moved only by its transform and pushes
/// dynamic bodies without being pushed. A body at rest for a while is put to sleep until something wakes it.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private RigidbodyConstraints constraints;
    [SerializeField] private float maxAngularVelocity = 50f;

    // Simulation state: the pose the simulation last wrote (or read) and the motion.
    internal Vector3 LinearVelocity;
    internal Vector3 AngularVelocityWorld;
    internal Vector3 ForceAccumulator;
    internal Vector3 TorqueAccumulator;
    internal Vector3 PendingVelocityChange;
    internal Vector3 PendingAngularChange;
    internal bool Sleeping;
    internal float SleepTimer;
    internal int WrittenTransformVersion = int.MinValue;
    internal bool MassDirty = true;
    internal Vector3 LocalCenterOfMass;
    internal Mat3 InverseInertiaLocal;
    internal int Index = -1;
    internal int SolverIndex = -1;
    internal bool WarnedComplexShape;
    internal readonly List<Collider> Colliders = new(2);
    internal bool KinematicTracked;
    internal Vector3 KinematicLastPosition;
    internal Quaternion KinematicLastRotation = Quaternion.Identity;
    private PhysicsSystem? _system;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Reject(nameof(Mass), value); return; }
            mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Reject(nameof(Drag), value); return; }
            drag = value;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Reject(nameof(AngularDrag), value); return; }
            angularDrag = value;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            WakeUp();
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            KinematicTracked = false;
            LinearVelocity = AngularVelocityWorld = Vector3.Zero;
            WakeUp();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            ApplyConstraintsToVelocity();
            WakeUp();
        }
    }

    /// <summary>Angular speed limit in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Reject(nameof(MaxAngularVelocity), value); return; }
            maxAngularVelocity = value;
        }
    }

    /// <summary>World-space velocity in units per second. A non-finite value is ignored with a warning.</summary>
    public Vector3 Velocity
    {
        get => LinearVelocity;
        set
        {
            if (!MathX.IsFinite(value)) { Reject(nameof(Velocity), value); return; }
            if (isKinematic) return;
            LinearVelocity = value;
            ApplyConstraintsToVelocity();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => AngularVelocityWorld;
        set
        {
            if (!MathX.IsFinite(value)) { Reject(nameof(AngularVelocity), value); return; }
            if (isKinematic) return;
            AngularVelocityWorld = value;
            ApplyConstraintsToVelocity();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Centre of mass as an offset from the body's position in its rotated frame (from its solid colliders).</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            _system?.RefreshMass(this);
            return LocalCenterOfMass;
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    public bool IsSleeping => Sleeping;

    public void Sleep()
    {
        Sleeping = true;
        SleepTimer = 0f;
        LinearVelocity = AngularVelocityWorld = Vector3.Zero;
    }

    public void WakeUp()
    {
        Sleeping = false;
        SleepTimer = 0f;
    }

    /// <summary>Moves the body to a position (kinematic bodies are meant to be moved this way).</summary>
    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(force)) { Reject("force", force); return; }
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: ForceAccumulator += force / mass; break;
            case ForceMode.Acceleration: ForceAccumulator += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / mass; break;
            default: PendingVelocityChange += force; break;
        }
        if (force != Vector3.Zero) WakeUp();
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(localForce), mode);

    /// <summary>Adds a torque in world space. Force and impulse modes go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(torque)) { Reject("torque", torque); return; }
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueAccumulator += torque; break;
            case ForceMode.Acceleration: TorqueAccumulator += WorldInertia().Transform(torque); break;
            case ForceMode.Impulse: PendingAngularChange += WorldInverseInertia().Transform(torque); break;
            default: PendingAngularChange += torque; break;
        }
        if (torque != Vector3.Zero) WakeUp();
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Transform.TransformDirection(localTorque), mode);

    /// <summary>A force at a world point: the force on the centre of mass plus the torque of its lever.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(force) || !MathX.IsFinite(position)) { Reject("force at position", force); return; }
        AddForce(force, mode);
        Vector3 lever = position - WorldCenterOfMass;
        Vector3 torque = Vector3.Cross(lever, force);
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange) torque *= mass;
        AddTorque(torque, mode is ForceMode.Acceleration ? ForceMode.Force : mode is ForceMode.VelocityChange ? ForceMode.Impulse : mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        LinearVelocity + Vector3.Cross(AngularVelocityWorld, worldPoint - WorldCenterOfMass);

    internal float InverseMass => isKinematic ? 0f : 1f / mass;

    /// <summary>1 on axes the body may move along, 0 on frozen ones (kinematic bodies: all 0).</summary>
    internal Vector3 LinearMask => isKinematic ? Vector3.Zero : new Vector3(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    internal Vector3 AngularMask => isKinematic ? Vector3.Zero : new Vector3(
        (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    internal Mat3 WorldInverseInertia()
    {
        _system?.RefreshMass(this);
        Mat3 r = Mat3.FromQuaternion(Transform.Rotation);
        return (r * InverseInertiaLocal * r.Transposed()).Masked(AngularMask);
    }

    private Mat3 WorldInertia()
    {
        _system?.RefreshMass(this);
        Mat3 r = Mat3.FromQuaternion(Transform.Rotation);
        return r * InverseInertiaLocal.InverseOrZero() * r.Transposed();
    }

    internal void ApplyConstraintsToVelocity()
    {
        LinearVelocity *= LinearMask;
        AngularVelocityWorld *= AngularMask;
        if (isKinematic) LinearVelocity = AngularVelocityWorld = Vector3.Zero;
    }

    private void Reject(string what, object value) =>
        Log.Warning($"{this}: ignored invalid {what} {value}.");

    /// <summary>Scene data writes the fields directly; out-of-range values are replaced by defaults, with a warning.</summary>
    private void ValidateSettings()
    {
        if (!(mass > 0f) || !float.IsFinite(mass)) { Fix(nameof(mass), mass, 1f); mass = 1f; }
        if (!(drag >= 0f) || !float.IsFinite(drag)) { Fix(nameof(drag), drag, 0f); drag = 0f; }
        if (!(angularDrag >= 0f) || !float.IsFinite(angularDrag)) { Fix(nameof(angularDrag), angularDrag, 0.05f); angularDrag = 0.05f; }
        if (!(maxAngularVelocity >= 0f) || !float.IsFinite(maxAngularVelocity))
        {
            Fix(nameof(maxAngularVelocity), maxAngularVelocity, 50f);
            maxAngularVelocity = 50f;
        }
        if ((constraints & ~RigidbodyConstraints.FreezeAll) != 0)
        {
            Fix(nameof(constraints), constraints, constraints & RigidbodyConstraints.FreezeAll);
            constraints &= RigidbodyConstraints.FreezeAll;
        }
    }

    private void Fix(string field, object value, object replacement) =>
        Log.Warning($"{this}: setting {field} = {value} is out of range; using {replacement}.");

    protected internal override void OnEnable()
    {
        ValidateSettings();
        _system = World.GetSystem<PhysicsSystem>();
        WrittenTransformVersion = int.MinValue;
        KinematicTracked = false;
        MassDirty = true;
        Sleeping = false;
        _system.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        _system?.RemoveBody(this);
        _system = null;
    }
}
