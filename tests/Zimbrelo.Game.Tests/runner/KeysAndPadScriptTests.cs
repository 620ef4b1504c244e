using System.Text.Json;
using Zimbrelo.Engine;

namespace Zimbrelo.Game.Tests.Runner;

/// <summary>
/// tests/runner-keys.script and tests/runner-pad.script play the runner from the main menu to the game over and back
/// with the keyboard alone and with gamepad buttons alone: every screen on the way answers them.
/// </summary>
public class KeysAndPadScriptTests
{
    private static string Runner(JsonElement d) => d.GetProperty("state").GetProperty("RunningControl").GetProperty("State").GetString()!;
    private static string[] Focus(JsonElement d) => d.GetProperty("focus").EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Theory]
    [InlineData("runner-keys.script")]
    [InlineData("runner-pad.script")]
    public void TheRunnerPlaysFromTheMainMenuToTheGameOverAndBack(string script)
    {
        var run = RunnerFlowScriptTests.Play(SystemLanguage.Portuguese, script);
        Assert.DoesNotContain(run.Log, l => l.StartsWith("script:", StringComparison.Ordinal));
        var d = run.Dumps;
        Assert.Equal(7, d.Count);

        Assert.Equal("Menu", Runner(d[0])); // the main menu's highlighted "Corre, zuco!"
        Assert.Equal(["RunnerDesktopInput", "RunningMenuPanel"], Focus(d[0]));
        Assert.Equal("Running", Runner(d[1])); // the start menu's, then the tutorial steered to its end
        Assert.Equal("Continue", Runner(d[2]));
        Assert.Equal("RunningContinueMenu", Focus(d[2])[^1]);
        Assert.Equal("GameOver", Runner(d[3])); // the offer declined
        var distance = d[3].GetProperty("state").GetProperty("GameDatabaseController").GetProperty("runningDistance").GetInt32();
        Assert.Equal(distance.ToString(), d[4].GetProperty("labels").GetProperty("RunningGameOverDistanceCountdownText").GetString());
        Assert.Equal("Sair", d[5].GetProperty("dialog").GetProperty("title").GetString());
        Assert.Equal("MainMenu", d[6].GetProperty("activeScene").GetString());
        Assert.Equal(["MenuMode"], Focus(d[6]));
    }
}
