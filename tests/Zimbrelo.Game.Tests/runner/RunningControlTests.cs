/*
 * Plays the runner scene through RunnerRig and checks steering, jumps, slides, the distance
 * counter, pausing, sounds and restarting. Each test builds its own rig and, except where a state
 * is forced by hand, calls Play first so that the character is steering before input arrives.
 * Swipe and Key step frames themselves until the input has been played, so explicit Step calls
 * come on top of those. Lanes are numbered -1, 0 and 1 from left to right.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Runner;

public class RunningControlTests
{
    [Fact]
    public void LanesStopAtTheKerbsAndTheCharacterEasesIntoTheNewLane()
    {
        using var r = new RunnerRig();
        r.Play();
        r.Swipe(SwipeDirection.Left);
        // The second swipe has no lane left to go to, so the lane stays at -1 instead of becoming
        // -2.
        r.Swipe(SwipeDirection.Left);
        Assert.Equal(-1, r.Control.Lane);
        r.Step(60);
        // Lane -1 lies at about X = -8. The range allows for an ease that has not quite arrived
        // after the 60 frames.
        Assert.InRange(r.Control.transform.position.X, -8.01f, -7.9f);

        // From lane -1 these presses lead to 0, then 1, and the third is stopped at the kerb. That
        // refused press must leave previousLane at 0, not overwrite it with 1.
        r.Key(KeyCode.D);
        r.Key(KeyCode.RightArrow);
        r.Key(KeyCode.RightArrow);
        Assert.Equal(1, r.Control.Lane);
        Assert.Equal(0, r.Control.previousLane);
    }

    [Theory]
    [InlineData(GameState.Menu)]
    [InlineData(GameState.Paused)]
    [InlineData(GameState.Continue)]
    [InlineData(GameState.GameOver)]
    public void SwipesDoNothingOutsideTheSteeringStates(GameState state)
    {
        using var r = new RunnerRig();
        // Writing the state directly tests the input check on its own, without the menus that
        // normally lead to these states.
        using (r.Host.Enter()) r.Control.State = state;
        r.Swipe(SwipeDirection.Left);
        r.Key(KeyCode.Space);
        Assert.Equal(0, r.Control.Lane);
        Assert.False(r.Control.animator!.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
    }

    [Fact]
    public void AJumpInItsFirstHalfIsIgnoredAndInItsSecondHalfRestartsIt()
    {
        using var r = new RunnerRig();
        r.Play();
        var animator = r.Control.animator!;
        r.Key(KeyCode.Space);
        r.Step(4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        var early = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Assert.InRange(early, 0f, 0.5f);
        r.Key(KeyCode.UpArrow);
        // A restarted jump would fall back towards 0, so a time beyond the earlier reading proves
        // that the same jump is still playing.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > early, "an early second jump must not restart the jump");

        Assert.True(r.StepUntil(() => animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.6f, 60));
        r.Key(KeyCode.W);
        r.Step();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Jump"));
        // The time was above 0.6 before the key, so a value this low can only come from a jump
        // that began again.
        Assert.InRange(info.normalizedTime, 0f, 0.2f);
    }

    /// <summary>
    /// Only the left lane plays SlideLeft; the middle and right lanes share SlideRight.
    /// </summary>
    [Theory]
    [InlineData(-1, "SlideLeft")]
    [InlineData(0, "SlideRight")]
    [InlineData(1, "SlideRight")]
    public void TheSlideLeansAwayFromTheLeftKerb(int lane, string state)
    {
        using var r = new RunnerRig();
        r.Play();
        if (lane != 0) r.Swipe(lane < 0 ? SwipeDirection.Left : SwipeDirection.Right);
        // Gives the lane change time to play out before the slide is asked for.
        r.Step(20);
        r.Swipe(SwipeDirection.Down);
        Assert.True(r.Control.animator!.GetCurrentAnimatorStateInfo(0).IsName(state));
    }

    [Fact]
    public void TheDistanceCountsRunningFramesAndStandsStillWhilePaused()
    {
        using var r = new RunnerRig();
        r.Play();
        // Read after Play, because the frames Play waits through may already have counted.
        var start = r.Db.runningDistance;
        r.Step(60);
        // The counter goes up by one for each running frame, whatever the speed, so 60 frames add
        // exactly 60.
        Assert.Equal(start + 60, r.Db.runningDistance);
        Assert.Equal((start + 60).ToString(), r.Ui.RunningDistanceText!.text);

        r.Key(KeyCode.P);
        Assert.Equal(GameState.Paused, r.Control.State);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(r.Ui.RunningPauseMenu!.activeSelf);
        var z = r.Control.transform.position.Z;
        var paused = r.Db.runningDistance;
        // Frames go on being stepped while paused, so both the counter and the position have to
        // hold still by themselves.
        r.Step(30);
        Assert.Equal(paused, r.Db.runningDistance);
        Assert.Equal(z, r.Control.transform.position.Z);

        r.Key(KeyCode.Escape);
        Assert.Equal(GameState.Running, r.Control.State);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(r.Ui.RunningPauseMenu.activeSelf);
    }

    [Fact]
    public void TheStepsLoopWhileRunningAndAJumpOrASlidePlaysItsOwnSoundFirst()
    {
        using var r = new RunnerRig();
        r.Play();
        // Steps, jump and slide share this one source, so its current clip, loop flag and volume
        // tell which sound is on.
        var source = r.Control.character!.GetComponent<Zimbrelo.Engine.Audio.AudioSource>()!;
        var body = r.Body;
        Assert.NotNull(body.runningAudio);
        Assert.True(r.StepUntil(() => source.isPlaying && source.clip == body.runningAudio, 30));
        Assert.True(source.loop);
        Assert.Equal(0.2f, source.volume, 3);

        r.Key(KeyCode.Space);
        Assert.True(r.StepUntil(() => source.clip == body.jumpAudio, 10));
        Assert.False(source.loop);
        Assert.Equal(1f, source.volume, 3);
        // Past the top of the jump the steps come back.
        Assert.True(r.StepUntil(() => source.clip == body.runningAudio, 60));

        // Lets the jump finish, so that the slide starts from the plain run.
        r.Step(30);
        r.Key(KeyCode.S);
        Assert.True(r.StepUntil(() => source.clip == body.slideAudio, 10));
    }

    [Fact]
    public void RestartAnsweredNoStillStartsANewGameWithEveryContinue()
    {
        using var r = new RunnerRig();
        r.Play();
        // Lowered from the full 3 so that the refill can be seen.
        r.Inter.Continues = 1;
        using (r.Host.Enter()) r.Ui.RunningRestartGame();
        r.Step();
        // The new game is set up as soon as the question opens, before it is answered.
        Assert.Equal(3, r.Inter.Continues);
        Assert.Equal(GameMode.NewGame, r.Inter.Mode);
        Assert.True(r.Ui.MessagDialogBox.IsOpen);
        Assert.Equal("Reiniciar", r.Ui.MessagDialogBox.Title);

        // Button 1 is the "no" answer and button 0 the "yes". Refusing closes the box and lets the
        // run go on, but does not bring back the single continue.
        r.Game.Press(1);
        Assert.False(r.Ui.MessagDialogBox.IsOpen);
        Assert.Equal(GameState.Running, r.Control.State);
        Assert.Equal((GameMode.NewGame, 3), (r.Inter.Mode, r.Inter.Continues));
    }

    [Fact]
    public void RestartConfirmedFromThePauseMenuReloadsANewGameAtItsMenu()
    {
        using var r = new RunnerRig();
        r.Play();
        r.Key(KeyCode.P);
        using (r.Host.Enter()) r.Ui.RunningRestartGame();
        r.Step();
        // The question is asked over a stopped game.
        Assert.Equal(0f, Time.timeScale);
        // The reload creates a new RunningControl, so comparing with the old one tells the
        // reloaded scene from the one being left.
        var old = r.Control;
        r.Game.Press(0);
        Assert.True(r.StepUntil(() => r.Game.Find<RunningControl>() is { } c && c != old && c.State == GameState.Menu, 240));
        // The pause had set the time scale to 0; the reloaded scene must not inherit it.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, r.Db.runningDistance);
    }
}
