using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Bench.Services;

/// <summary>What the online services cost a frame when nothing arrives: the pump and a routine's poll.</summary>
[MemoryDiagnoser]
public class ServicesPumpBench
{
    private readonly Action<LogLevel, string> _sink = static (_, _) => { };
    private HttpOnlineServices _http = null!;
    private LocalOnlineServices _local = null!;
    private ServiceTask _fetch = null!;

    [GlobalSetup]
    public void Setup()
    {
        _local = new LocalOnlineServices(dataDir: null);
        // Nothing listens there; the pump never waits on the network.
        _http = new HttpOnlineServices(new Uri("http://127.0.0.1:9"), new HttpServicesOptions { MessagePollInterval = TimeSpan.FromHours(1) });
        _http.Messaging.MessageReceived += static _ => { };
        _fetch = _local.RemoteConfig.FetchAsync(TimeSpan.Zero);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _local.Dispose();
    }

    [Benchmark]
    public void PumpLocal() => _local.Pump(_sink);

    [Benchmark]
    public void PumpHttp() => _http.Pump(_sink);

    /// <summary>A headless frame's services work with no fetch under way: the wait finds nothing to wait for.</summary>
    [Benchmark]
    public void HeadlessPumpHttp()
    {
        _http.AwaitAnswers();
        _http.Pump(_sink);
    }

    [Benchmark]
    public bool PollFetchAndInfo() => _fetch.IsCompleted && _local.RemoteConfig.Info.LastFetchStatus == FetchStatus.Success;
}
