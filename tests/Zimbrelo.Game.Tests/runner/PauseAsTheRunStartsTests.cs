using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Runner;

/// <summary>
/// A pause asked for in the very first frames of a run, before or while the run's transition brings in its HUD, as
/// a player meets it: from the main menu, into the tutorial, after a continue, after a restart from the game over,
/// and again right after a resume. Whatever the order, a paused game shows its pause menu, which has the keys, and
/// resuming gives a running game with the HUD up and no menu left over it.
/// </summary>
public class PauseAsTheRunStartsTests
{
    /// <summary>For the continue: the pause is asked for while the loading cover still hides the street.</summary>
    private const int UnderTheCover = 0;

    public static TheoryData<string, bool, string, int> Cases => new()
    {
        // route, tutorial already played, how the pause is asked for, frame of the run's start it comes in
        { "menu", true, "key P", 1 },
        { "menu", true, "key Escape", 1 },
        { "menu", true, "pad Start", 1 },
        { "menu", true, "focus lost", 1 },
        { "menu", true, "key P", 2 },
        { "menu", true, "focus lost", 2 },
        { "menu", true, "pad Start", 3 },
        { "menu", false, "key P", 1 },
        { "menu", false, "focus lost", 1 },
        { "menu", false, "key Escape", 2 },
        { "continue", true, "key P", 1 },
        { "continue", true, "pad Start", 1 },
        { "continue", true, "focus lost", 1 },
        { "continue", true, "key Escape", 2 },
        { "continue", true, "focus lost", UnderTheCover },
        { "restart", true, "key P", 1 },
        { "restart", true, "focus lost", 1 },
        { "restart", false, "pad Start", 1 },
        { "resume", true, "key P", 1 },
        { "resume", true, "focus lost", 1 },
        { "resume", false, "key Escape", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APauseInTheFirstFramesOfARunShowsThePauseMenuAndResumesIntoTheRun(string route, bool tutorialPlayed, string how, int frame)
    {
        using var p = new RunnerPlayer(tutorialPlayed);
        var playing = route switch
        {
            "menu" => p.FromTheMainMenu(),
            "continue" => p.AfterAContinue(frame == UnderTheCover),
            "restart" => p.AfterARestart(),
            _ => p.AfterAResume(),
        };
        p.Host.StepFrames(Math.Max(frame, 1) - 1);
        p.Say(how);
        if (frame == UnderTheCover)
            Assert.True(p.Host.StepUntil(() => p.Control.State != GameState.ComingFromContinue, 300), "the run never started after the continue");
        p.Host.StepFrames(10);

        var paused = p.Dump();
        Assert.Equal("Paused", Runner(paused));
        Assert.Equal(0, paused.GetProperty("timeScale").GetDouble());
        Assert.Equal("RunningPauseMenu", Focus(paused)[^1]);
        Assert.Equal("Pausa", Label(paused, "RunningPauseTitle"));
        using (p.Host.Enter()) Assert.Equal(1f, p.Ui.RunningPauseMenu!.GetComponent<CanvasGroup>()!.alpha);
        var distance = p.Distance;

        // Resumed as it was paused: the same key or button again, or the pause menu's own button once the window
        // has the focus back.
        if (how == "focus lost") p.Say("focus gained");
        p.Say(how == "focus lost" ? "click RunningResumeGame" : how);
        p.Host.StepFrames(60);

        var resumed = p.Dump();
        Assert.Equal(playing.ToString(), Runner(resumed));
        Assert.Equal(1, resumed.GetProperty("timeScale").GetDouble());
        Assert.Equal("RunnerDesktopInput", Focus(resumed)[^1]);
        var labels = resumed.GetProperty("labels");
        foreach (var gone in new[] { "RunningPauseTitle", "RunningRecordLabel", "RunningTitleTop", "RunningContinueTitle" })
            Assert.False(labels.TryGetProperty(gone, out _), $"{gone} is still on screen over the run");
        Assert.True(labels.TryGetProperty("RunningDistanceText", out _), "the run's counters are not on screen");
        using (p.Host.Enter())
            Assert.True(p.Host.Scenes.FindByName("RunningHud")!.GetComponent<CanvasGroup>()!.alpha >= 0.95f, "the HUD did not come in");
        if (playing == GameState.Running) Assert.True(p.Distance > distance, "the run does not count on after the resume");
    }

    [Fact]
    public void APauseKeyUnderTheLoadingCoverAfterAContinueIsRefusedAndTheRunStartsAsUsual()
    {
        using var p = new RunnerPlayer(tutorialPlayed: true);
        p.AfterAContinue(underTheCover: true);
        p.Say("key P");
        Assert.Equal(GameState.ComingFromContinue, p.Control.State);
        Assert.True(p.Host.StepUntil(() => p.Control.State != GameState.ComingFromContinue, 300), "the run never started after the continue");
        p.Host.StepFrames(30);

        var d = p.Dump();
        Assert.Equal(("Running", 1.0, "RunnerDesktopInput"), (Runner(d), d.GetProperty("timeScale").GetDouble(), Focus(d)[^1]));
        Assert.False(d.GetProperty("labels").TryGetProperty("RunningPauseTitle", out _));
    }

    private static string Runner(JsonElement d) => d.GetProperty("state").GetProperty("RunningControl").GetProperty("State").GetString()!;

    private static string[] Focus(JsonElement d) => d.GetProperty("focus").EnumerateArray().Select(e => e.GetString()!).ToArray();

    private static string Label(JsonElement d, string name) =>
        d.GetProperty("labels").TryGetProperty(name, out var v) ? v.GetString()! : $"(no {name} on screen)";
}
