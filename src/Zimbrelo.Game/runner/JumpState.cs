using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Game;

/// <summary>On the "Jump" state: the jump sound, and the running loop again once the jump is past its top.</summary>
public sealed class JumpState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.gameObject.GetComponent<RunningControlChild>()?.PlayJumpAudio();

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.normalizedTime > 0.5f) animator.gameObject.GetComponent<RunningControlChild>()?.PlayRunningAudio();
    }
}
