using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;

namespace Zimbrelo.Bench;

/// <summary>The host's cost per frame: a frame with 10,000 updating behaviours, and an empty frame.</summary>
[MemoryDiagnoser]
public class HostFrameBench
{
    private GameHost _host = null!;
    private GameHost _empty = null!;

    private sealed class Spinner : Behaviour
    {
        private float _angle;
        protected internal override void Update() => _angle += Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new GameHost();
        _host = new GameHost();
        for (var i = 0; i < 10_000; i++) new GameObject("s" + i).AddComponent<Spinner>();
        // Warm up past Start and the first compaction.
        _host.StepFrames(10);
        _empty.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Description = "frame, 10,000 behaviours")]
    public void Frame10000() => _host.Step();

    [Benchmark(Baseline = true, Description = "frame, empty host")]
    public void FrameEmpty() => _empty.Step();
}
