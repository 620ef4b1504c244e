/*
 * Plays the lesson shown on a first run and checks its order, panels, pausing and texts. With
 * tutorialPlayed false, Play leads into the Tutorial state, where RunningTutorial leaves Idle by
 * itself after a while and then waits in Left, Right, Jump and Slide for the matching swipe. The
 * last swipe turns the lesson into a normal run and stores the played flag, and with that flag set
 * Play goes straight to Running.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Runner;

public class RunningTutorialTests
{
    /// <summary>
    /// A panel that is inactive, itself or through a parent, reads as 0 whatever its CanvasGroup
    /// holds, so switched off and faded out look the same to the tests.
    /// </summary>
    private static float Alpha(GameObject? panel) => panel!.activeInHierarchy ? panel.GetComponent<CanvasGroup>()!.alpha : 0f;

    [Fact]
    public void TheFourSwipesAreAskedInTurnAndTheLastStartsTheRealRun()
    {
        using var r = new RunnerRig(tutorialPlayed: false);
        r.Play();
        Assert.Equal(GameState.Tutorial, r.Control.State);
        var tutorial = r.Game.Get<RunningTutorial>();

        // Swipes in the first moments steer but do not advance the lesson.
        r.Swipe(SwipeDirection.Left);
        Assert.Equal(-1, r.Control.Lane);
        Assert.Equal(RunningTutorialState.Idle, tutorial.State);
        Assert.True(r.StepUntil(() => tutorial.State == RunningTutorialState.Left, 200));
        r.Step(30);
        // Compared to one decimal, so a fade that is almost complete passes.
        Assert.Equal(1f, Alpha(tutorial.left), 1);
        Assert.Equal(1f, Alpha(tutorial.title), 1);

        // The wrong way does nothing to the step; the asked-for way does, even against the kerb.
        r.Swipe(SwipeDirection.Right);
        Assert.Equal(RunningTutorialState.Left, tutorial.State);
        // The wrong swipe had moved the runner to lane 0, so the first of these returns it to -1
        // and completes the step. The second meets the kerb, and the lesson, now waiting for
        // Right, ignores it.
        r.Swipe(SwipeDirection.Left);
        r.Swipe(SwipeDirection.Left);
        Assert.Equal(-1, r.Control.Lane);
        Assert.Equal(RunningTutorialState.Right, tutorial.State);
        r.Swipe(SwipeDirection.Right);
        Assert.Equal(RunningTutorialState.Jump, tutorial.State);
        r.Swipe(SwipeDirection.Up);
        Assert.Equal(RunningTutorialState.Slide, tutorial.State);
        r.Step(60);
        // The title belongs to the early steps and has faded out by the time the slide panel is
        // fully shown.
        Assert.Equal(0f, Alpha(tutorial.title), 1);
        Assert.Equal(1f, Alpha(tutorial.down), 1);

        var spawner = r.Game.Get<Zimbrelo.Game.Levels.Spawner>();
        // A large made-up distance, so that the reset at the end of the lesson is visible.
        r.Db.runningDistance = 500;
        r.Swipe(SwipeDirection.Down);
        Assert.Equal(RunningTutorialState.Finished, tutorial.State);
        Assert.Equal(GameState.Running, r.Control.State);
        // A range instead of 0, since the new run already counts the frames that Swipe steps after
        // the reset.
        Assert.InRange(r.Db.runningDistance, 0, 10);
        // A run that follows the lesson has its spawn distance at 350, against 200 for one started
        // without it.
        Assert.Equal(350, spawner.distanceToSpawn);
        using (r.Host.Enter()) Assert.Equal(1, PlayerPrefs.GetInt(RunningControl.TutorialPlayedKey));

        // The closing panels follow each other, then everything is gone.
        Assert.True(r.StepUntil(() => Alpha(tutorial.instructions) > 0.9f, 60));
        Assert.True(r.StepUntil(() => Alpha(tutorial.goodLuck) > 0.9f, 400));
        // Must come after the wait above, because the panel also reads 0 before it has appeared.
        Assert.True(r.StepUntil(() => Alpha(tutorial.goodLuck) == 0f, 300));
    }

    [Fact]
    public void PausingTheTutorialResumesTheTutorialNotAPlainRun()
    {
        using var r = new RunnerRig(tutorialPlayed: false);
        r.Play();
        var tutorial = r.Game.Get<RunningTutorial>();
        // Swipes made during Idle do not advance the lesson, so the test waits for the first real
        // step.
        Assert.True(r.StepUntil(() => tutorial.State == RunningTutorialState.Left, 200));
        r.Key(KeyCode.Escape);
        Assert.Equal(GameState.Paused, r.Control.State);
        r.Key(KeyCode.Escape);
        // Resuming has to return to the state that was paused; going to Running would skip the
        // rest of the lesson.
        Assert.Equal(GameState.Tutorial, r.Control.State);

        // One swipe per step is enough, because the pause leaves the lesson at Left.
        foreach (var d in new[] { SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Up, SwipeDirection.Down }) r.Swipe(d);
        Assert.Equal(RunningTutorialState.Finished, tutorial.State);
        Assert.Equal(GameState.Running, r.Control.State);
    }

    [Fact]
    public void OnceTheTutorialIsPlayedPlayStartsTheRunAtOnce()
    {
        using var r = new RunnerRig(tutorialPlayed: true);
        r.Play();
        Assert.Equal(GameState.Running, r.Control.State);
        // The lesson object still exists in the scene but is never started.
        Assert.Equal(RunningTutorialState.Idle, r.Game.Get<RunningTutorial>().State);
        Assert.Equal(200, r.Game.Get<Zimbrelo.Game.Levels.Spawner>().distanceToSpawn);
    }

    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Deslize para a esquerda", "Deslize para cima para pular obstáculos", "Deslize para baixo para deslizar por baixo de obstáculos")]
    [InlineData(SystemLanguage.English, "Swipe left", "Swipe up to jump obstacles", "Swipe down to slide under obstacle")]
    public void ThePanelsSpeakThePlayersLanguage(SystemLanguage language, string left, string up, string down)
    {
        using var r = new RunnerRig(tutorialPlayed: false, language: language);
        var tutorial = r.Game.Get<RunningTutorial>();
        // The panels are read at the start menu, before the lesson shows them, so the search has
        // to include inactive children.
        Assert.Equal(left, tutorial.left!.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal(up, tutorial.up!.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal(down, tutorial.down!.GetComponentInChildren<Text>(true)!.text);
    }
}
