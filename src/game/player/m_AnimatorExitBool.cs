using Silverback.Platform.Animation;

namespace Silverback;

/// <summary>Animator state behaviour: clears a named bool of its animator when the state is left.</summary>
public sealed class m_AnimatorExitBool : StateMachineBehaviour
{
    public string BoolString = string.Empty;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetBool(BoolString, false);
}
