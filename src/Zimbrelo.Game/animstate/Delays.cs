namespace Zimbrelo.Game;

/// <summary>Shorthands for the delays controller definitions give their state helpers.</summary>
public static class Delays
{
    public static Delayer Seconds(float seconds) => new() { delayType = DelayType.Time, timer = new Timer { time = seconds } };

    public static Delayer Frames(int frames) => new() { delayType = DelayType.Frame, frameTimer = new FrameTimer { frame = frames } };

    /// <summary>A timer that fires every <paramref name="seconds"/> (the period of an <see cref="PlayCondition.OnUpdate"/> sound).</summary>
    public static Timer Every(float seconds) => new() { time = seconds, loops = true };
}
