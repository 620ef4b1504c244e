namespace Zimbrelo.Engine.Animation;

/// <summary>
/// Script attached to an animator state. Each animator running the controller has its own instance, so a
/// behaviour may keep state of its own. During the animation update of a frame the animator calls
/// <see cref="OnStateEnter"/> when the state starts (at the start of a blend into it), <see cref="OnStateUpdate"/>
/// on every later frame while it plays, and <see cref="OnStateExit"/> when it is left (at the end of a blend out
/// of it). A state entered and left within one update sees enter then exit. <see cref="OnActivated"/> and
/// <see cref="OnDeactivated"/> tell when the animator starts and stops running (enabled and active, or not).
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnActivated(Animator animator) { }

    public virtual void OnDeactivated(Animator animator) { }

    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
