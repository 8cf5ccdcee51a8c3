using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;

namespace Silverback;

/// <summary>
/// The gorilla's four-blow combo on the "Fire1" button: accepted presses are at least half a second apart and
/// fire "Attack1".."Attack4"; after the fourth blow, or when no press is accepted for longer than
/// <see cref="resetTime"/>, "Reset" ends the combo. Animation events of the attack clips switch the hand damage
/// volumes on and off through <see cref="TurnOnAttackPoint"/> and <see cref="TurnOffAttackPoint"/>.
/// Runs on its own frame hook, not through the dispatcher.
/// </summary>
public sealed class AttackInputs : Component
{
    /// <summary>Shortest spacing, in seconds, between two accepted presses.</summary>
    public const float InputSpacing = 0.5f;

    public List<string> animList = new() { "Attack1", "Attack2", "Attack3", "Attack4", "Reset" };
    public Animator? anim;
    public int comboNum;
    public float reset;
    public float resetTime;
    public float delay_Before_Next_Input = InputSpacing;
    public GameObject? attack_Point_RH;
    public GameObject? attack_Point_LH;
    public AudioSource? sword_A_Source;
    public AudioSource? Kick_A_Source;

    private const string IsAttacking = "IsAttacking";
    private const string ResetTrigger = "Reset";

    protected override void Start()
    {
        if (!(resetTime >= InputSpacing))
        {
            Log.Warning($"{this}: resetTime {resetTime} is below {InputSpacing}; the combo could never reach its second blow, so {InputSpacing} is used");
            resetTime = InputSpacing;
        }
        if (animList.Count < 4) Log.Error($"{this}: animList needs the four attack triggers, has {animList.Count}");
    }

    protected override void Update()
    {
        bool press = Input.GetButtonDown(VirtualInput.Fire1);
        if (press && comboNum <= 3 && delay_Before_Next_Input >= InputSpacing && comboNum < animList.Count)
        {
            if (Live.Is(anim))
            {
                anim.ResetTrigger("Attack1");
                anim.ResetTrigger("Attack2");
                anim.ResetTrigger("Attack3");
                anim.ResetTrigger("Attack4");
                anim.ResetTrigger(ResetTrigger);
                anim.SetBool(IsAttacking, true);
                anim.SetTrigger(animList[comboNum]);
            }
            delay_Before_Next_Input = 0f;
            comboNum++;
            reset = 0f;
        }

        if (comboNum < 1) return;
        float dt = Time.DeltaTime;
        if (delay_Before_Next_Input < InputSpacing) delay_Before_Next_Input += dt;
        reset += dt;
        if (reset > resetTime)
        {
            EndCombo();
        }
        else if (comboNum >= 4)
        {
            EndCombo();
            delay_Before_Next_Input = InputSpacing;
        }
    }

    private void EndCombo()
    {
        if (Live.Is(anim))
        {
            anim.SetTrigger(ResetTrigger);
            anim.SetBool(IsAttacking, false);
        }
        comboNum = 0;
    }

    /// <summary>Animation event: "RH" or "LH" switches that hand's damage volume on; other names do nothing.</summary>
    public void TurnOnAttackPoint(string n) => Point(n)?.SetActive(true);

    /// <summary>Animation event: "RH" or "LH" switches that hand's damage volume off; other names do nothing.</summary>
    public void TurnOffAttackPoint(string n) => Point(n)?.SetActive(false);

    private GameObject? Point(string n) => n switch
    {
        "RH" => Live.OrNull(attack_Point_RH),
        "LH" => Live.OrNull(attack_Point_LH),
        _ => null,
    };
}
