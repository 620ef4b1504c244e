using Zimbrelo.Desktop.Cli;
using Zimbrelo.Tests.Support;

namespace Zimbrelo.Desktop.Tests.Cli;

/// <summary>
/// The files a start reads (the script, settings.json, remote-config.json, the store) replaced by what a tester
/// leaves there: a start never waits on a pipe or reads a device, and says plainly what it refused.
/// </summary>
public sealed class HostileDataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-hostile-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Make(string kind, string path)
    {
        switch (kind)
        {
            case "named pipe": HostileFiles.NamedPipe(path); break;
            case "/dev/zero": HostileFiles.DeviceLink(path, "/dev/zero"); break;
            case "/dev/urandom": HostileFiles.DeviceLink(path, "/dev/urandom"); break;
            case "sparse 1 TiB": HostileFiles.Sparse(path, 1L << 40); break;
            default: throw new ArgumentException(kind);
        }
    }

    private (int Code, string Out, string Err) Launch(string? script = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = HostileFiles.Within(TimeSpan.FromSeconds(120), () => GameLauncher.Launch(new LaunchOptions
        {
            Headless = true,
            Frames = 90,
            DataDir = _dir,
            ScriptPath = script,
        }, stdout, stderr), "the start");
        return (code, stdout.ToString(), stderr.ToString());
    }

    // The store file is a pipe, or the whole data folder is read-only: the start neither waits nor crashes, the
    // scripted pref lands in memory with a warning, and the file on disk keeps what it held.
    [SkippableTheory]
    [InlineData("named pipe")]
    [InlineData("read-only folder")]
    public void AStoreThatCannotBeWrittenMakesAScriptedPrefAWarningNotACrash(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and mounts are a Linux matter here");
        var script = Path.Combine(_dir, "s.txt");
        File.WriteAllText(script, "pref HighScore int 5\nwait 2\ndump\n");
        using var fs = kind == "read-only folder" ? TinyFileSystem.TryMount(512) : null;
        var data = _dir;
        if (kind == "named pipe") HostileFiles.NamedPipe(Path.Combine(_dir, "store.db"));
        else
        {
            Skip.If(fs is null, "no tmpfs can be mounted here");
            data = fs!.Root;
            using (var s = Zimbrelo.Engine.SqliteStore.Open(Path.Combine(data, "store.db"))) s.SetInt("HighScore", 3677);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            fs.MakeReadOnly();
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = HostileFiles.Within(TimeSpan.FromSeconds(120), () => GameLauncher.Launch(new LaunchOptions
        {
            Headless = true, Frames = 30, DataDir = data, ScriptPath = script,
        }, stdout, stderr), "the start");
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("warning: script: pref HighScore is kept for this run only", stdout.ToString());
        Assert.Contains("\"HighScore\":5", stdout.ToString());
        if (fs is not null)
        {
            using var kept = Zimbrelo.Engine.SqliteStore.OpenOrRecover(Path.Combine(data, "store.db"), null);
            Assert.Equal(3677, kept.GetInt("HighScore"));
        }
    }

    /// <summary>
    /// Every file of the data folder that a run reads or writes, replaced by what a tester leaves there, with the
    /// words the log must use about it (null: the thing is harmless there, e.g. a huge regular file appended to).
    /// A scripted run goes from the menu into the runner and plays a little; it must end on its own.
    /// </summary>
    public static TheoryData<string, string, string?> DataFolderTable => new()
    {
        { "store.db", "named pipe", "named pipe" },
        { "store.db", "/dev/zero", "device" },
        { "store.db", "sparse 1 TiB", "moved to" },
        { "leaderboards.db", "named pipe", "named pipe" },
        { "leaderboards.db", "/dev/urandom", "device" },
        // This run sends no analytics event; the engine's tests check the warning of a refused one.
        { "analytics.jsonl", "named pipe", null },
        { "analytics.jsonl", "/dev/zero", null },
        { "analytics.jsonl", "sparse 1 TiB", null },
        { "remote-config.json", "named pipe", "named pipe" },
        { "Resources/RunningLevels/Table/ThreeLaneStraight/SuperEasy_01.txt", "named pipe", "named pipe" },
        { "Resources/RunningLevels/Table/ThreeLaneStraight/Easy_01.txt", "/dev/urandom", "device" },
        { "Resources/RunningLevels/ThreeLane/SuperEasy_01.txt", "sparse 1 TiB", null },
    };

    [SkippableTheory]
    [MemberData(nameof(DataFolderTable))]
    public void EveryFileOfTheDataFolderMayBeHostileAndTheRunStillPlays(string file, string kind, string? said)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as files are a Unix matter");
        var path = Path.Combine(_dir, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Make(kind, path);
        var script = Path.Combine(_dir, "s.txt");
        File.WriteAllText(script, "pref TutorialPlayed int 1\nwait 120\nclick MenuShowRunningMode\nwait 240\nclick RunningStartGame\nwait 240\ndump\nquit\n");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = HostileFiles.Within(TimeSpan.FromSeconds(120), () => GameLauncher.Launch(new LaunchOptions
        {
            Headless = true, DataDir = _dir, ScriptPath = script,
        }, stdout, stderr), $"{file} as {kind}");
        var log = stdout.ToString();
        Assert.True(code == 0, $"{file} as {kind}: exit {code}: {stderr}");
        Assert.DoesNotContain("error:", log);
        var dump = System.Text.Json.JsonDocument.Parse(log.Split('\n').Last(l => l.StartsWith('{'))).RootElement;
        Assert.Equal("Runner", dump.GetProperty("activeScene").GetString());
        Assert.True(int.Parse(dump.GetProperty("labels").GetProperty("RunningDistanceText").GetString()!) > 100, "the run did not go on");
        if (said is not null)
        {
            var name = Path.GetFileName(file);
            Assert.True(log.Split('\n').Any(l => l.Contains("warning") && l.Contains(name) && l.Contains(said)), $"{file} as {kind}: no warning names it: {log}");
        }
        // The hostile thing is where it was; only a damaged store is moved aside (and kept).
        if (kind == "named pipe") Assert.False(Zimbrelo.Engine.OutsideFile.IsRegularFile(path));
        if (kind == "sparse 1 TiB" && file != "store.db") Assert.True(new FileInfo(path).Length >= 1L << 40);
        if (file == "store.db" && kind == "sparse 1 TiB") Assert.Single(Directory.GetFiles(_dir, "store.db.corrupt-*"));
    }

    public static TheoryData<string, string> Kinds => new()
    {
        { "named pipe", "named pipe" },
        { "/dev/zero", "device" },
        { "/dev/urandom", "device" },
        { "sparse 1 TiB", "larger than" },
    };

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void AScriptThatIsNotAFileStopsTheStartWithExitTwo(string kind, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as files are a Unix matter");
        var script = Path.Combine(_dir, "s.txt");
        Make(kind, script);
        var (code, _, err) = Launch(script);
        Assert.Equal(2, code);
        Assert.Contains("--script", err);
        Assert.Contains(reason, err);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void ASettingsFileThatIsNotAFileStopsTheStartNamingIt(string kind, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as files are a Unix matter");
        Make(kind, Path.Combine(_dir, "settings.json"));
        var (code, _, err) = Launch();
        Assert.Equal(2, code);
        Assert.Contains("settings.json", err);
        Assert.Contains(reason, err);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void ARemoteConfigThatIsNotAFileIsIgnoredWithAWarningAndTheMenuRuns(string kind, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as files are a Unix matter");
        Make(kind, Path.Combine(_dir, "remote-config.json"));
        var (code, stdout, err) = Launch();
        Assert.True(code == 0, err);
        var warning = stdout.Split('\n').FirstOrDefault(l => l.Contains("remote-config.json") && l.Contains("warning"));
        Assert.True(warning is not null, stdout);
        Assert.Contains(reason, warning);
    }
}
