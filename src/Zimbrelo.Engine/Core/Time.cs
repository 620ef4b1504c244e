namespace Zimbrelo.Engine;

/// <summary>The game clock as game code reads it; resolves to the host stepping on this thread.</summary>
public static class Time
{
    private static GameClock C => GameHost.Current.Clock;

    /// <summary>Seconds of the current frame, scaled; inside a fixed step, the fixed step.</summary>
    public static float deltaTime => C.inFixedTimeStep ? C.fixedDeltaTime * (C.timeScale > 0 ? 1 : 0) : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float smoothDeltaTime => C.smoothDeltaTime;
    public static float fixedDeltaTime
    {
        get => C.fixedDeltaTime;
        set => C.fixedDeltaTime = value;
    }
    public static float time => C.inFixedTimeStep ? C.fixedTime : C.time;
    public static double timeAsDouble => C.timeAsDouble;
    public static float unscaledTime => C.unscaledTime;
    public static float fixedTime => C.fixedTime;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;
    public static float timeScale
    {
        get => C.timeScale;
        set => C.timeScale = Math.Max(0f, value);
    }
}
