using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Game;

/// <summary>Sets a bool parameter of the state machine from an animation state: as it starts, every frame while it runs, or as it is left.</summary>
public sealed class UpdateParameter : StateMachineBehaviour
{
    /// <summary>Name of the bool parameter.</summary>
    public string paramater = "";
    public bool valueToUpdate;
    public PlayCondition condition = PlayCondition.OnEnter;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (condition == PlayCondition.OnEnter) animator.SetBool(paramater, valueToUpdate);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (condition == PlayCondition.OnUpdate) animator.SetBool(paramater, valueToUpdate);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (condition == PlayCondition.OnExit) animator.SetBool(paramater, valueToUpdate);
    }

    public UpdateParameter CopySettings() => new() { paramater = paramater, valueToUpdate = valueToUpdate, condition = condition };
}
