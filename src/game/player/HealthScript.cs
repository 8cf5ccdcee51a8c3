using System.Collections;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// The one health component of every living thing: the gorilla, soldiers, bears and animals. Damage arrives only
/// through <see cref="ApplyDamage"/>; every accepted hit plays the owner's hurt reactions, slows its animation
/// briefly, shakes the camera and flashes the radial blur. The first hit that leaves health at or below zero
/// kills once: an enemy topples and its machine stops, the player's death fails the mission, an edible animal
/// reveals its "Meat" child. Scenes hook further consequences onto <see cref="OnDeadEvent"/>.
/// </summary>
public sealed class HealthScript : Component
{
    public const float FullHealth = 100f;
    public const float HitSlowSpeed = 0.01f;
    public const float HitFlashAmount = 0.1f;
    public const float HitFlashSeconds = 0.25f;
    public const float DeathTorque = 5f;
    public const float DeadSoundDelay = 0.3f;
    public const float PlayerRemovalDelay = 1f;
    public const string RestartSceneName = "SampleScene";

    public SceneEvent OnReceiveDamageEvent = new();
    public SceneEvent OnDeadEvent = new();
    public EnemyAnimator? enemy_Anim;
    public NavMeshAgent? navAgent;

    /// <summary>The enemy's state machine, switched off at death.</summary>
    public EnemyController? enemy_Controller;

    public float health = FullHealth;
    public Image? enemyHealthBar;
    public float enemyHealthValue;
    public bool is_Player;
    public bool is_Enemy;
    public bool is_Bear;
    public bool eatAble;
    public bool is_Dead;
    public EnemyAudio? enemyAudio;
    public PlayerAudio? playerAudio;
    public float Anim_SlowMo_Time;
    public Animator? playerAnim;
    public bool canEnemyAttack = true;
    public PlayerStats? player_Stats;
    public RadialBlur? blur_Obj;

    private Animator? _ownAnimator;

    // The delayed halves of the hit effects (ResetAnimSpeed, BlurNormal), kept here rather than as one scheduled call
    // per hit so a body under constant attack allocates nothing; each entry fires its call once, as a scheduled call
    // would, and deactivating the object drops them, as it cancels scheduled calls.
    private readonly DelayedCalls _speedResets = new();
    private readonly DelayedCalls _blurClears = new();

    private bool IsEnemyLike => is_Enemy || is_Bear;

    protected override void Awake()
    {
        if (IsEnemyLike)
        {
            enemy_Anim = GetComponent<EnemyAnimator>();
            enemy_Controller = GetComponent<EnemyController>();
            navAgent = GetComponent<NavMeshAgent>();
            enemyAudio = GetComponentInChildren<EnemyAudio>(includeInactive: true);
        }
        if (is_Player)
        {
            player_Stats = GetComponent<PlayerStats>();
            playerAudio = GetComponent<PlayerAudio>();
        }
        playerAnim = World.FindWithTag("Player")?.GetComponent<Animator>();
        blur_Obj = World.FindObjectOfType<RadialBlur>();
        _ownAnimator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        int due = _speedResets.TakeDue(World.Time);
        for (int i = 0; i < due; i++) ResetAnimSpeed();
        due = _blurClears.TakeDue(World.Time);
        for (int i = 0; i < due; i++) BlurNormal();
    }

    /// <summary>
    /// Deactivation drops the pending delayed calls but applies their ends at once: the flash is shared by the whole
    /// screen, so a body switched off within a quarter second of a hit (a death event turning it off) would otherwise
    /// leave the screen blurred for good, and its animator would come back at the slow-down speed.
    /// </summary>
    protected override void OnDisable()
    {
        if (_speedResets.Count > 0) ResetAnimSpeed();
        if (_blurClears.Count > 0) BlurNormal();
        _speedResets.Clear();
        _blurClears.Clear();
    }

    /// <summary>Wounds by <paramref name="damage"/>; a dead owner ignores it entirely.</summary>
    public void ApplyDamage(float damage)
    {
        if (is_Dead) return;
        health -= damage;

        if (is_Player)
        {
            if (Live.Is(player_Stats)) player_Stats.Display_HealthStats(health);
            if (Live.Is(playerAnim)) playerAnim.SetTrigger("Hit");
            if (Live.Is(playerAudio)) playerAudio.Play_HurtSound();
        }

        if (IsEnemyLike)
        {
            if (Live.Is(enemy_Anim)) enemy_Anim.GetHit();
            if (Live.Is(enemyAudio)) enemyAudio.Play_HurtSound();
            enemyHealthValue = health / FullHealth;
            if (Live.Is(enemyHealthBar))
            {
                enemyHealthBar.Transform.Parent?.GameObject.SetActive(true);
                enemyHealthBar.FillAmount = enemyHealthValue;
            }
            canEnemyAttack = false;
        }

        if (Live.Is(_ownAnimator))
        {
            _ownAnimator.Speed = HitSlowSpeed;
            _speedResets.Add(World.Time, Anim_SlowMo_Time);
        }

        CameraManager? cameras = CameraManager.Instance;
        if (Live.Is(cameras)) cameras.Shake();

        if (Live.Is(blur_Obj))
        {
            blur_Obj.blurAMount = HitFlashAmount;
            _blurClears.Add(World.Time, HitFlashSeconds);
        }

        if (health <= 0f)
        {
            // Marked dead before the death sequence runs, so a hit dealt from inside the death events is ignored
            // rather than killing a second time.
            is_Dead = true;
            PlayerDied();
        }

        OnReceiveDamageEvent.Invoke();
    }

    /// <summary>The death sequence of any owner (enemy, player or animal).</summary>
    public void PlayerDied()
    {
        if (IsEnemyLike)
        {
            if (Live.Is(_ownAnimator)) _ownAnimator.Speed = 1f;
            BoxCollider? box = GetComponent<BoxCollider>();
            if (Live.Is(box)) box.IsTrigger = false;
            Rigidbody? body = GetComponent<Rigidbody>();
            if (Live.Is(body)) body.AddTorque(-Transform.Forward * DeathTorque);
            if (Live.Is(enemy_Controller)) enemy_Controller.Enabled = false;
            if (Live.Is(navAgent)) navAgent.Enabled = false;
            if (Live.Is(enemy_Anim)) enemy_Anim.Dead();
            StartRoutine(DeadSound());
        }

        if (is_Player)
        {
            if (Live.Is(playerAudio)) playerAudio.Play_DeadSound();
            if (Live.Is(playerAnim)) playerAnim.SetTrigger("Dead");
            UIManager? ui = UIManager.Instance;
            if (Live.Is(ui)) ui.MissionFailed();
            else Log.Warning($"{this}: the player died with no UIManager in the scene; no failed screen");
            GameObject.Destroy(GameObject, PlayerRemovalDelay);
        }

        OnDeadEvent.Invoke();

        if (!CompareTag("Player") && eatAble)
        {
            Transform? meat = Transform.Find("Meat");
            if (meat is not null) meat.GameObject.SetActive(true);
            else Log.Warning($"{this}: eatAble but no child named \"Meat\"");
        }
    }

    /// <summary>Ends the hit slow-down.</summary>
    public void ResetAnimSpeed()
    {
        if (Live.Is(_ownAnimator)) _ownAnimator.Speed = 1f;
    }

    /// <summary>Ends the hit flash.</summary>
    public void BlurNormal()
    {
        if (Live.Is(blur_Obj)) blur_Obj.blurAMount = 0f;
    }

    /// <summary>Plays an enemy's death sound a moment after it falls.</summary>
    public IEnumerator DeadSound()
    {
        yield return new WaitForSeconds(DeadSoundDelay);
        if (Live.Is(enemyAudio)) enemyAudio.Play_DeadSound();
    }

    /// <summary>Scene event target: loads "SampleScene" in place of the current scene when the build has it.</summary>
    public void RestartGame()
    {
        if (!World.Scenes.Exists(RestartSceneName))
        {
            Log.Error($"{this}: scene \"{RestartSceneName}\" is not in the build; nothing loaded");
            return;
        }
        World.Scenes.LoadScene(RestartSceneName);
    }

    /// <summary>Scene or animation event target: deactivates the owner object.</summary>
    public void TurnOffGameObject() => GameObject.SetActive(false);
}
