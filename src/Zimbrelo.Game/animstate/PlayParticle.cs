using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Rendering.Particles;

namespace Zimbrelo.Game;

/// <summary>Starts a new copy of a particle effect at the animated object (plus an offset) from an animation state; the effect's own settings end it.</summary>
public sealed class PlayParticle : StateMachineBehaviour
{
    public PlayCondition condition = PlayCondition.OnEnter;
    /// <summary>The effect copied each time; nothing is spawned without one.</summary>
    public ParticleSystem? particle;
    public Vector3 offset;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (condition == PlayCondition.OnEnter) playParticles(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (condition == PlayCondition.OnUpdate) playParticles(animator);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (condition == PlayCondition.OnExit) playParticles(animator);
    }

    public void playParticles(Animator animator)
    {
        if (particle is null || EngineObject.IsDestroyed(particle)) return;
        var copy = EngineObject.Instantiate(particle, animator.transform.position + offset, Quaternion.Identity);
        // Templates are kept switched off in the scene; the copy is the one that plays.
        copy.gameObject.SetActive(true);
        copy.Play();
    }

    public PlayParticle CopySettings() => new() { condition = condition, particle = particle, offset = offset };
}
