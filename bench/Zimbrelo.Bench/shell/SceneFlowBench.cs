/*
 * Times idle menu frames, a forced reload of the runner scene, and player-centred leaderboard
 * queries. Setup boots two separate hosts, so reloading one leaves the other's menu alone, and
 * fills two in-memory boards that are read with the same query: one crowded with players, one
 * holding a single player's many runs.
 */
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Engine.GameServices;
using Zimbrelo.Game;

namespace Zimbrelo.Bench.Shell;

/// <summary>An idle frame of the booted main menu (must not allocate), a full runner reload, and the local board's queries.</summary>
[MemoryDiagnoser]
public class SceneFlowBench
{
    private GameHost _menu = null!;
    private GameHost _runner = null!;
    private LocalLeaderboards _boards = null!;
    private LocalLeaderboards _solo = null!;
    private LeaderboardQuery _query;

    [GlobalSetup]
    public void Setup()
    {
        _menu = new GameHost();
        ZimbreloGame.Install(_menu);
        _menu.Scenes.LoadNow(ZimbreloGame.FirstScene);
        _menu.StepFrames(300); // booted, cover faded out

        _runner = new GameHost();
        ZimbreloGame.Install(_runner);
        _runner.Scenes.LoadNow(RunnerScene.Name);
        _runner.StepFrames(10);

        _boards = LocalLeaderboards.OpenInMemory();
        // Gives each of 200 ids ten scores below 10000; i = 2 scores 15838 % 10000 = 5838, so
        // scores do not arrive in sorted order.
        for (var i = 0; i < 2000; i++) _boards.Submit("Distancia", $"p{i % 200}", $"P{i % 200}", (i * 7919) % 10000);
        _boards.Submit("Distancia", _boards.PlayerId, "Me", 5000);
        _solo = LocalLeaderboards.OpenInMemory();
        // 7919 shares no factor with 10000, so these 5000 scores are all different.
        for (var i = 0; i < 5000; i++) _solo.Submit("Distancia", _solo.PlayerId, "Me", (i * 7919) % 10000);
        _query = new LeaderboardQuery("Distancia", LeaderboardStart.PlayerCentered, 1, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _menu.Dispose();
        _runner.Dispose();
        _boards.Dispose();
        _solo.Dispose();
    }

    [Benchmark]
    public void MenuIdleFrame() => _menu.Step();

    [Benchmark]
    public void RunnerForcedReloadUntilReady()
    {
        using var _ = _runner.Enter();
        // Looked up on every call, because the reload replaces the scene and the control found
        // last time goes with it.
        var control = _runner.Scenes.FindObjectOfType<RunningControl>(false)!;
        control.CallSceneAsync(RunnerScene.Name, "Carregando", LoadSceneMode.Single, null, forceReload: true);
        _runner.StepFrames(6);
    }

    [Benchmark]
    public LeaderboardScores PlayerCentredBestOf200Players() => _boards.Load(_query, _boards.PlayerId);

    /// <summary>The usual local case: one player, years of runs.</summary>
    [Benchmark]
    public LeaderboardScores PlayerCentredBestOf5000SoloRuns() => _solo.Load(_query, _solo.PlayerId);
}
