using System.Collections;
using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Navigation;

namespace Silverback;

/// <summary>
/// Walks a character that moves with <see cref="CharacterController"/> to a target on its own. The navigation
/// agent, on a child object snapped back onto the character at every physics step, only plans: its velocity is
/// handed to <see cref="CharacterController.Move"/> in place of a stick, so the character turns, walks, runs and
/// animates exactly as the player's gorilla does. The target is the player unless scene events or a cutscene
/// say otherwise; an empty target stands the character still.
/// </summary>
public sealed class AIController : Component
{
    /// <summary>Beyond this distance from the character the agent is warped back rather than moved.</summary>
    public const float WarpDistance = 0.5f;

    /// <summary>Where to go; empty means stand still.</summary>
    public Transform? target;

    /// <summary>Handed to the agent every physics step as its stopping distance.</summary>
    public float StoppingDistance = 2f;

    private NavMeshAgent? _agent;
    private CharacterController? _character;

    public NavMeshAgent? agent => _agent;

    public CharacterController? character => _character;

    protected override void Start()
    {
        _agent = GetComponentInChildren<NavMeshAgent>();
        _character = GetComponent<CharacterController>();
        if (_agent is null)
        {
            Log.Error($"AIController on \"{Name}\": no NavMeshAgent on the object or below it; the character stands still");
        }
        else
        {
            _agent.Enabled = true;
            if (_agent.Transform != Transform) _agent.Transform.SetParent(Transform, true);
            _agent.UpdateRotation = false;
            _agent.UpdatePosition = true;
        }
        if (_character is null)
            Log.Error($"AIController on \"{Name}\": no CharacterController on the object; nothing is moved");
        StartRoutine(FindPlayer());
    }

    /// <summary>Waits, a frame at a time, for the scene's dispatcher, then takes its player as the target.</summary>
    private IEnumerator FindPlayer()
    {
        while (true)
        {
            GameManager? game = GameManager.Instance;
            if (Live.Is(game))
            {
                target = Live.Is(game!.Player) ? game.Player!.Transform : null;
                yield break;
            }
            yield return null;
        }
    }

    public void SetTarget(Transform target) => this.target = target;

    /// <summary>Targets the player of the scene's dispatcher (nothing when there is none).</summary>
    public void SetTargetPlayer()
    {
        GameManager? game = GameManager.Instance;
        target = Live.Is(game) && Live.Is(game!.Player) ? game.Player!.Transform : null;
    }

    /// <summary>
    /// The direction on the horizontal plane at a bearing of <paramref name="angleInDegrees"/>: relative to the
    /// character's own yaw unless <paramref name="angleIsGlobal"/>.
    /// </summary>
    public Vector3 DirFromAngel(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Yaw(Transform.Rotation);
        float a = angleInDegrees * 0.017453292f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    protected override void FixedUpdate()
    {
        // Without an agent (none found, or destroyed) nothing plans: the character stands, and still gets its one
        // move per step so it does not keep walking on the last velocity it was given.
        if (!Live.Is(_agent))
        {
            Move(Vector3.Zero);
            return;
        }
        NavMeshAgent a = _agent!;

        // The agent only plans: it is put back onto the character, warped when it has drifted too far.
        Vector3 here = Transform.Position;
        Transform agentTransform = a.Transform;
        if (Vector3.Distance(here, agentTransform.Position) > WarpDistance) a.Warp(here);
        else agentTransform.Position = here;

        if (!Live.Is(target))
        {
            Move(Vector3.Zero);
            return;
        }

        a.IsStopped = false;
        a.SetDestination(target!.Position);
        a.StoppingDistance = StoppingDistance;
        // Arrival does not stop the agent: a target that moves away restarts the walk at the next step.
        Move(ReachDestination() ? Vector3.Zero : a.Velocity);
    }

    private void Move(Vector3 move)
    {
        if (Live.Is(_character)) _character!.Move(move, false);
    }

    /// <summary>
    /// Arrived: no path being computed, the remaining length along the path within the stopping distance, no
    /// path or at rest, and a complete path (a partial one never arrives).
    /// </summary>
    public bool ReachDestination()
    {
        if (!Live.Is(_agent)) return false;
        NavMeshAgent a = _agent!;
        if (a.PathPending) return false;
        if (!(a.RemainingDistance <= a.StoppingDistance)) return false;
        if (a.HasPath && a.Velocity.LengthSquared() != 0f) return false;
        return a.PathStatus == NavMeshPathStatus.PathComplete;
    }

    /// <summary>Rotation about the vertical axis in degrees (0 facing +Z, 90 facing +X).</summary>
    private static float Yaw(Quaternion q)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 57.29578f;
    }
}
