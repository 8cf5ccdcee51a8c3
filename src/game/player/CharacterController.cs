using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Physics;

namespace Silverback;

/// <summary>
/// Moves a humanoid character over uneven ground. A caller hands it a world-space request and a jump flag once per
/// tick through <see cref="Move"/>: it turns the body toward the request, takes as much of it as forward motion as
/// the forward probe allows, places the body at the damped average height of the <see cref="Grounder"/>'s probes
/// (the body's vertical position is frozen in physics while grounded, released to gravity plus extra gravity in the
/// air), feeds the animator and, once per frame after the animation, sets the rigid body's horizontal velocity from
/// its own walk, run and air speeds. The animation's own displacement is never applied.
/// </summary>
public sealed class CharacterController : Component
{
    /// <summary>Forward amount above which the character runs (and the run speed range applies).</summary>
    public const float RunThreshold = 0.75f;

    /// <summary>Forward amount above which "Walk" is 1 and a landing counts as a moving one.</summary>
    public const float WalkThreshold = 0.1f;

    /// <summary>Value of "Run" below the run threshold.</summary>
    public const float RunIdleValue = 3f;

    /// <summary>Damping (seconds) of "Turn", "JumpHeight" and "JumpForward", and the cross-fade time of jumps and landings.</summary>
    public const float ParameterDamp = 0.1f;

    /// <summary>Rate (per second) at which the model leans toward its target.</summary>
    public const float LeanRate = 5f;

    /// <summary>Length above and below the pivot of the ground probes while rising, so no landing happens before the fall.</summary>
    public const float RisingProbeDistance = 0.01f;

    /// <summary>The error logged at start when no ground-probe settings are assigned.</summary>
    public const string NoGrounderMessage = "There is No Grounder Assign To this Object";

    /// <summary>The animator of the visible model (a child object); it is leaned, and the camera follows it.</summary>
    public Animator? m_Character;

    [SerializeField] private float m_WalkMovementSpeed = 2f;
    [SerializeField] private MinMax m_RunMovementSpeed = new(2f, 5f);
    [SerializeField] private float m_MovingTurnSpeed = 360f;
    [SerializeField] private float m_StationaryTurnSpeed = 180f;
    [SerializeField] private float m_JumpPower = 12f;
    [SerializeField] private float m_AirMovementSpeed = 5f;
    [SerializeField] private float m_RunDampThreshold = 0.5f;
    [SerializeField] private float m_AnimSpeedMultiplier = 1f;
    [SerializeField] private float m_LeanAngle = 10f;

    /// <summary>Layers that block forward motion.</summary>
    public LayerMask ForwardMask;

    /// <summary>Height above the pivot of the forward probe ray.</summary>
    public float ForwarCastHeight;

    /// <summary>Length of the forward probe ray.</summary>
    public float ForwarCastDistance;

    [SerializeField] private Grounder? m_Grounder;
    [SerializeField] private float m_GravityMultiplier = 2f;
    [SerializeField] private float m_GroundCheckDistance = 0.2f;
    [SerializeField] private float m_GroundCheckDistanceOffset = 0.1f;

    /// <summary>Layers that count as ground.</summary>
    public LayerMask GroundMask;

    private Rigidbody? m_Rigidbody;
    private Animator? m_Animator;
    private bool m_IsGrounded;
    private float m_TurnAmount;
    private float m_ForwardAmount;
    private float m_RunAmount;
    private float m_OrigGroundCheckDistance;
    private float m_OrigGroundCheckOffsetDistance;
    private float m_AngleDiff;
    private Transform? m_Transform;
    private Vector3 m_MoveDirection;
    private GrounderIK? m_GrounderIK;
    private bool m_Jumping;

    /// <summary>Result of the forward probe: nothing on <see cref="ForwardMask"/> within reach ahead.</summary>
    public bool CanMoveForward;

    /// <summary>Copy of the animator's "Interacting": while true, requests are ignored.</summary>
    public bool Interacting;

    private bool _setUp;

    // Read-outs for the camera, the HUD, footsteps and tests; the settings above are scene data.
    public bool IsGrounded => m_IsGrounded;
    public float ForwardAmount => m_ForwardAmount;
    public float TurnAmount => m_TurnAmount;
    public float RunAmount => m_RunAmount;
    public float AngleDiff => m_AngleDiff;
    public bool Jumping => m_Jumping;
    public Vector3 MoveDirection => m_MoveDirection;
    public float GroundCheckDistance => m_GroundCheckDistance;
    public float GroundCheckDistanceOffset => m_GroundCheckDistanceOffset;

    public Grounder? GrounderSettings
    {
        get => m_Grounder;
        set => m_Grounder = value;
    }

    protected override void Start() => SetUp();

    /// <summary>Finds the animator, the rigid body and the grounding solver, turns gravity on, constrains the rotations and remembers the probe lengths.</summary>
    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        ValidateSettings();
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_GrounderIK = GetComponentInChildren<GrounderIK>();
        if (m_Rigidbody is null)
        {
            Log.Error($"CharacterController on \"{GameObject.Name}\": no Rigidbody on the object; it is placed and turned but never moved");
        }
        else
        {
            m_Rigidbody.UseGravity = true;
            m_Rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        }
        m_Transform = Transform;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
        m_OrigGroundCheckOffsetDistance = m_GroundCheckDistanceOffset;
        if (m_Grounder is null) Log.Error(NoGrounderMessage);
    }

    /// <summary>
    /// Where the character should go (world space; length up to 1 is how much, longer is shortened; zero stands
    /// still with the facing kept) and whether to jump (only taken while grounded).
    /// </summary>
    public void Move(Vector3 move, bool jump)
    {
        if (m_Grounder is null) return;
        if (!_setUp) SetUp();
        Transform body = m_Transform!;
        if (!MathX.IsFinite(move)) move = Vector3.Zero; // a broken request must not poison the body

        if (Interacting) move = Vector3.Zero;

        m_MoveDirection = move;
        if (move.Length() == 0f) m_MoveDirection = body.Forward;

        if (move.Length() > 1f) move = Vector3.Normalize(move);
        move = body.InverseTransformDirection(move);

        m_IsGrounded = m_Grounder.Grounded(body, m_GroundCheckDistance, m_GroundCheckDistanceOffset, GroundMask, this);

        if (m_IsGrounded) HandleGroundedMovement(jump);
        else HandleAirborneMovement();

        CanMoveForward = CanMove(body.Forward);
        m_ForwardAmount = CanMoveForward ? move.Z : 0f;
        m_RunAmount = 100f * MathX.Clamp01(m_ForwardAmount);
        m_TurnAmount = MathF.Atan2(move.X, move.Z);

        ApplyExtraTurnRotation();
        SharpTurn();
        Leaning(move);
        UpdateAnimator(move);

        float dt = Time.DeltaTime;
        if (Live.Is(m_GrounderIK))
            m_GrounderIK.Weight = MathX.MoveTowards(m_GrounderIK.Weight, m_IsGrounded ? 1f : 0.5f, 2f * dt);

        if (m_Rigidbody is not null)
        {
            m_Rigidbody.Constraints = m_IsGrounded
                ? RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation
                : m_Rigidbody.Constraints & ~RigidbodyConstraints.FreezePositionY;
        }
    }

    /// <summary>Take-off: cross-fade to "Jump", make the next probes unable to find ground, release the height and launch.</summary>
    private void HandleGroundedMovement(bool jump)
    {
        if (!jump || !m_IsGrounded) return;
        m_Animator?.CrossFadeInFixedTime("Jump", ParameterDamp);
        m_GroundCheckDistance = 0f;
        m_GroundCheckDistanceOffset = 0f;
        if (m_Rigidbody is not null)
        {
            m_Rigidbody.Constraints &= ~RigidbodyConstraints.FreezePositionY;
            Vector3 v = m_Rigidbody.Velocity;
            m_Rigidbody.Velocity = new Vector3(v.X, m_JumpPower, v.Z);
        }
        m_IsGrounded = false;
        if (m_Animator is not null) m_Animator.ApplyRootMotion = false;
    }

    /// <summary>
    /// In the air: extra gravity as a continuous force (so it accelerates by force / mass: a body of mass 1 falls at
    /// the multiplier times gravity), and probes that only reach ground again once the body falls.
    /// </summary>
    private void HandleAirborneMovement()
    {
        if (m_IsGrounded || m_Rigidbody is null) return;
        Vector3 gravity = World.Physics.Gravity;
        m_Rigidbody.AddForce(gravity * m_GravityMultiplier - gravity);
        if (m_Rigidbody.Velocity.Y < 0f)
        {
            m_GroundCheckDistance = m_OrigGroundCheckDistance;
            m_GroundCheckDistanceOffset = m_OrigGroundCheckOffsetDistance;
        }
        else
        {
            m_GroundCheckDistance = RisingProbeDistance;
            m_GroundCheckDistanceOffset = RisingProbeDistance;
        }
    }

    /// <summary>The forward probe: one ray from the raised pivot along <paramref name="direction"/>; clear when nothing is hit.</summary>
    private bool CanMove(Vector3 direction)
    {
        if (!(ForwarCastDistance > 0f)) return true;
        Vector3 origin = m_Transform!.Position + Vector3.UnitY * ForwarCastHeight;
        // With the grounder's debug view on, the forward probe is drawn too, always in red.
        if (m_Grounder is { Debuging: true }) World.GetSystem<DebugLines>().Ray(origin, direction, ForwarCastDistance, DebugLines.Miss);
        return !World.Physics.Raycast(origin, direction, ForwarCastDistance, ForwardMask.Value, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Turns about the body's own up axis, faster the more of the request is forward motion.</summary>
    private void ApplyExtraTurnRotation()
    {
        float turnSpeed = MathX.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        float degrees = m_TurnAmount * turnSpeed * Time.DeltaTime;
        if (degrees == 0f) return;
        Transform body = m_Transform!;
        body.Rotation = Quaternion.Normalize(body.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad));
    }

    /// <summary>The signed yaw difference (degrees, -180..180) from the facing to the requested direction.</summary>
    private void SharpTurn()
    {
        Vector3 facing = m_Transform!.Forward;
        float from = MathF.Atan2(facing.X, facing.Z) * 57.29578f;
        float to = MathF.Atan2(m_MoveDirection.X, m_MoveDirection.Z) * 57.29578f;
        m_AngleDiff = MathX.DeltaAngle(from, to);
    }

    /// <summary>Leans the visible model into the motion while grounded; in the air the lean stays where it was.</summary>
    private void Leaning(Vector3 move)
    {
        if (!m_IsGrounded || !Live.Is(m_Character)) return;
        float t = MathX.Clamp01(m_RunAmount);
        Quaternion target = MathX.Euler(move.Z * m_LeanAngle * t, 0f, -move.X * m_LeanAngle);
        Transform model = m_Character.Transform;
        model.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(model.LocalRotation, target, MathX.Clamp01(LeanRate * Time.DeltaTime)));
    }

    private void UpdateAnimator(Vector3 move)
    {
        Animator? a = m_Animator;
        if (a is null || !a.HasController) return;
        float dt = Time.DeltaTime;

        m_Jumping = a.GetBool("Jumping");
        Interacting = a.GetBool("Interacting");

        a.SetFloat("Walk", m_ForwardAmount > WalkThreshold ? 1f : 0f);
        a.SetFloat("Turn", m_TurnAmount, ParameterDamp, dt);
        a.SetFloat("Run", m_ForwardAmount > RunThreshold ? m_RunAmount : RunIdleValue, m_RunDampThreshold, dt);
        a.SetBool("OnGround", m_IsGrounded);
        a.SetBool("CanMove", CanMoveForward);
        a.SetFloat("JumpHeight", m_IsGrounded || m_Rigidbody is null ? 0f : m_Rigidbody.Velocity.Y, ParameterDamp, dt);
        a.SetFloat("JumpForward", m_ForwardAmount, ParameterDamp, dt);

        if (m_Jumping && m_IsGrounded)
        {
            AnimatorStateInfo state = a.GetCurrentAnimatorStateInfo(0);
            if (m_ForwardAmount <= WalkThreshold)
            {
                if (!state.IsName("Land")) a.CrossFadeInFixedTime("Land", ParameterDamp);
            }
            else if (!state.IsName("RunLand"))
            {
                a.CrossFadeInFixedTime("RunLand", ParameterDamp);
            }
        }

        a.SetFloat("AngleDeltaRad", m_AngleDiff * 0.017453292f);
        a.Speed = m_IsGrounded && move != Vector3.Zero ? m_AnimSpeedMultiplier : 1f;
    }

    /// <summary>The velocity step, once per frame after the animation: horizontal velocity from the own speeds; an attack stops the body dead.</summary>
    protected override void OnAfterAnimation()
    {
        if (m_Rigidbody is null || m_Transform is null) return;
        float dt = Time.DeltaTime;
        Vector3 facing = m_Transform.Forward;
        Vector3 v;
        if (m_IsGrounded && !m_Jumping && dt > 0f)
        {
            float speed = m_ForwardAmount < RunThreshold
                ? m_WalkMovementSpeed
                : m_RunMovementSpeed.Min + (m_RunMovementSpeed.Max - m_RunMovementSpeed.Min) * MathX.Clamp01(m_RunAmount);
            v = facing * m_ForwardAmount * speed;
        }
        else
        {
            v = facing * m_AirMovementSpeed * m_ForwardAmount;
        }

        if (m_Animator is not null && m_Animator.HasController && m_Animator.GetBool("IsAttacking"))
            m_Rigidbody.Velocity = Vector3.Zero;
        else
            m_Rigidbody.Velocity = new Vector3(v.X, m_Rigidbody.Velocity.Y, v.Z);
    }

    /// <summary>Scene data writes the settings directly: non-finite or out-of-range ones fall back to their defaults, with a warning.</summary>
    private void ValidateSettings()
    {
        Check(ref m_WalkMovementSpeed, 2f, 0f, float.MaxValue, nameof(m_WalkMovementSpeed));
        Check(ref m_RunMovementSpeed.Min, 2f, 0f, float.MaxValue, "m_RunMovementSpeed.Min");
        Check(ref m_RunMovementSpeed.Max, 5f, 0f, float.MaxValue, "m_RunMovementSpeed.Max");
        Check(ref m_MovingTurnSpeed, 360f, float.MinValue, float.MaxValue, nameof(m_MovingTurnSpeed));
        Check(ref m_StationaryTurnSpeed, 180f, float.MinValue, float.MaxValue, nameof(m_StationaryTurnSpeed));
        Check(ref m_JumpPower, 12f, float.MinValue, float.MaxValue, nameof(m_JumpPower));
        Check(ref m_AirMovementSpeed, 5f, float.MinValue, float.MaxValue, nameof(m_AirMovementSpeed));
        Check(ref m_RunDampThreshold, 0.5f, 0f, 1f, nameof(m_RunDampThreshold));
        Check(ref m_AnimSpeedMultiplier, 1f, 0f, float.MaxValue, nameof(m_AnimSpeedMultiplier));
        Check(ref m_LeanAngle, 10f, 0f, 45f, nameof(m_LeanAngle));
        Check(ref m_GravityMultiplier, 2f, 1f, 4f, nameof(m_GravityMultiplier));
        Check(ref m_GroundCheckDistance, 0.2f, 0f, float.MaxValue, nameof(m_GroundCheckDistance));
        Check(ref m_GroundCheckDistanceOffset, 0.1f, 0f, float.MaxValue, nameof(m_GroundCheckDistanceOffset));
        if (!float.IsFinite(ForwarCastHeight)) { Warn(nameof(ForwarCastHeight), ForwarCastHeight, 0f); ForwarCastHeight = 0f; }
        if (!float.IsFinite(ForwarCastDistance) || ForwarCastDistance < 0f) { Warn(nameof(ForwarCastDistance), ForwarCastDistance, 0f); ForwarCastDistance = 0f; }
    }

    private void Check(ref float value, float fallback, float min, float max, string field)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return;
        Warn(field, value, fallback);
        value = fallback;
    }

    private void Warn(string field, float value, float fallback) =>
        Log.Warning($"CharacterController on \"{GameObject.Name}\": {field} = {value} is out of range; using {fallback}");
}
