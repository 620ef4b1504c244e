using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Runner;

/// <summary>
/// Once the player has taken a continue, confirmed a restart or confirmed leaving, the runner's menus stay on screen
/// while the loading cover comes in. A second press there (a double click, Enter pressed twice, Esc) changes nothing:
/// one continue is spent for one continue, a continued run is not recorded as over, and the scene asked for loads.
/// (Leaving the runner has no such moment: the previous scene replaces it at once.)
/// </summary>
public class RunnerMenusUnderTheLoadingCoverTests
{
    public static TheoryData<string, string> Cases => new()
    {
        // what the player confirmed, what they pressed in the next frame
        { "continue", "key Enter" },
        { "continue", "click AdWatchRunning" },
        { "continue", "key Escape" },
        { "continue", "click RunningGameOver" },
        { "restart from the game over", "key Escape" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASecondPressWhileTheLoadingCoverComesInChangesNothing(string confirmed, string second)
    {
        using var p = new RunnerPlayer(tutorialPlayed: true);
        Confirm(p, confirmed);
        var before = p.Control;
        var state = before.State;

        p.Say(second);
        p.Host.StepFrames(2);
        var d = p.Dump();
        Assert.Equal(JsonValueKind.Null, d.GetProperty("dialog").ValueKind);
        Assert.Equal(state, before.State);
        Assert.Equal(confirmed == "continue" ? 2 : 3, Inter(p).Continues);

        if (confirmed == "continue")
        {
            Assert.True(p.Host.StepUntil(() => p.Game.Find<RunningControl>() is { State: GameState.Running } c && c != before, 400),
                "the continued run did not start");
            Assert.Equal((GameMode.Continue, 2), (Inter(p).Mode, Inter(p).Continues));
            Assert.Equal(0, p.Game.Get<GameDatabaseController>().HighScore);
        }
        else
            Assert.True(p.Host.StepUntil(() => p.Game.Find<RunningControl>() is { State: GameState.Menu } c && c != before, 400),
                "the runner was not reloaded into its menu");
    }

    private static InterSceneController Inter(RunnerPlayer p)
    {
        using (p.Host.Enter()) return InterSceneController.Instance;
    }

    private static void Confirm(RunnerPlayer p, string what)
    {
        p.FromTheMainMenu();
        p.Host.StepFrames(60);
        if (what == "continue")
        {
            p.Crash();
            Assert.True(p.ClickWhenShown("AdWatchRunning"), "the continue offer never let its button be pressed");
            return;
        }
        using (p.Host.Enter()) InterSceneController.Instance.Continues = 0;
        p.Crash();
        Assert.True(p.ClickWhenShown("RunningRestartGame"), "the game over never let \"Reiniciar\" be pressed");
        p.Host.StepFrames(1);
        p.Game.Press(0);
    }
}
