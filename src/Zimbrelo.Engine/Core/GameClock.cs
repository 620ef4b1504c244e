namespace Zimbrelo.Engine;

/// <summary>The host's clock: game time (scaled), real time, frame count and the fixed step.</summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 1f / 3f;

    private double _time;
    private double _realtime;
    private double _fixedAccumulator;
    private double _fixedTime;

    public float timeScale { get; set; } = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float smoothDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public int frameCount { get; private set; }
    public bool inFixedTimeStep { get; internal set; }
    public const int DefaultTargetFrameRate = 60;

    public int targetFrameRate { get; set; } = DefaultTargetFrameRate;

    public float time => (float)_time;
    public double timeAsDouble => _time;
    public float unscaledTime => (float)_realtime;
    public float realtimeSinceStartup => (float)_realtime;
    public double realtimeSinceStartupAsDouble => _realtime;
    public float fixedTime => (float)_fixedTime;

    /// <summary>Starts a frame that lasted <paramref name="realDelta"/> real seconds.</summary>
    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        frameCount++;
        _realtime += realDelta;
        unscaledDeltaTime = (float)Math.Min(realDelta, MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * Math.Max(0f, timeScale);
        _time += deltaTime;
        _fixedAccumulator += deltaTime;
        smoothDeltaTime = smoothDeltaTime == 0 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * 0.2f;
    }

    /// <summary>True while another fixed step is due in this frame.</summary>
    internal bool TakeFixedStep()
    {
        // A tiny tolerance keeps 50 Hz steps from slipping a frame through rounding.
        if (_fixedAccumulator + 1e-9 < fixedDeltaTime) return false;
        _fixedAccumulator -= fixedDeltaTime;
        _fixedTime += fixedDeltaTime;
        return true;
    }
}
