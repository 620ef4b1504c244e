using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Game;
using Zimbrelo.Game.Levels;
using Zimbrelo.Game.Tests.Levels;

namespace Zimbrelo.Bench;

/// <summary>
/// What a block lay costs in the game's Runner scene during play: a scenario block copied from the spawner's
/// first three-lane template, then the same block with the editor's twelve-cell layout built on it (vehicles,
/// obstacles, rows of oranges, cross traffic), and one orange. Each copy is destroyed at once, so the street the
/// game is playing is left as it was.
/// </summary>
[MemoryDiagnoser]
public class BlockLayBench
{
    private GameHost _host = null!;
    private GameObject _block = null!;
    private GameObject _orange = null!;
    private BlockAsset _layout = null!;
    private Transform _parent = null!;

    [GlobalSetup]
    public void Setup()
    {
        var options = new GameHostOptions { Seed = 1, Headless = true };
        options.Settings[RunnerAutopilot.Setting] = "on";
        _host = new GameHost(options) { FrameClock = new FixedFrameClock(60) };
        ZimbreloGame.Install(_host);
        using (_host.Enter())
        {
            PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
            _host.Scenes.LoadNow(RunnerScene.Name);
        }
        if (!_host.StepUntil(() => Control()?.State == GameState.Menu, 600)) throw new InvalidOperationException("the runner did not reach its menu");
        using (_host.Enter())
        {
            UIController.Instance!.RunningStartGame();
            var spawner = Spawner.Instance ?? throw new InvalidOperationException("no spawner");
            _block = spawner.threeLaneScenarioBlockPrefabs[0];
            var generic = _block.GetComponent<ScenarioBlock>()!.genericBlockPrefab!.GetComponent<TrafficBlockGeneric>()!;
            _orange = generic.orange ?? throw new InvalidOperationException("no orange template");
            // Far behind the street, where nothing the game runs can meet the copies.
            _parent = new GameObject("bench lays").transform;
            _parent.position = new Vector3(0, 0, -100_000);
        }
        _layout = new BlockAsset("bench", BlockFile.Write(SampleLayouts.Editor12()));
        _host.StepFrames(600);
    }

    private RunningControl? Control()
    {
        using (_host.Enter()) return RunningControl.Instance;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "a scenario block")]
    public void Block()
    {
        using var _ = _host.Enter();
        EngineObject.DestroyImmediate(EngineObject.Instantiate(_block, _parent));
    }

    [Benchmark(Description = "a scenario block with its layout")]
    public void BlockWithLayout()
    {
        using var _ = _host.Enter();
        var copy = EngineObject.Instantiate(_block, _parent);
        copy.GetComponent<ScenarioBlock>()!.CreateObstacle(_layout);
        EngineObject.DestroyImmediate(copy);
    }

    [Benchmark(Description = "an orange")]
    public void Orange()
    {
        using var _ = _host.Enter();
        EngineObject.DestroyImmediate(EngineObject.Instantiate(_orange, _parent));
    }
}
