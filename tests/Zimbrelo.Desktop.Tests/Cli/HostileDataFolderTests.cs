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
