using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Audio;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;

namespace Silverback;

/// <summary>
/// The enemy's four-state machine: it patrols random points of the navigation mesh around itself, notices the
/// player by distance, runs after it, stops in front of it and strikes at a fixed rhythm. Movement is the
/// navigation agent's; this class only sets its stop flag, speed and destination. The blows themselves are the
/// attack point's, which the enemy's animation clips switch on and off through the event handlers below.
/// </summary>
public sealed class EnemyController : Component
{
    public const string RandomPositionLine = "random position reset";
    public const string PetrollingLine = "Petrolling";

    public EnemyAnimator? enemy_Anim;
    public NavMeshAgent? navAgent;
    public EnemyState enemy_State = EnemyState.PATROL;

    public float walk_Speed = 0.5f;
    public float run_Speed = 4f;
    public float chase_Distance = 7f;
    public float current_Chase_Distance;
    public float attack_Distance = 1.8f;
    public float chase_After_Attack_Distance = 2f;
    public float patrol_Radius_Min = 20f;
    public float patrol_Radius_Max = 60f;
    public float patrol_For_This_Time = 15f;
    public float patrol_Timer;
    public float wait_Before_Attack = 2f;
    public float attack_Timer;

    /// <summary>Whom the enemy detects, chases and faces: the object tagged "Player" at creation.</summary>
    public Transform? target;

    /// <summary>The damage volume, inactive between blows.</summary>
    public GameObject? attack_Point;

    /// <summary>The weapon: an audio source with the swing sound, and the slash effect as its second child.</summary>
    public GameObject? sword_Enemy;

    public EnemyAudio? enemy_Audio;
    public HealthScript? health_Component;
    public Rigidbody? m_Rigid;

    /// <summary>The last random patrol point found on the navigation mesh.</summary>
    public NavMeshHit navHit;

    protected override void Awake()
    {
        enemy_Anim = GetComponent<EnemyAnimator>();
        navAgent = GetComponent<NavMeshAgent>();
        m_Rigid = GetComponent<Rigidbody>();
        health_Component = GetComponent<HealthScript>();
        enemy_Audio = GetComponentInChildren<EnemyAudio>();
        GameObject? player = World.FindWithTag("Player");
        target = player?.Transform;
        if (target is null)
            Log.Warning($"EnemyController on \"{Name}\": no object is tagged \"Player\"; it only patrols");
        SetNewRandomDestination();
    }

    protected override void Start()
    {
        enemy_State = EnemyState.PATROL;
        patrol_Timer = patrol_For_This_Time;
        attack_Timer = wait_Before_Attack;
        current_Chase_Distance = chase_Distance;
    }

    /// <summary>
    /// Death switches the controller off after making the collider solid and pushing the body over: the body,
    /// held still and weightless while the agent carried it, is handed to gravity so it topples and falls. A
    /// death in the middle of a swing also cuts the clip off before its closing events, so the blow is
    /// disarmed and the slash hidden here: a body on the ground neither strikes nor shows a swing.
    /// </summary>
    protected override void OnDisable()
    {
        if (!Live.Is(health_Component) || !(health_Component!.health <= 0f)) return;
        Turn_Off_AttackPoint();
        SwordSlash_N_AttackSound(0);
        if (!Live.Is(m_Rigid)) return;
        m_Rigid!.Constraints = RigidbodyConstraints.None;
        m_Rigid.UseGravity = true;
    }

    /// <summary>
    /// One handler per state in the order IDLE, PATROL, CHASE, ATTACK, each run only when the state equals it at
    /// that moment: a move to a later state runs that state's handler in the same frame, a move back waits for
    /// the next one.
    /// </summary>
    protected override void Update()
    {
        if (enemy_State == EnemyState.IDLE) Idle();
        if (enemy_State == EnemyState.PATROL) Patrol();
        if (enemy_State == EnemyState.CHASE) Chase();
        if (enemy_State == EnemyState.ATTACK) Attack();
    }

    /// <summary>
    /// Straight-line distance to the target; a target that is gone (never found, or destroyed) is infinitely
    /// far, so a chase ends and nothing is noticed.
    /// </summary>
    private float DistanceToTarget() =>
        Live.Is(target) ? Vector3.Distance(Transform.Position, target!.Position) : float.PositiveInfinity;

    private void Idle()
    {
        if (Live.Is(navAgent))
        {
            navAgent!.IsStopped = true;
            navAgent.Speed = 0f;
        }
        enemy_Anim?.Walk(false);
        enemy_Anim?.Run(false);
        if (DistanceToTarget() <= chase_Distance) Notice();
    }

    private void Patrol()
    {
        if (Live.Is(navAgent))
        {
            navAgent!.IsStopped = false;
            navAgent.Speed = walk_Speed;
        }
        patrol_Timer += Time.DeltaTime;
        if (patrol_Timer > patrol_For_This_Time)
        {
            SetNewRandomDestination();
            patrol_Timer = 0f;
        }
        enemy_Anim?.Walk(Live.Is(navAgent) && navAgent!.Velocity.LengthSquared() > 0f);
        if (Live.Is(health_Component)) health_Component!.canEnemyAttack = true;
        if (DistanceToTarget() <= chase_Distance) Notice();
    }

    /// <summary>The player came within the detection radius: stop walking, start the chase, call out.</summary>
    private void Notice()
    {
        enemy_Anim?.Walk(false);
        enemy_State = EnemyState.CHASE;
        enemy_Audio?.Play_DetectionSound();
    }

    private void Chase()
    {
        if (Live.Is(navAgent))
        {
            navAgent!.IsStopped = false;
            navAgent.Speed = run_Speed;
            if (Live.Is(target)) navAgent.SetDestination(target!.Position);
        }
        enemy_Anim?.Run(true);

        if (DistanceToTarget() <= attack_Distance)
        {
            enemy_Anim?.Run(false);
            enemy_Anim?.Walk(false);
            enemy_State = EnemyState.ATTACK;
            RestoreChaseDistance();
        }
        else if (DistanceToTarget() > chase_Distance)
        {
            enemy_Anim?.Run(false);
            enemy_State = EnemyState.PATROL;
            patrol_Timer = patrol_For_This_Time;
            RestoreChaseDistance();
        }
    }

    /// <summary>A widened alert radius lasts until the end of the chase it started.</summary>
    private void RestoreChaseDistance()
    {
        if (chase_Distance != current_Chase_Distance) chase_Distance = current_Chase_Distance;
    }

    private void Attack()
    {
        if (DistanceToTarget() > attack_Distance + chase_After_Attack_Distance)
        {
            enemy_State = EnemyState.CHASE;
            return;
        }

        if (Live.Is(navAgent))
        {
            navAgent!.Velocity = Vector3.Zero;
            navAgent.IsStopped = true;
        }
        if (Live.Is(m_Rigid)) m_Rigid!.Velocity = Vector3.Zero;

        // The timer keeps its value between attack phases: a later phase strikes once the rest of it has run out.
        attack_Timer += Time.DeltaTime;
        if (attack_Timer > wait_Before_Attack)
        {
            FaceTarget();
            enemy_Anim?.Attack();
            enemy_Audio?.Play_Human_AttackSound();
            attack_Timer = 0f;
        }
    }

    /// <summary>Turns to the full three-dimensional direction of the target, pitching where heights differ.</summary>
    private void FaceTarget()
    {
        if (!Live.Is(target)) return;
        Vector3 to = target!.Position - Transform.Position;
        if (to.LengthSquared() < 1e-12f) return; // standing on it: keep the facing
        Transform.Rotation = MathX.LookRotation(to, Vector3.UnitY);
    }

    /// <summary>
    /// Picks a point at a random radius between the patrol radii around the enemy, takes the navigation mesh's
    /// nearest point to it within that radius and sends the agent there. A failed sample leaves no point to go to
    /// (its position is infinite), so nothing is sent then.
    /// </summary>
    public void SetNewRandomDestination()
    {
        Log.Info(RandomPositionLine);
        float r = World.Random.Range(patrol_Radius_Min, patrol_Radius_Max);
        Vector3 point = InsideUnitSphere() * r + Transform.Position;
        NavMesh.SamplePosition(point, out navHit, r, NavMesh.AllAreas);
        SendToPatrolPoint();
    }

    /// <summary>Sends the agent to the last patrol point again; reached by name from animation events.</summary>
    public void PetrolToWayPoint()
    {
        SendToPatrolPoint();
        Log.Info(PetrollingLine);
    }

    private void SendToPatrolPoint()
    {
        if (!Live.Is(navAgent) || !navAgent!.IsOnNavMesh || !MathX.IsFinite(navHit.Position)) return;
        navAgent.SetDestination(navHit.Position);
    }

    /// <summary>A uniformly random point inside the unit sphere.</summary>
    private Vector3 InsideUnitSphere()
    {
        GameRandom random = World.Random;
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    // ---- animation-event handlers ----------------------------------------------------------------------------

    /// <summary>Arms the damage volume; its attack component strikes and switches itself off.</summary>
    public void Turn_On_AttackPoint() => attack_Point?.SetActive(true);

    public void Turn_Off_AttackPoint()
    {
        if (Live.Is(attack_Point) && attack_Point!.ActiveInHierarchy) attack_Point.SetActive(false);
    }

    public void Can_Attack()
    {
        if (Live.Is(health_Component)) health_Component!.canEnemyAttack = true;
    }

    /// <summary>1 plays the weapon's swing sound and shows its slash effect; any other value hides the effect.</summary>
    public void SwordSlash_N_AttackSound(int a)
    {
        if (!Live.Is(sword_Enemy)) return;
        Transform sword = sword_Enemy!.Transform;
        GameObject? slash = sword.ChildCount > 1 ? sword.GetChild(1).GameObject : null;
        if (a == 1)
        {
            sword_Enemy.GetComponent<AudioSource>()?.Play();
            slash?.SetActive(true);
        }
        else
        {
            slash?.SetActive(false);
        }
    }
}
