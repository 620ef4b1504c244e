namespace Zimbrelo.Game.Levels;

/// <summary>The runner's game states by number, as <see cref="IStreetRunner.runnerState"/> reports them.</summary>
internal static class RunnerStates
{
    public const int Idle = 0;
    public const int Menu = 1;
    public const int Tutorial = 2;
    public const int ComingFromContinue = 3;
    public const int Running = 4;
    public const int Paused = 5;
    public const int Continue = 6;
    public const int GameOver = 7;
    public const int Testing = 8;

    /// <summary>Looks the runner up again until it is there (it may come with a scene loaded later).</summary>
    public static IStreetRunner? Find(ref IStreetRunner? cached)
    {
        if (cached is Zimbrelo.Engine.EngineObject eo && !Zimbrelo.Engine.EngineObject.IsDestroyed(eo)) return cached;
        cached = Zimbrelo.Engine.EngineObject.FindObjectOfType<IStreetRunner>();
        return cached;
    }
}
