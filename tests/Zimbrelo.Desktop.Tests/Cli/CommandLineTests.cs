using System.Text.Json;
using Zimbrelo.Desktop.Cli;

namespace Zimbrelo.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Theory]
    [InlineData("--fps 0", "--fps must be between 1 and 1000")]
    [InlineData("--fps 5000", "--fps must be between 1 and 1000")]
    [InlineData("--frames -3", "--frames must be 0 or more")]
    [InlineData("--lang de", "--lang must be pt or en")]
    [InlineData("--size 100", "--size must be WxH")]
    [InlineData("--size 10x10", "--size must be WxH")]
    [InlineData("--script /nonexistent/s.txt", "no such file")]
    [InlineData("--script /tmp", "is a folder, not a script file")]
    [InlineData("--windowed --fullscreen", "cannot both be given")]
    [InlineData("--services-url ftp://x", "--services-url must be an absolute http or https URL")]
    [InlineData("--face kinect", "--face must be simulated or webcam")]
    [InlineData("--headless --record /tmp/session.txt", "--record records a window session")]
    [InlineData("--record /nonexistent-folder/session.txt", "--record: no such folder")]
    [InlineData("--record /tmp", "--record must name a file")]
    [InlineData("--fps abc", "--fps must be a whole number (got 'abc')")]
    [InlineData("--seed 1.5", "--seed must be a whole number")]
    [InlineData("--seed 99999999999", "--seed must be a whole number")]
    [InlineData("--frames 1e3", "--frames must be a whole number")]
    [InlineData("--fps", "--fps needs a value")]
    [InlineData("--headless --data-dir", "--data-dir needs a value")]
    [InlineData("--bogus", "unknown option or argument '--bogus'")]
    [InlineData("stray", "unknown option or argument 'stray'")]
    [InlineData("--data-dir /etc/hostname", "--data-dir: '/etc/hostname' is a file, not a folder")]
    public void BadValuesAreRefusedBeforeAnythingStarts(string args, string message) => Refused(args.Split(' '), message);

    // An empty folder name crashed a headless run and quietly meant the player's real folder in a window.
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyDataFolderIsRefused(string value) => Refused(["--headless", "--data-dir", value], "--data-dir must name a folder");

    [SkippableFact]
    public void ARecordingOntoANamedPipeIsRefused()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes as files are a Unix matter");
        var dir = Directory.CreateTempSubdirectory("zimbrelo-record-").FullName;
        try
        {
            var pipe = Path.Combine(dir, "session.txt");
            Zimbrelo.Tests.Support.HostileFiles.NamedPipe(pipe);
            Refused(["--record", pipe], "is a pipe or a device, not a file");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Refused(string[] args, string message)
    {
        var err = new StringWriter();
        var launched = false;
        var code = CommandLine.Run(args, _ => { launched = true; return 0; }, TextWriter.Null, err);
        Assert.Equal(2, code);
        Assert.False(launched);
        Assert.Contains(message, err.ToString());
        // One plain line: no parser type names, no page of help.
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("System.", err.ToString());
    }

    [Fact]
    public void GoodValuesReachTheLauncher()
    {
        LaunchOptions? got = null;
        var code = CommandLine.Run(["--headless", "--fps", "30", "--frames", "10", "--seed", "9", "--lang", "en", "--size", "540x1170", "--scene", "Runner"],
            o => { got = o; return 0; }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.NotNull(got);
        Assert.True(got!.Headless);
        Assert.Equal(30, got.Fps);
        Assert.Equal(10, got.Frames);
        Assert.Equal(9, got.Seed);
        Assert.Equal("en", got.Lang);
        Assert.Equal((540, 1170), got.Size);
        Assert.Equal("Runner", got.Scene);
    }

    [Fact]
    public void AHeadlessRunWithADumpPrintsTheMainMenu()
    {
        var script = Path.GetTempFileName();
        try
        {
            File.WriteAllText(script, "wait 60\ndump\n");
            var (code, stdout, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--script", script);
            Assert.True(code == 0, stderr);
            var dump = stdout.Split('\n').First(l => l.StartsWith('{'));
            var scenes = JsonDocument.Parse(dump).RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString());
            Assert.Contains("MainMenu", scenes);
            Assert.Matches(@"^\[\d+\] ", stdout.Split('\n')[0]);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void AnUnknownSceneIsAClearError()
    {
        var (code, _, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "1", "--scene", "Nowhere");
        Assert.Equal(2, code);
        Assert.Contains("no scene 'Nowhere'", stderr);
        Assert.Contains("MainMenu", stderr);
    }
}
