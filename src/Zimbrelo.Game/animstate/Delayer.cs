namespace Zimbrelo.Game;

/// <summary>A delay counted in seconds or in frames, as <see cref="delayType"/> says; both timers share the callbacks.</summary>
public sealed class Delayer
{
    public DelayType delayType = DelayType.Time;
    public Timer timer = new();
    public FrameTimer frameTimer = new();

    /// <summary>Reading gives the seconds timer's callbacks; writing sets those of both timers.</summary>
    public Action? OnComplete
    {
        get => timer.onComplete;
        set
        {
            timer.onComplete = value;
            frameTimer.onComplete = value;
        }
    }

    public void Reset()
    {
        timer.Reset();
        frameTimer.Reset();
    }

    public void Update()
    {
        if (delayType == DelayType.Frame) frameTimer.Update();
        else timer.Update();
    }

    /// <summary>A fresh delayer with the same settings and no callbacks.</summary>
    public Delayer CopySettings() => new()
    {
        delayType = delayType,
        timer = (Timer)timer.CopySettings(),
        frameTimer = (FrameTimer)frameTimer.CopySettings(),
    };
}
