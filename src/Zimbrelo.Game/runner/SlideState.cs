/*
 * Plays the slide clip from the RunningControlChild on the animator's own object, cutting off
 * whatever its source was playing.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Game;

/// <summary>On the slide states: the slide sound.</summary>
public sealed class SlideState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.gameObject.GetComponent<RunningControlChild>()?.PlaySlideAudio();
}
