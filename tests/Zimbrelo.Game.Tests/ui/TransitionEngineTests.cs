/*
 * Checks how UI slides, fades and named transitions advance with game time and when their
 * callbacks run. A test fills the controller's transitions with records, starts one by name or
 * calls a movement or fade directly, then steps the fixture's host and counts frames. Eased
 * movements stop short of their goal, so final values are checked as ranges, while jumps without
 * speed are exact. Two kinds of fade appear: an eased one started through the controller and a
 * stepped one in CanvasGroupEx, and they end differently. Unless a test passes another rate, frame
 * counts assume 60 frames per second.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.UI;

/// <summary>
/// Record arguments are used in this order: name, mode, wait in seconds, speed, then the steps. The
/// wait decides when the completion action runs; it doesn't delay the steps.
/// </summary>
public class TransitionEngineTests
{
    /// <summary>
    /// Shortens the transition records below; the object is the one the step acts on.
    /// </summary>
    private static UIObjectTransitionDetail Step(UIObjectTransitionType type, GameObject obj) => new(type, obj);

    /// <summary>
    /// The distance is rounded before it is compared with 5. 5.4 becomes 5 and stays put, while 5.5
    /// becomes 6 and moves; 4.5 becomes 4 and 6.5 becomes 6. Rounding halves upward would give the
    /// same results here, except that 4.5 would become 5, which still doesn't move.
    /// </summary>
    [Theory]
    [InlineData(5.4f, false)]
    [InlineData(5.5f, true)] // rounds half to even: 6
    [InlineData(4.5f, false)] // rounds half to even: 4
    [InlineData(6.5f, true)]
    [InlineData(0f, false)]
    public void ASlideMovesOnlyWhileTheRoundedDistanceIsAboveFive(float distance, bool moves)
    {
        using var f = new UiFixture();
        var (element, _) = f.Slider("Panel", Vector2.Zero, Vector2.Zero);
        var rt = (RectTransform)element.transform;
        var finished = 0;

        f.Ui.MoveTo(element.gameObject, new Vector2(distance, 0), 10f, () => finished++);

        // Read before any frame is stepped, so the first movement has to happen inside the MoveTo
        // call.
        Assert.Equal(moves, rt.anchoredPosition.X > 0);
        // The callback is due even when the element never moved, and it must come once.
        f.FramesUntil(() => finished > 0, 200);
        Assert.Equal(1, finished);
        // Never snapped onto the target.
        if (distance > 0) Assert.NotEqual(distance, rt.anchoredPosition.X);
    }

    [Fact]
    public void ASlideCoversFrameTimeTimesSpeedOfTheWayEachFrame()
    {
        using var f = new UiFixture();
        var (element, _) = f.Slider("Panel", Vector2.Zero, Vector2.Zero);
        var rt = (RectTransform)element.transform;

        f.Ui.MoveTo(element.gameObject, new Vector2(600, 0), 10f, null);

        Assert.Equal(100f, rt.anchoredPosition.X, 2); // one sixth at 60 fps and speed 10
        // The second frame covers one sixth of the remaining 500 units, about 83.3, and reaches
        // about 183.3. The step shrinks with the distance, so the movement eases out.
        f.Host.Step();
        Assert.Equal(100f + 500f / 6f, rt.anchoredPosition.X, 2);
    }

    [Fact]
    public void ASlideOfAnElementWithoutRectangleOnlyDefersItsCallbackByAFrame()
    {
        using var f = new UiFixture();
        // A plain GameObject has no RectTransform to move. The callback still has to come, but not
        // inside the call, so callers can rely on it being deferred.
        var plain = new GameObject("Plain");
        var finished = 0;
        f.Ui.MoveTo(plain, new Vector2(100, 0), 10f, () => finished++);
        Assert.Equal(0, finished);
        f.Host.Step();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ASlidingPanelIgnoresPressesUntilItHasArrived()
    {
        using var f = new UiFixture();
        // The first vector is the on-screen position and the second the off-screen one, as the
        // slide directions below show.
        var (element, button) = f.Slider("Panel", new Vector2(0, 0), new Vector2(0, -2000));
        var presses = 0;
        button.onClick.AddListener(() => presses++);
        f.Ui.transitions = [new("In", UIMode.General, 0f, 10f, Step(UIObjectTransitionType.MoveIn, element.gameObject))];

        f.Ui.CallTransition("In");
        // Steps of a transition start in the frame after the call, so one frame is needed before
        // the panel is under way and its button locked.
        f.Host.Step();
        var rt = (RectTransform)element.transform;
        Assert.InRange(rt.anchoredPosition.Y, -2000f, -10f);
        // ScriptClick reports false while the panel slides, and the listener must not run.
        Assert.False(button.ScriptClick());
        Assert.Equal(0, presses);

        Assert.True(f.FramesUntil(() => button.interactable, 300) > 0);
        // The slide ends once the rounded distance is 5 or less, so the panel may rest up to about
        // 5.5 units short of zero. The button is freed at that point, not at exact arrival.
        Assert.InRange(rt.anchoredPosition.Y, -5.5f, 0f);
        Assert.True(button.ScriptClick());
        Assert.Equal(1, presses);
    }

    [Fact]
    public void ASlideOutLeavesTheElementActiveAndItsButtonsLockedUntilTheNextSlideIn()
    {
        using var f = new UiFixture();
        var (element, button) = f.Slider("Panel", new Vector2(0, 0), new Vector2(0, -2000));
        ((RectTransform)element.transform).anchoredPosition = Vector2.Zero;
        f.Ui.transitions =
        [
            new("Out", UIMode.General, 0f, 10f, Step(UIObjectTransitionType.MoveOut, element.gameObject)),
            new("OutAtOnce", UIMode.General, 0f, 0f, Step(UIObjectTransitionType.MoveOut, element.gameObject)),
        ];

        f.Ui.CallTransition("Out");
        // The condition is never true, so this simply runs 120 frames, long enough for the slide
        // to settle.
        f.FramesUntil(() => false, 120);
        // Sliding out moves the element away without switching it off, unlike an eased fade out.
        // Code that needs it inactive has to disable it separately.
        Assert.True(element.gameObject.activeSelf);
        Assert.False(button.interactable);
        // The same stopping distance applies here: the element rests within about 5.5 units of
        // -2000.
        Assert.InRange(((RectTransform)element.transform).anchoredPosition.Y, -2000f, -1994f);

        // No speed: the element jumps there.
        ((RectTransform)element.transform).anchoredPosition = Vector2.Zero;
        f.Ui.CallTransition("OutAtOnce");
        f.Host.Step();
        Assert.Equal(-2000f, ((RectTransform)element.transform).anchoredPosition.Y);
    }

    [Fact]
    public void ASlideInWithoutSpeedJumpsInAndFreesItsButtons()
    {
        using var f = new UiFixture();
        var (element, button) = f.Slider("Panel", new Vector2(0, 0), new Vector2(0, -2000));
        // A speed of 0 means a jump. Scaling the distance by speed would otherwise never move the
        // panel, and its buttons would stay locked.
        f.Ui.transitions = [new("InAtOnce", UIMode.General, 0f, 0f, Step(UIObjectTransitionType.MoveIn, element.gameObject))];

        f.Ui.CallTransition("InAtOnce");
        f.Host.Step();

        Assert.Equal(Vector2.Zero, ((RectTransform)element.transform).anchoredPosition);
        Assert.True(button.interactable);
    }

    [Fact]
    public void SlidesOfAnElementWithoutPositionsDoNothingAndNeverFinish()
    {
        using var f = new UiFixture();
        // A bare element carries no on-screen or off-screen positions. Having a RectTransform
        // isn't enough for these slides, even when an override target is given, as in the second
        // call.
        var rt = UiBuilder.CreateElement("Loose", f.Ui.generalCanvas.transform);
        rt.anchoredPosition = new Vector2(30, 40);
        var finished = 0;

        f.Ui.StartCoroutine(f.Ui.InternalMoveIn(rt.gameObject, false, Vector3.Zero, 10f, () => finished++));
        f.Ui.StartCoroutine(f.Ui.InternalMoveOut(rt.gameObject, true, new Vector3(500, 0, 0), 10f, () => finished++));
        f.Ui.MoveIn(rt.gameObject, false, Vector3.Zero, 10f, () => finished++);
        f.Host.StepFrames(30);

        // None of the three callbacks comes, so a caller that waits for one on such an element
        // would wait forever.
        Assert.Equal(0, finished);
        Assert.Equal(new Vector2(30, 40), rt.anchoredPosition);
    }

    [Fact]
    public void AnOverriddenTargetReplacesTheOnScreenPosition()
    {
        using var f = new UiFixture();
        var (element, _) = f.Slider("Panel", new Vector2(0, 0), new Vector2(0, -2000));
        var step = Step(UIObjectTransitionType.MoveIn, element.gameObject);
        // The flag and the target go together: with it set, the slide heads for (300, -500) and
        // not for the on-screen position (0, 0).
        step.overridePosition = true;
        step.overrideTargetPosition = new Vector2(300, -500);
        f.Ui.transitions = [new("In", UIMode.General, 0f, 10f, step)];

        f.Ui.CallTransition("In");
        f.Host.StepFrames(120);

        Assert.InRange(Vector2.Distance(((RectTransform)element.transform).anchoredPosition, new Vector2(300, -500)), 0f, 5.5f);
    }

    [Fact]
    public void AnEasedFadeInOfAnAlmostOpaqueGroupEndsInTheFrameItStarts()
    {
        using var f = new UiFixture();
        var g = f.Panel("Panel", 0.96f, active: false);
        g.interactable = false;
        var finished = 0;

        // StartCoroutine runs the body up to its first yield at once. At 0.96 the fade already
        // counts as finished, so activation, unlocking and the callback all happen within this
        // call, and alpha isn't raised to 1.
        f.Ui.StartCoroutine(f.Ui.InternalFadeIn(g, () => finished++));

        Assert.Equal(1, finished);
        Assert.True(g.gameObject.activeSelf);
        Assert.True(g.interactable);
        Assert.Equal(0.96f, g.alpha);
    }

    [Fact]
    public void EasedFadesStopShortOfTheEndAndAFadedOutGroupIsSwitchedOff()
    {
        using var f = new UiFixture();
        var g = f.Panel("Panel", 0f, active: false);
        var done = 0;

        f.Ui.FadeIn(g.gameObject, false, () => done++);
        Assert.True(g.gameObject.activeSelf);
        // The group becomes active at once but accepts no input until the fade completes.
        Assert.False(g.interactable);
        f.FramesUntil(() => done == 1, 60);
        // The eased fade never snaps to 1. Comparing alpha with exactly 1 would therefore miss its
        // end; use the callback instead.
        Assert.InRange(g.alpha, 0.94f, 0.999f);
        Assert.True(g.interactable);

        f.Ui.FadeOut(g.gameObject, false, () => done++);
        Assert.False(g.interactable);
        f.FramesUntil(() => done == 2, 60);
        Assert.False(g.gameObject.activeSelf);
        // The leftover alpha stays above 0, so it is switching the object off that really hides
        // the group.
        Assert.InRange(g.alpha, 0.0001f, 0.05f);
    }

    [Fact]
    public void ASkippedFadeOnlyCallsBack()
    {
        using var f = new UiFixture();
        var g = f.Panel("Panel", 0.3f);
        var done = 0;
        // With the skip flag set, both calls run their callback immediately and leave alpha and
        // the active state alone. A skipped fade is not a jump to the final value.
        f.Ui.FadeIn(g.gameObject, true, () => done++);
        f.Ui.FadeOut(g.gameObject, true, () => done++);
        Assert.Equal(2, done);
        Assert.Equal(0.3f, g.alpha);
    }

    /// <summary>
    /// Different frame rates show that the step size follows elapsed time. With a fixed amount per
    /// frame, 30 fps would take twice as long as 60.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(60)]
    public void TheSteppedCoverFadeTakesAboutASecondAtAnyFrameRate(int fps)
    {
        using var f = new UiFixture(fps: fps);
        var g = f.Panel("Cover", 1f);
        var fader = g.gameObject.AddComponent<CanvasGroupEx>();
        var finished = 0;

        fader.FadeOut(2f, () => finished++, 0f);
        // The limit of ten seconds' worth of frames keeps a stuck fade from looping on; the real
        // duration is checked next.
        var frames = f.FramesUntil(() => g.alpha <= 0f, 10 * fps);

        Assert.InRange(frames / (double)fps, 0.9, 1.1);
        Assert.True(g.gameObject.activeSelf); // the stepped fade never switches anything off
        // Completion may come some frames after alpha reaches 0, so it gets up to another second.
        f.FramesUntil(() => finished > 0, fps);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ASteppedFadeStartedOnAStoppedClockRunsOnceTheClockDoes()
    {
        using var f = new UiFixture();
        var g = f.Panel("Cover", 1f);
        var fader = g.gameObject.AddComponent<CanvasGroupEx>();
        Time.timeScale = 0f;
        // One frame is run with the clock stopped, so the fade starts when no game time is
        // passing.
        f.Host.Step();

        fader.FadeOut(2f, null, 0f);
        f.Host.StepFrames(30);
        Assert.Equal(1f, g.alpha);

        Time.timeScale = 1f;
        // The fade must take its usual second, about 60 frames, from when the clock resumes. The
        // frames spent waiting count for nothing.
        Assert.InRange(f.FramesUntil(() => g.alpha <= 0f, 200), 55, 70);
    }

    [Fact]
    public void BothFadesRunOnAGroupThatAlsoHasTheSteppedFader()
    {
        using var f = new UiFixture();
        var g = f.Panel("Panel", 0f, active: false);
        g.gameObject.AddComponent<CanvasGroupEx>();
        var done = 0;

        f.Ui.FadeIn(g.gameObject, false, () => done++);
        // Each of the two fades calls back once, so one FadeIn call gives two callbacks here. The
        // final alpha of exactly 1 comes from the stepped fader, as the eased one stops short.
        f.FramesUntil(() => done == 2, 200);

        Assert.Equal(2, done);
        Assert.Equal(1f, g.alpha);
        Assert.Equal(0, f.Host.Log.WarningCount);
    }

    // Frames from the call until the completion action, at 60 fps.
    public static TheoryData<string, UIMode, float, int> Timings => new()
    {
        // Nothing matches: the delay (a frame at least) and one frame more.
        { "none", UIMode.Running, 0f, 2 },
        { "none", UIMode.Running, 0.5f, 30 + 1 },
        // Records for avatar mode are skipped in the runner.
        { "avatarOnly", UIMode.Running, 0.5f, 30 + 1 },
        { "avatarOnly", UIMode.Avatar, 0f, 1 + 30 },
        // Two records match: the wait of the last one counts.
        { "twoRecords", UIMode.Menu, 0f, 1 + 12 },
        // A record without steps still sets the wait.
        { "noSteps", UIMode.Menu, 0f, 1 + 18 },
    };

    /// <summary>
    /// Records match by name and by mode, where a General record fits any mode. In Menu mode both
    /// twoRecords entries run, but the wait is 0.2 seconds from the second, or 12 frames, not 0.5
    /// from the first. That makes the order of the records significant.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timings))]
    public void TheCompletionActionWaitsTheDelayAndTheWaitOfTheLastMatchingRecord(string name, UIMode mode, float delay, int frames)
    {
        using var f = new UiFixture();
        var a = f.Panel("A");
        var b = f.Panel("B");
        f.Ui.transitions =
        [
            new("avatarOnly", UIMode.Avatar, 0.5f, 10f, Step(UIObjectTransitionType.Disable, a.gameObject)),
            new("twoRecords", UIMode.General, 0.5f, 10f, Step(UIObjectTransitionType.Disable, a.gameObject)),
            new("twoRecords", UIMode.Menu, 0.2f, 10f, Step(UIObjectTransitionType.Disable, b.gameObject)),
            new("noSteps", UIMode.General, 0.3f, 10f),
        ];
        f.Ui.Mode = mode;
        var called = 0;

        f.Ui.CallTransition(name, delay, () => called++);
        var took = f.FramesUntil(() => called > 0);

        Assert.Equal(frames, took);
        Assert.Equal(1, called);
        // The last record's wait replaces the earlier one, but its steps don't: for twoRecords
        // both panels must have been disabled.
        Assert.Equal(name is "twoRecords" || (name is "avatarOnly" && mode == UIMode.Avatar), !a.gameObject.activeSelf);
        Assert.Equal(name is "twoRecords", !b.gameObject.activeSelf);
    }

    [Fact]
    public void StepsStartInOrderInTheFrameAfterTheCallAndNamesAreCaseSensitive()
    {
        using var f = new UiFixture();
        var a = f.Panel("A", 0f, active: false);
        var b = f.Panel("B", 1f);
        var c = f.Panel("C", 1f, active: false);
        var d = f.Panel("D");
        f.Ui.transitions =
        [
            new("Show", UIMode.General, 0f, 10f,
                Step(UIObjectTransitionType.FadeIn, a.gameObject), Step(UIObjectTransitionType.FadeOut, b.gameObject),
                Step(UIObjectTransitionType.Enable, c.gameObject), Step(UIObjectTransitionType.Disable, d.gameObject),
                Step((UIObjectTransitionType)42, d.gameObject)),
        ];

        // The lower-case name matches no record, so three frames later nothing has changed.
        f.Ui.CallTransition("show");
        f.Host.StepFrames(3);
        Assert.False(a.gameObject.activeSelf);

        f.Ui.CallTransition("Show");
        Assert.False(a.gameObject.activeSelf); // nothing in the calling frame
        f.Host.Step();
        Assert.True(a.gameObject.activeSelf && a.alpha > 0);
        Assert.True(b.alpha < 1);
        Assert.True(c.gameObject.activeSelf);
        Assert.False(d.gameObject.activeSelf);
        // Half a second is enough for the eased fades to finish: B is switched off and A accepts
        // input.
        f.Host.StepFrames(30);
        Assert.False(b.gameObject.activeSelf);
        Assert.True(a.interactable);
    }

    [Fact]
    public void AForcedTransitionStopsTheFadesInProgressAndStillCompletes()
    {
        using var f = new UiFixture();
        var a = f.Panel("A", 0f, active: false);
        var b = f.Panel("B", 1f);
        f.Ui.transitions =
        [
            new("FadeA", UIMode.General, 5f, 10f, Step(UIObjectTransitionType.FadeIn, a.gameObject)),
            new("HideB", UIMode.General, 0.1f, 10f, Step(UIObjectTransitionType.Disable, b.gameObject)),
        ];
        var slowDone = 0;
        var forcedDone = 0;

        f.Ui.CallTransition("FadeA", 0f, () => slowDone++);
        f.Host.StepFrames(2);
        // Forcing drops the running fade where it stands and also its pending completion action.
        // Nothing is rolled back: A keeps a partial alpha and stays locked.
        f.Ui.CallTransition("HideB", 0f, () => forcedDone++, force: true);
        f.Host.Step();
        var frozen = a.alpha;
        f.Host.StepFrames(400);

        Assert.Equal(frozen, a.alpha);
        Assert.False(a.interactable);
        Assert.False(b.gameObject.activeSelf);
        Assert.Equal((0, 1), (slowDone, forcedDone));
    }

    [Fact]
    public void AStoppedGameClockFreezesTransitions()
    {
        using var f = new UiFixture();
        var a = f.Panel("A", 0f, active: false);
        f.Ui.transitions = [new("FadeA", UIMode.General, 0.2f, 10f, Step(UIObjectTransitionType.FadeIn, a.gameObject))];
        var done = 0;
        f.Ui.CallTransition("FadeA", 0f, () => done++);
        f.Host.StepFrames(2);
        var alpha = a.alpha;

        Time.timeScale = 0f;
        // 100 frames are far more than the 12 the wait needs, so a fade or wait running on real
        // time would show up here.
        f.Host.StepFrames(100);
        Assert.Equal((alpha, 0), (a.alpha, done));

        Time.timeScale = 1f;
        Assert.True(f.FramesUntil(() => done == 1, 60) > 0);
    }

    [Fact]
    public void WaitCallsBackAfterTheGivenGameTime()
    {
        using var f = new UiFixture();
        var done = 0;
        f.Ui.Wait(0.25f, () => done++);
        // 0.25 seconds at 60 fps is 15 frames, with no extra frame on top.
        Assert.Equal(15, f.FramesUntil(() => done == 1));
    }
}
