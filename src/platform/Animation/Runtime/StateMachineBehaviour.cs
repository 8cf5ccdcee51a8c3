namespace Silverback.Platform.Animation;

/// <summary>Logic attached to an animator state in the controller data. The animator calls it when its
/// state is entered (in the step a transition into it starts), on every later animation step while the
/// state plays (also during transitions into or out of it), and when the state is left (in the step the
/// transition out of it ends, instead of an update).</summary>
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
