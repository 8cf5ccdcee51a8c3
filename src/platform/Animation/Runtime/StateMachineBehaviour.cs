namespace Silverback.Platform.Animation;

/// <summary>Logic attached to an animator state in the controller data. The animator calls it when its
/// state is entered (a transition into it starts), on every animation step while the state is playing
/// (also during transitions into or out of it), and when the state is left (the transition out ends).</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
