using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Game;

/// <summary>
/// Attaches the game's state helpers to a controller's states in one line. The behaviour given is a template:
/// each animator running the controller gets its own copy, so timers and clip turns are per character.
/// <code>hands.AddState("Slap", slapClip).AddBehaviour(new PlayAudioClip { clip = slapSound, delayer = Delays.Seconds(0.1f) });</code>
/// </summary>
public static class StateBehaviours
{
    public static AnimatorState AddBehaviour(this AnimatorState state, PlayAudioClip template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return state.With(template.CopySettings);
    }

    public static AnimatorState AddBehaviour(this AnimatorState state, PlayParticle template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return state.With(template.CopySettings);
    }

    public static AnimatorState AddBehaviour(this AnimatorState state, UpdateParameter template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return state.With(template.CopySettings);
    }

    /// <summary>Plays <paramref name="clip"/> once, <paramref name="delaySeconds"/> after the state starts (if it still runs then).</summary>
    public static AnimatorState PlaysSound(this AnimatorState state, Engine.Audio.AudioClip clip, float delaySeconds = 0f)
        => state.AddBehaviour(new PlayAudioClip { clip = clip, delayer = Delays.Seconds(delaySeconds) });

    /// <summary>Sets a bool parameter as the state starts (or as <paramref name="condition"/> says).</summary>
    public static AnimatorState SetsBool(this AnimatorState state, string parameter, bool value, PlayCondition condition = PlayCondition.OnEnter)
        => state.AddBehaviour(new UpdateParameter { paramater = parameter, valueToUpdate = value, condition = condition });
}
