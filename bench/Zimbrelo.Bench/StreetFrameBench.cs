using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Bench;

/// <summary>
/// Headless frames of a full runner street: a dozen scenario blocks with their layouts and traffic on the
/// move. "steady" holds the character still with every vehicle driving slowly, so no block is laid or
/// removed; "a second of running" is sixty frames at play speed, with the block laid in that second.
/// </summary>
[MemoryDiagnoser]
public class StreetFrameBench
{
    private GameHost _steady = null!;
    private GameHost _running = null!;
    private Runner _runner = null!;

    private sealed class Runner : Behaviour, IStreetRunner
    {
        public int runnerState { get; set; } = 4;
        public float runningSpeed { get; set; } = 4f;
        public float currentSpeed { get; private set; }
        public bool moves = true;

        protected internal override void Update()
        {
            if (!moves) return;
            transform.position += new Vector3(0, 0, Time.deltaTime * runningSpeed * 10f);
            currentSpeed = runningSpeed * 10f;
        }
    }

    private static GameHost Street(out Runner runner, out Spawner spawner)
    {
        var host = new GameHost(new GameHostOptions { Seed = 5 }) { FrameClock = new FixedFrameClock(60) };
        using var _ = host.Enter();
        runner = new GameObject("Runner").AddComponent<Runner>();
        spawner = StreetBuilder.Build();
        spawner.createObstacles = true;
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _steady = Street(out var still, out var spawner);
        still.moves = false;
        using (_steady.Enter())
        {
            _steady.StepFrames(2);
            // Every vehicle of the street on the move, slowly enough to keep driving for the whole run.
            foreach (var g in spawner.GetComponentsInChildren<TrafficBlockGeneric>())
                foreach (var line in g.lines)
                {
                    if (line.car is { } car) car.speed = 0.5f;
                    line.distanceToPlay = 1e6f;
                }
            _steady.StepFrames(120);
            var blocks = spawner.GetComponentsInChildren<ScenarioBlock>();
            var moving = spawner.GetComponentsInChildren<Car>().Count(c => c.canMove && !c.collided);
            if (blocks.Count(b => b.obstacleCreated) < 10 || moving < 5)
                throw new InvalidOperationException($"street not full: {blocks.Length} blocks, {moving} vehicles driving");
            Console.WriteLine($"// steady street: {blocks.Length} blocks, {blocks.Count(b => b.obstacleCreated)} with layouts, {moving} vehicles driving");
        }

        _running = Street(out _runner, out _);
        using (_running.Enter()) _running.StepFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _steady.Dispose();
        _running.Dispose();
    }

    [Benchmark(Description = "street frame, steady")]
    public void Steady() => _steady.Step();

    [Benchmark(Description = "street, a second of running (60 frames)")]
    public void SecondOfRunning() => _running.StepFrames(60);
}
