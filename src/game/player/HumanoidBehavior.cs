using Silverback.Platform;
using Silverback.Platform.Animation;

namespace Silverback;

/// <summary>
/// A character that can act: it plays named action states on its animator, remembers which trigger started the
/// current action and which animation-event table belongs to it, and falls back to its idle action on request.
/// The dialogue box shows <see cref="CharacterName"/> as the speaker.
/// </summary>
public sealed class HumanoidBehavior : Component
{
    /// <summary>Animator bool that is true while an action plays.</summary>
    public const string ActionParameter = "Action";

    /// <summary>The no-action state.</summary>
    public const string NoneState = "None";

    /// <summary>Cross-fade time (seconds, fixed time) into and out of an action.</summary>
    public const float FadeTime = 0.1f;

    /// <summary>The character's name, shown as the speaker of its conversations.</summary>
    public string CharacterName = string.Empty;

    /// <summary>The action the character performs when idle (started at start and on <see cref="SetDefaultState"/>).</summary>
    public ActionTrigger? DefaultAction;

    /// <summary>Animator state name of the current action.</summary>
    public string ActionPerforming = string.Empty;

    /// <summary>The trigger of the current action.</summary>
    public ActionTrigger? CurrentTrigger { get; set; }

    internal Animator? m_Animator;

    /// <summary>Event table of the current action, fed by the action clips' animation events.</summary>
    public AnimationEventTriggers? AnimationTriggers { get; set; }

    protected override void Start()
    {
        FindAnimator();
        SetDefaultState();
    }

    /// <summary>Starts an action: cross-fades to state <paramref name="action"/> and raises "Action".</summary>
    public void SetAction(string action, ActionTrigger? trigger)
    {
        ActionPerforming = action ?? string.Empty;
        CurrentTrigger = trigger;
        Animator? animator = FindAnimator();
        if (animator is null) return;
        animator.CrossFadeInFixedTime(ActionPerforming, FadeTime);
        animator.SetBool(ActionParameter, true);
    }

    /// <summary>Ends the current action: lowers "Action" and cross-fades to "None".</summary>
    public void StopAction()
    {
        Animator? animator = FindAnimator();
        if (animator is null) return;
        animator.SetBool(ActionParameter, false);
        animator.CrossFadeInFixedTime(NoneState, FadeTime);
    }

    /// <summary>Starts <see cref="DefaultAction"/> when there is one.</summary>
    public void SetDefaultState()
    {
        if (Live.Is(DefaultAction)) DefaultAction.SetAction();
    }

    /// <summary>Receiver of the action clips' animation events: forwards the name to the current event table.</summary>
    public void ActionEvents(string str)
    {
        AnimationEventTriggers? table = AnimationTriggers;
        if (Live.Is(table)) table.EventTrigger(str);
    }

    /// <summary>The animator on this object, found once (an action may be asked for before this component's start).</summary>
    private Animator? FindAnimator()
    {
        if (Live.Is(m_Animator)) return m_Animator;
        m_Animator = GetComponent<Animator>();
        if (m_Animator is null) Log.Error($"{this}: no Animator on the object; actions are not played");
        return m_Animator;
    }
}
