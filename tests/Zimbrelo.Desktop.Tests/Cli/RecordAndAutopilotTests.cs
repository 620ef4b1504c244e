using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Desktop.Tests.Cli;

public class RecordAndAutopilotTests
{
    private static JsonElement LastDump(string stdout) =>
        JsonDocument.Parse(stdout.Split('\n').Last(l => l.StartsWith('{'))).RootElement;

    private static string StateOf(JsonElement dump) => dump.GetProperty("state").GetRawText();

    [SkippableFact]
    public void AWindowSessionRecordedReplaysHeadlesslyToTheSameState()
    {
        Skip.IfNot(DesktopTestSupport.HasDisplay, "no display (window tests run under xvfb-run)");
        var dir = Directory.CreateTempSubdirectory("zimbrelo-record-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var setup = Path.Combine(dir, "setup.txt");
            // Other window tests open windows on the same display and take its focus now and then: with the pause on
            // focus loss off, the session runs on whichever window has it (the focus lines are recorded all the same).
            File.WriteAllText(setup, "pref TutorialPlayed int 1\npref SettingsPauseOnFocusLoss int 0\nquit\n");
            var (code, _, err) = DesktopTestSupport.Run(TimeSpan.FromSeconds(60), "--headless", "--data-dir", data, "--script", setup);
            Assert.True(code == 0, err);

            // The player's session: a tap on the play button, then keys, in a window whose frames vary in length.
            var play = PlayButtonAt(375, 812);
            var session = Path.Combine(dir, "session.txt");
            File.WriteAllText(session, string.Format(CultureInfo.InvariantCulture,
                "wait 90\ntap {0:0.#} {1:0.#}\nwait 120\nkey Left\nwait 30\nkey Up\nwait 45\nkey Right\nwait 20\ndump\nquit\n", play.X, play.Y));
            var recording = Path.Combine(dir, "recording.txt");
            var (wcode, window, werr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(120),
                "--scene", "Runner", "--seed", "4", "--lang", "pt", "--size", "375x812", "--data-dir", data, "--script", session, "--record", recording);
            Assert.True(wcode == 0, window + werr);
            var recorded = File.ReadAllText(recording);
            Assert.StartsWith("# replay: zimbrelo --headless --seed 4 --fps 60 --size 375x812 --scene Runner --lang pt", recorded);
            Assert.Contains("pref TutorialPlayed int 1", recorded);
            var windowDump = LastDump(window);
            Assert.Equal("Running", windowDump.GetProperty("state").GetProperty("RunningControl").GetProperty("State").GetString());

            var replay = Path.Combine(dir, "replay.txt");
            File.WriteAllText(replay, recorded + "dump\n");
            var (rcode, headless, rerr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(60),
                "--headless", "--seed", "4", "--fps", "60", "--size", "375x812", "--scene", "Runner", "--lang", "pt", "--script", replay);
            Assert.True(rcode == 0, rerr);
            var replayed = LastDump(headless);
            Assert.Equal(windowDump.GetProperty("frame").GetInt32(), replayed.GetProperty("frame").GetInt32());
            Assert.Equal(StateOf(windowDump), StateOf(replayed));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void AWindowFittedToTheMonitorRecordsItsOwnSizeInTheReplayHeader()
    {
        Skip.IfNot(DesktopTestSupport.HasDisplay, "no display (window tests run under xvfb-run)");
        var dir = Directory.CreateTempSubdirectory("zimbrelo-record-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var session = Path.Combine(dir, "session.txt");
            File.WriteAllText(session, $"wait 5\nscreenshot {shot}\nquit\n");
            var recording = Path.Combine(dir, "recording.txt");
            var (code, stdout, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(60),
                "--data-dir", Path.Combine(dir, "data"), "--script", session, "--record", recording);
            Assert.True(code == 0, stdout + stderr);
            var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Contains($" --size {img.Width}x{img.Height} ", File.ReadLines(recording).First());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Where the runner menu's play button sits on a screen of this size, found the way the game lays it out.
    private static Vector2 PlayButtonAt(int w, int h)
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = w, ScreenHeight = h, Headless = true });
        ZimbreloGame.Install(host);
        using (host.Enter()) host.Scenes.LoadNow(RunnerScene.Name);
        Assert.True(host.StepUntil(() => host.Scenes.FindObjectOfType<RunningControl>(false) is { State: GameState.Menu }, 300));
        host.StepFrames(60);
        using (host.Enter())
        {
            var button = host.Scenes.FindObjectsOfType<Button>(false).Single(b => b.name == "RunningStartGame");
            var corners = new Vector3[4];
            ((RectTransform)button.transform).GetWorldCorners(corners);
            return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        }
    }

    [Fact]
    public void TheAutopilotKeepsARunGoingWhereTheSameStreetStopsAnUnsteeredRunner()
    {
        var script = Path.GetTempFileName();
        try
        {
            File.WriteAllText(script, "pref TutorialPlayed int 1\nwait 60\nclick RunningStartGame\nwait 1500\ndump\nquit\n");
            string Run(params string[] extra)
            {
                // A street the autopilot clears for the whole script: it does not clear every street yet (a jump
                // straight into an oncoming vehicle behind the obstacle still catches it on some seeds).
                var (code, stdout, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(90), ["--headless", "--scene", "Runner", "--seed", "2", "--script", script, .. extra]);
                Assert.True(code == 0, stderr);
                return LastDump(stdout).GetProperty("state").GetProperty("RunningControl").GetProperty("State").GetString()!;
            }

            Assert.Equal("Continue", Run());
            Assert.Equal("Running", Run("--autopilot"));
        }
        finally
        {
            File.Delete(script);
        }
    }
}
