using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game.Tests.animstate;

/// <summary>
/// A character at 60 fps whose controller idles in "Idle" and plays "Act" (of a given length) on the trigger "Go",
/// going back to "Idle" when it ends. The state helpers under test sit on "Act".
/// </summary>
internal sealed class StateRig : IDisposable
{
    public const int Fps = 60;

    public StateRig(float actSeconds, Action<AnimatorState> attach, bool withSource = true)
    {
        Host = new GameHost(new GameHostOptions { Headless = true });
        Host.Log.AddSink(e => { if (e.Level == LogLevel.Warning) Warnings.Add(e.Message); });
        Controller = new AnimatorController("Character").AddTrigger("Go").AddBool("Busy");
        var idle = Controller.baseLayer.AddState("Idle").Loop();
        Act = Controller.baseLayer.AddState("Act").Length(actSeconds);
        attach(Act);
        idle.To(Act).When("Go");
        Act.To(idle).ExitTime(1f);
        Character = new GameObject("Character");
        if (withSource) Source = Character.AddComponent<AudioSource>();
        Animator = Character.AddComponent<Animator>();
        Animator.runtimeAnimatorController = Controller;
        Host.Step();
    }

    public GameHost Host { get; }
    public AnimatorController Controller { get; }
    public AnimatorState Act { get; }
    public GameObject Character { get; }
    public AudioSource? Source { get; }
    public Animator Animator { get; }
    public List<string> Warnings { get; } = new();

    public bool InAct => Animator.GetCurrentAnimatorStateInfo(0).IsName("Act");

    /// <summary>A clip long enough to still sound when a test looks.</summary>
    public static AudioClip Clip(string name) => AudioClip.Create(name, 44100 * 30, 1, 44100);

    /// <summary>Triggers "Act" and steps until the character is back in "Idle"; returns the frames "Act" ran.</summary>
    public int Visit(int maxFrames = 600)
    {
        Animator.SetTrigger("Go");
        var frames = 0;
        Host.Step();
        while (InAct && frames < maxFrames)
        {
            Host.Step();
            frames++;
        }
        Host.Step();
        return frames;
    }

    /// <summary>The clips sounding on the source, oldest first.</summary>
    public List<string> Played()
    {
        var list = new List<string>();
        for (var i = 0; i < Source!.oneShotCount; i++) list.Add(Source.GetOneShotClip(i).name);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
