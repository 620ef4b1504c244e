using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>A headless host at 60 frames a second with a stand-in runner, entered for the test's thread.</summary>
internal sealed class StreetFixture : IDisposable
{
    public readonly GameHost Host;
    public readonly FakeRunner Runner;
    private readonly IDisposable _scope;

    public StreetFixture(int state = 4, string? dataDir = null, int seed = 1)
    {
        Host = new GameHost(new GameHostOptions { DataDir = dataDir, Seed = seed }) { FrameClock = new FixedFrameClock(60) };
        _scope = Host.Enter();
        Runner = new GameObject("Runner").AddComponent<FakeRunner>();
        Runner.runnerState = state;
    }

    public void Frames(int n) => Host.StepFrames(n);

    public void Seconds(float s) => Host.StepFrames((int)MathF.Round(s * 60));

    /// <summary>A vehicle alone on the street, built from the game's templates like a layout builds it.</summary>
    public static TrafficBlockElement Cell(TrafficBlockObstacleType type, int line, int column,
        TrafficBlockObstacleMovement movement = TrafficBlockObstacleMovement.Still,
        TrafficBlockDirection direction = TrafficBlockDirection.Forward, float distanceToPlay = 0, int speed = 10, int length = 40,
        int zOffset = 0, params (int r, int c)[] oranges)
    {
        var e = new TrafficBlockElement
        {
            create = true, obstacleType = type, line = line, column = column, obstacleMovement = movement, direction = direction,
            distanceToPlay = distanceToPlay, speed = speed, length = length, zOffset = zOffset,
        };
        foreach (var (r, c) in oranges) e.oranges[r, c] = true;
        return e;
    }

    public static TrafficBlock Layout(params TrafficBlockElement[] cells) => new() { elements = cells };

    public void Dispose()
    {
        _scope.Dispose();
        Host.Dispose();
    }
}

/// <summary>The game's street built once per test host: templates, spawner and table.</summary>
internal static class Street
{
    /// <summary>Builds the street without letting its spawner start (tests drive blocks by hand).</summary>
    public static (Spawner spawner, GameObject generic) Templates()
    {
        var spawner = StreetBuilder.Build();
        spawner.enabled = false;
        return (spawner, spawner.threeLaneScenarioBlockPrefabs[0].GetComponent<ScenarioBlock>()!.genericBlockPrefab!);
    }

    /// <summary>A scenario block copied from the three-lane template at z, as the spawner places one.</summary>
    public static ScenarioBlock Block(Spawner spawner, float z = 0)
    {
        var go = EngineObject.Instantiate(spawner.threeLaneScenarioBlockPrefabs[0], new Vector3(0, 0, z), Quaternion.Identity);
        return go.GetComponent<ScenarioBlock>()!;
    }
}
