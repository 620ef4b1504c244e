using System.Text.Json;

namespace Zimbrelo.Desktop.Tests.Cli;

/// <summary>The face filter through the program itself: the menu's button, the simulated camera, and what `dump` says about it.</summary>
public class FaceFilterRunTests
{
    [Theory]
    [InlineData("simulated", "Tracking", true)]
    [InlineData(null, "NoCamera", false)]
    public void TheFilterOpensFromTheMenuAndDumpTellsTheCameraAndTheGrimaces(string? face, string camera, bool tracking)
    {
        var script = Path.GetTempFileName();
        try
        {
            // Without a face source the menu has no button: the scene is opened directly.
            File.WriteAllText(script, face is null ? "wait 200\ndump\nquit\n" : "wait 90\nclick StateStartFaceAR\nwait 300\ndump\nquit\n");
            string[] args = face is null
                ? ["--headless", "--scene", "FaceAR", "--script", script]
                : ["--headless", "--face", face, "--script", script];
            var (code, stdout, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(60), args);
            Assert.True(code == 0, stderr);
            var dump = JsonDocument.Parse(stdout.Split('\n').First(l => l.StartsWith('{'))).RootElement;
            Assert.Equal("FaceAR", dump.GetProperty("activeScene").GetString());
            var state = dump.GetProperty("state");
            var fc = state.GetProperty("FaceController");
            Assert.Equal(camera, fc.GetProperty("Camera").GetString());
            Assert.Equal(tracking, fc.GetProperty("Tracking").GetBoolean());
            Assert.Equal(face ?? "none", fc.GetProperty("Source").GetString());
            Assert.Equal(tracking, fc.TryGetProperty("Pose", out _));
            Assert.Equal(tracking, state.TryGetProperty("AnimateFace", out var head));
            if (tracking)
            {
                Assert.True(head.GetProperty("Grimaces").GetInt32() >= 1);
                Assert.Matches("^Grimace(0[1-9]|1[01])$", head.GetProperty("Grimace").GetString());
            }
            Assert.Contains(face is null ? "face tracking: no camera" : "face tracking: Tracking", stdout);
        }
        finally
        {
            File.Delete(script);
        }
    }
}
