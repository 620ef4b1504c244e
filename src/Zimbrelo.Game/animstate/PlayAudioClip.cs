using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game;

/// <summary>
/// Plays a sound from an animation state on the audio source of the animated object: once after a delay from the
/// state's start (<see cref="PlayCondition.OnEnter"/>), every <see cref="frequencyTimer"/> period while it runs
/// (<see cref="PlayCondition.OnUpdate"/>) or as it is left (<see cref="PlayCondition.OnExit"/>). Several clips
/// take turns, and the turn carries over to the next visit.
/// </summary>
public sealed class PlayAudioClip : StateMachineBehaviour
{
    public bool useMultiple;
    public AudioClip? clip;
    public AudioClip?[]? clips;
    public PlayCondition condition = PlayCondition.OnEnter;
    public Delayer delayer = new();
    public Timer frequencyTimer = new();

    private AudioSource? _source;
    private int _clipIndex;
    private bool _valid;
    private Action? _execute;
    private bool _hooked;

    public override void OnActivated(Animator animator)
    {
        if (_hooked) return;
        _execute ??= Execute;
        delayer.OnComplete += _execute;
        frequencyTimer.onComplete += _execute;
        _hooked = true;
    }

    public override void OnDeactivated(Animator animator)
    {
        if (!_hooked) return;
        delayer.OnComplete -= _execute;
        frequencyTimer.onComplete -= _execute;
        _hooked = false;
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Validate(animator, stateInfo);
        delayer.Reset();
        frequencyTimer.Reset();
        frequencyTimer.loops = true;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (condition == PlayCondition.OnUpdate) frequencyTimer.Update();
        else if (condition == PlayCondition.OnEnter) delayer.Update();
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (condition == PlayCondition.OnExit) Execute();
    }

    /// <summary>Checks the source and clips; a misconfigured behaviour stays silent until its state starts again with good settings.</summary>
    public void Validate(Animator animator, AnimatorStateInfo stateInfo)
    {
        _valid = false;
        var owner = animator.gameObject.name;
        if (_source is null || EngineObject.IsDestroyed(_source)) _source = animator.GetComponent<AudioSource>();
        if (_source is null)
        {
            Debug.LogWarning($"{owner}.PlayAudioClip: No AudioSource found on {owner}.");
            return;
        }
        if (useMultiple)
        {
            if (clips is null || clips.Length == 0)
            {
                Debug.LogWarning($"{owner}.PlayAudioClip: No AudioClips added.");
                return;
            }
        }
        else if (clip is null)
        {
            Debug.LogWarning($"{owner}.PlayAudioClip: No AudioClip added.");
            return;
        }
        _valid = true;
    }

    /// <summary>Plays the clip (or the next of the clips) once, over whatever the source already plays.</summary>
    public void Execute()
    {
        if (!_valid || _source is null) return;
        AudioClip? next;
        if (useMultiple)
        {
            if (clips is not { Length: > 0 } list) return;
            next = list[_clipIndex % list.Length];
            _clipIndex++;
        }
        else next = clip;
        _source.PlayOneShot(next);
    }

    /// <summary>A copy with the same settings for another animator: its own timers, turn and source.</summary>
    public PlayAudioClip CopySettings() => new()
    {
        useMultiple = useMultiple,
        clip = clip,
        clips = clips is null ? null : (AudioClip?[])clips.Clone(),
        condition = condition,
        delayer = delayer.CopySettings(),
        frequencyTimer = (Timer)frequencyTimer.CopySettings(),
    };
}
