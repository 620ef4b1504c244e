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
        var code = HostileFiles.Within(TimeSpan.FromSeconds(60), () => GameLauncher.Launch(new LaunchOptions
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
        var code = HostileFiles.Within(TimeSpan.FromSeconds(60), () => GameLauncher.Launch(new LaunchOptions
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
