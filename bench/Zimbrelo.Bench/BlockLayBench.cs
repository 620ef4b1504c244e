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
        _host = RunnerBenchHost.Create();
        RunnerBenchHost.StartRun(_host);
        using (_host.Enter())
        {
            var spawner = Spawner.Instance ?? throw new InvalidOperationException("no spawner");
            _block = spawner.threeLaneScenarioBlockPrefabs[0];
            var generic = _block.GetComponent<ScenarioBlock>()!.genericBlockPrefab!.GetComponent<TrafficBlockGeneric>()!;
            _orange = generic.orange ?? throw new InvalidOperationException("no orange template");
            // Far behind the street, where nothing the game runs can meet the copies.
            _parent = new GameObject("bench lays").transform;
            _parent.position = new Vector3(0, 0, -100_000);
        }
        _layout = new BlockAsset("bench", BlockFile.Write(SampleLayouts.Editor12()));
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
