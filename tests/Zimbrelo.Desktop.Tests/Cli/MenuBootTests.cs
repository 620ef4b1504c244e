using System.Text.Json;

namespace Zimbrelo.Desktop.Tests.Cli;

public class MenuBootTests
{
    private static (JsonElement dump, string log) Boot(params string[] extra)
    {
        var script = Path.GetTempFileName();
        try
        {
            File.WriteAllText(script, "wait 90\ndump\nquit\n");
            var (code, stdout, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(60), ["--headless", "--script", script, .. extra]);
            Assert.True(code == 0, stderr);
            var line = stdout.Split('\n').First(l => l.StartsWith('{'));
            return (JsonDocument.Parse(line).RootElement, stdout);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Theory]
    [InlineData("pt", null, "Corre, zuco!", null, "Face Tracking is not supported.")]
    [InlineData("en", null, "Run, Vumbo!", null, "Face Tracking is not supported.")]
    [InlineData("en", "simulated", "Run, Vumbo!", "Vumbo Face Filter", "Face Tracking is supported FacePose: True")]
    public void TheMenuBootsWithTheSharedScenesInOrderInThePlayersLanguage(string lang, string? face, string runner, string? faceLabel, string logLine)
    {
        var (dump, log) = face is null ? Boot("--lang", lang) : Boot("--lang", lang, "--face", face);

        Assert.Equal(new[] { "MainMenu", "Database", "InterScene", "UI" }, dump.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToArray());
        Assert.Equal("Menu", dump.GetProperty("state").GetProperty("UIController").GetProperty("Mode").GetString());
        var labels = dump.GetProperty("labels");
        Assert.Equal(runner, labels.GetProperty("MenuRunnerLabel").GetString());
        Assert.Equal(faceLabel, labels.TryGetProperty("MenuFaceLabel", out var f) ? f.GetString() : null);
        Assert.Contains(logLine, log);
    }
}
