using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Game;

/// <summary>On the slap states of the hands: the hand hits only during the swing.</summary>
public sealed class SlapCollision : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.gameObject.GetComponent<HandsController>()?.TurnCollider(true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.gameObject.GetComponent<HandsController>()?.TurnCollider(false);
}
