/*
 * Starts the running loop through the RunningControlChild on the animator's own object; without
 * that component nothing happens.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Game;

/// <summary>On the "Running" state: the running loop.</summary>
public sealed class RunningState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.gameObject.GetComponent<RunningControlChild>()?.PlayRunningAudio();
}
