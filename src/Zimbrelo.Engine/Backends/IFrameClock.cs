namespace Zimbrelo.Engine;

/// <summary>Tells the host how long the frame that is starting lasted; called once at the start of every frame.</summary>
public interface IFrameClock
{
    double NextFrameSeconds();
}

/// <summary>A fixed frame time: headless runs and tests, so a run replays exactly.</summary>
public sealed class FixedFrameClock(double fps = 60) : IFrameClock
{
    public double Fps { get; } = fps <= 0 ? 60 : fps;
    public double NextFrameSeconds() => 1.0 / Fps;
}
