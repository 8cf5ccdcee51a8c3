using Silverback.Platform;
using Silverback.Platform.Animation;

namespace Silverback;

/// <summary>Turns the enemy machine's decisions (and its health's hits and death) into animator parameters.</summary>
public sealed class EnemyAnimator : Component
{
    public const string WalkParameter = "Walk";
    public const string RunParameter = "Run";
    public const string AttackTrigger = "Attack";
    public const string DeadTrigger = "Dead";

    /// <summary>The three hit reactions, drawn one at random per hit.</summary>
    private static readonly string[] HitTriggers = { "Hit", "Hit2", "Hit3" };

    /// <summary>The "Hit index : n" log lines, built once so a hit does not format a string.</summary>
    private static readonly string[] HitLines = { "Hit index : 0", "Hit index : 1", "Hit index : 2" };

    /// <summary>The animator on the same object.</summary>
    public Animator? anim;

    protected override void Awake() => anim = GetComponent<Animator>();

    public void Walk(bool value) => anim?.SetBool(WalkParameter, value);

    public void Run(bool value) => anim?.SetBool(RunParameter, value);

    public void Attack() => anim?.SetTrigger(AttackTrigger);

    public void Dead() => anim?.SetTrigger(DeadTrigger);

    /// <summary>Fires "Hit", "Hit2" or "Hit3", chosen uniformly, and logs which.</summary>
    public void GetHit()
    {
        int index = World.Random.Range(0, HitTriggers.Length);
        anim?.SetTrigger(HitTriggers[index]);
        Log.Info(HitLines[index]);
    }
}
