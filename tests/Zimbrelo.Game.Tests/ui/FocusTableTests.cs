/*
 * Each row builds a fresh game, brings up the screens named in a "+"-joined string, sends one key
 * or button through scripted input and compares what changed with the expected phrase. Changes are
 * gathered in a list that must hold exactly one entry, so a key answered by two screens fails as
 * surely as one that nobody answers. OnTheMainMenu boots the menu and opens screens through the
 * UIController. InTheRunner takes a RunnerRig to the wanted game state first and reads most
 * outcomes from the change of state. Both send the key through Press.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;
using Zimbrelo.Game.Tests.Runner;

namespace Zimbrelo.Game.Tests.UI;

/// <summary>
/// One table for who answers a key: each row opens a screen (and what lies over it), presses one key or gamepad
/// button, and names the one thing that happened. Only the top of the focus stack reacts.
/// </summary>
public class FocusTableTests
{
    /// <summary>
    /// Sends the key, steps until the script has played out, then gives the game three more frames
    /// to react.
    /// </summary>
    private static void Press(GameHost host, ScriptedInputSource input, string key)
    {
        // A name counts as a gamepad button only if it is longer than one letter and is not also a
        // keyboard key. "South" thus goes to the pad, while "P" and "Escape" go to the keyboard. A
        // name that is neither throws here and fails the row.
        if (ScriptParser.ParsePad(key) is { } pad && key.Length > 1 && ScriptParser.ParseKey(key) is null) input.Pad(pad);
        else input.Key(ScriptParser.ParseKey(key)!.Value);
        host.StepUntil(() => !input.Busy, 5);
        host.StepFrames(3);
    }

    [Theory]
    [InlineData("menu", "Escape", "asks to quit")]
    [InlineData("menu", "East", "asks to quit")]
    [InlineData("menu", "Enter", "loads Runner")]
    [InlineData("menu", "South", "loads Runner")]
    [InlineData("help", "Escape", "help closed")]
    [InlineData("help", "Enter", "help page 1")]
    [InlineData("help", "Right", "help page 1")]
    [InlineData("boards", "Escape", "boards closed")]
    [InlineData("boards", "Enter", "boards closed")]
    [InlineData("boards", "East", "boards closed")]
    [InlineData("news", "Escape", "news closed")]
    [InlineData("news", "Space", "news closed")]
    [InlineData("dialog", "Enter", "answered 0")]
    [InlineData("dialog", "Escape", "answered 1")]
    [InlineData("help+dialog", "Escape", "answered 1")]
    [InlineData("boards+dialog", "Enter", "answered 0")]
    [InlineData("news+dialog", "Escape", "answered 1")]
    public void OnTheMainMenu(string open, string key, string expected)
    {
        using var g = new GameTestHost();
        var input = new ScriptedInputSource();
        g.Host.InputSource = input;
        g.BootMenu();
        g.Host.StepFrames(60);
        var ui = g.Get<UIController>();
        // Scenes loaded during boot are dropped, so a load found after the key press was caused by
        // it.
        g.Loads.Clear();
        int? answer = null;
        using (g.Host.Enter())
        {
            // Parts open from left to right, so in "help+dialog" the dialog comes last and lies on
            // top.
            foreach (var part in open.Split('+'))
            {
                switch (part)
                {
                    case "help": ui.HelpButtonPressed(); break;
                    case "boards": LeaderboardsOverlay.Show(); break;
                    case "news": ui.NewsShow(); break;
                    case "dialog": ui.ShowMessage("Sair", "Tem certeza que deseja sair ?", null, ["Sim", "Não"], i => answer = i); break;
                }
            }
        }
        g.Host.StepFrames(30);
        var help = ui.helpingCanvas.GetComponent<Help>()!;

        Press(g.Host, input, key);
        g.Host.StepFrames(60); // a mode loads once the menu has slid away

        var happened = new List<string>();
        if (answer is { } a) happened.Add("answered " + a);
        // The quit question uses the same dialog box as the test's own message. Rows that opened
        // that message are left out here, or an unanswered one would pass for a quit question.
        if (ui.MessagDialogBox.IsOpen && answer is null && !open.Contains("dialog")) happened.Add("asks to quit");
        if (g.Loads.Count > 0) happened.Add("loads " + g.Loads[0]);
        // This is also checked when a dialog lies over help. If Escape got through to both, the
        // list would hold "answered 1" and "help closed" and the row would fail.
        if (open.Contains("help"))
        {
            if (!ui.helpingCanvas.activeSelf) happened.Add("help closed");
            else if (help.currentHelpIndex > 0) happened.Add("help page " + help.currentHelpIndex);
        }
        // Only an overlay that exists and is closed counts. A null from Find adds nothing to the
        // list.
        using (g.Host.Enter())
            if (open.Contains("boards") && LeaderboardsOverlay.Find() is { IsOpen: false }) happened.Add("boards closed");
        if (open.Contains("news") && !ui.newsPopup!.activeSelf) happened.Add("news closed");
        Assert.Equal([expected], happened.DefaultIfEmpty("nothing"));
    }

    /// <summary>
    /// The part before "+" picks the state: "start" stays on the start screen, the others begin a
    /// run with Play, and "continue" and "gameover" then crash it into an obstacle.
    /// </summary>
    [Theory]
    [InlineData("start", "Enter", "starts")]
    [InlineData("start", "South", "starts")]
    [InlineData("start", "Escape", "asks to leave")]
    [InlineData("start+boards", "Escape", "boards closed")]
    [InlineData("start+boards", "Enter", "boards closed")]
    [InlineData("running", "Escape", "pauses")]
    [InlineData("running", "Start", "pauses")]
    [InlineData("running", "Space", "jumps")]
    [InlineData("running", "South", "jumps")]
    [InlineData("running", "Enter", "nothing")]
    [InlineData("paused", "Escape", "resumes")]
    [InlineData("paused", "P", "resumes")]
    [InlineData("paused", "Enter", "resumes")] // the highlighted play button
    [InlineData("paused", "East", "resumes")]
    [InlineData("paused+dialog", "Escape", "answered 1")]
    [InlineData("continue", "Enter", "continues")]
    [InlineData("continue", "Escape", "declines")]
    [InlineData("continue", "East", "declines")]
    [InlineData("gameover", "Escape", "asks to leave")]
    [InlineData("gameover", "Enter", "count skipped")]
    public void InTheRunner(string open, string key, string expected)
    {
        using var r = new RunnerRig();
        int? answer = null;
        if (open.StartsWith("start")) r.Step(30);
        if (open.Contains("boards")) using (r.Host.Enter()) LeaderboardsOverlay.Show();
        if (open is "running" or "continue" or "gameover" || open.StartsWith("paused")) r.Play();
        if (open.StartsWith("paused")) using (r.Host.Enter()) r.Ui.RunningPauseGame();
        if (open.Contains("dialog")) using (r.Host.Enter()) r.Ui.ShowMessage("Sair", "Tem certeza que deseja sair ?", null, ["Sim", "Não"], i => answer = i);
        if (open is "continue" or "gameover")
        {
            // With no continues left the crash leads to the game over menu instead of the offer to
            // continue.
            if (open == "gameover") r.Inter.Continues = 0;
            var p = r.Control.transform.position;
            r.Box("Obstacle", new Vector3(p.X, 2f, p.Z + 6f), new Vector3(4f, 4f, 1f));
            Assert.True(r.StepUntil(() => r.Body.stumbled, 120), "the runner never hit the obstacle");
            var menu = open == "continue" ? r.Ui.RunningContinueMenu! : r.Ui.RunningGameOverMenu!;
            // The menu must be interactable before the key goes in, or the row would test the
            // transition and not the menu.
            Assert.True(r.StepUntil(() => menu.activeInHierarchy && menu.GetComponent<CanvasGroup>()!.interactable, 240), "the menu never settled");
        }
        r.Step(30);
        // The state and the control are kept from before the press, because continuing can replace
        // the RunningControl with a new one.
        var state = r.Control.State;
        var control = r.Control;

        Press(r.Host, r.Input, key);

        var happened = new List<string>();
        if (answer is { } a) happened.Add("answered " + a);
        if (r.Ui.MessagDialogBox.IsOpen && answer is null) happened.Add("asks to leave");
        // If another RunningControl is found, the run was replaced, and the new state is taken as
        // Idle whatever that control reports. From Continue this reads as "continues". If the
        // control is still the same and its state unchanged, the Continue mode in r.Inter gives
        // the same answer further down.
        var now = r.Game.Find<RunningControl>() is { } c && c != control ? GameState.Idle : r.Control.State;
        if (now != state)
            happened.Add((state, now) switch
            {
                (GameState.Menu, GameState.Running or GameState.Tutorial) => "starts",
                (GameState.Running, GameState.Paused) => "pauses",
                (GameState.Paused, GameState.Running) => "resumes",
                (GameState.Continue, GameState.GameOver) => "declines",
                (GameState.Continue, GameState.Idle) => "continues",
                _ => $"{state} -> {now}",
            });
        else if (state == GameState.Continue && r.Inter.Mode == GameMode.Continue) happened.Add("continues");
        // A jump leaves the state at Running, so it can only be seen in the animator.
        if (state == GameState.Running && now == GameState.Running && r.Control.animator!.GetCurrentAnimatorStateInfo(0).IsName("Jump")) happened.Add("jumps");
        using (r.Host.Enter())
            if (open.Contains("boards") && LeaderboardsOverlay.Find() is { IsOpen: false }) happened.Add("boards closed");
        // A finished count is not reported while the dialog is open, so Escape on the game over
        // menu yields just "asks to leave".
        if (state == GameState.GameOver && r.Ui.RunningGameOverDistanceCountdownText!.finished && !r.Ui.MessagDialogBox.IsOpen) happened.Add("count skipped");
        Assert.Equal([expected], happened.DefaultIfEmpty("nothing"));
    }
}
