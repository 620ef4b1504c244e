/*
 * Plays the face filter on a headless host, one frame at a time, and checks what the camera state,
 * the head and the screen show. Open builds the host, puts a fake camera in when one is given,
 * boots the menu and enters the filter scene. Feed then shows one picture and steps one frame, so
 * time in these tests is counted in frames, 60 to the second. Tracking, Manager and Head look up
 * the live objects afresh on each call, which matters because losing a face destroys its head.
 * Calls into the game's own objects are mostly wrapped in Host.Enter, and Head works only once a
 * face is tracked.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game.Tests.Face;

/// <summary>The face filter as a player meets it: the camera's states, Vumbo's head on the face, its wobble and grimaces, lost faces and back.</summary>
public sealed class FaceFilterTests
{
    /// <summary>
    /// The tests feed this one pose over and over, so the face itself stands still and any sway or
    /// turn of the inner head comes from AnimateFace.
    /// </summary>
    private static readonly FacePose Centre = new(new Vector2(0.5f, 0.55f), 0.3f, 0f);

    /// <summary>Boots the menu and opens the face filter, with <paramref name="source"/> as its camera when given.</summary>
    private static GameTestHost Open(FakeFaceSource? source = null, string? face = null, SystemLanguage language = SystemLanguage.Portuguese)
    {
        // The fake source goes in before the menu boots, so it is in place when the filter scene
        // opens. With no source given, the host keeps the camera that its face argument set up.
        var g = new GameTestHost(language, face: face);
        if (source is not null) FaceTrackingSystem.Of(g.Host).Use(source);
        g.BootMenu();
        using (g.Host.Enter()) g.Get<UIController>().StateStartFaceAR();
        g.WaitForMode(FaceARScene.Name);
        return g;
    }

    private static FaceTrackingSystem Tracking(GameTestHost g) => FaceTrackingSystem.Of(g.Host);

    /// <summary>
    /// Single throws when there is no manager or more than one, so each lookup also checks that the
    /// scene has exactly one.
    /// </summary>
    private static ARFaceManager Manager(GameTestHost g) => g.Host.Scenes.FindObjectsOfType<ARFaceManager>(true).Single();

    /// <summary>Steps <paramref name="frames"/> frames, each with a camera picture showing the face at <paramref name="pose"/> (none: an empty picture).</summary>
    private static void Feed(GameTestHost g, FakeFaceSource source, int frames, FacePose? pose)
    {
        for (var i = 0; i < frames; i++)
        {
            // The picture is stamped with the host's clock, read again before each step, so a
            // face's age follows the frames fed and not the speed of the machine.
            var t = g.Host.Clock.realtimeSinceStartupAsDouble;
            // With no pose the camera still delivers a picture, only without a face in it. That is
            // how a lost face is played, as opposed to a camera that stops.
            if (pose is { } p) source.Show(t, p);
            else source.Empty(t);
            g.Host.Step();
        }
    }

    /// <summary>
    /// Fails on null when no face is tracked, so callers first feed or step until a head has been
    /// placed.
    /// </summary>
    private static AnimateFace Head(GameTestHost g) => Manager(g).trackedObject!.GetComponent<AnimateFace>()!;

    /// <summary>
    /// Runs on the host's simulated face instead of a FakeFaceSource, so plain steps are enough to
    /// move the face and no pictures are fed.
    /// </summary>
    [Fact]
    public void TheSimulatedFaceWearsVumbosHeadWhichFollowsItWobblesGrimacesAndBackLeavesWithTheCameraClosed()
    {
        using var g = new GameTestHost(face: "simulated");
        g.BootMenu();
        var menu = g.Get<UIController>();
        Assert.True(menu.faceARMenuButton!.activeSelf);
        using (g.Host.Enter()) Assert.True(menu.faceARMenuButton.GetComponentInChildren<Button>()!.ScriptClick());
        g.WaitForMode(FaceARScene.Name);
        Assert.Equal(UIMode.FaceAvatar, g.Get<UIController>().Mode);
        Assert.True(g.Host.StepUntil(() => Manager(g).trackedObject is not null, 120), $"no head; camera {Tracking(g).state}");
        Assert.Equal(FaceCameraState.Tracking, Tracking(g).state);

        // Over three seconds the head stays on the face as the face moves, and pulls its first grimace.
        var head = Head(g);
        var camera = g.Host.Scenes.FindObjectsOfType<Camera>(false).Single();
        // Kept for the end of the test, where the reopened filter must show this very texture
        // object.
        var picture = Tracking(g).cameraTexture!;
        var moved = 0f;
        var start = head.transform.position;
        // 180 frames are three seconds. The first grimace is due about 120 frames after the head
        // is placed, so it falls inside the loop.
        for (var i = 0; i < 180; i++)
        {
            g.Host.Step();
            using var _ = g.Host.Enter();
            var pose = Tracking(g).face!.pose;
            // The face centre is given in the picture's own coordinates, and picture and screen
            // may differ in shape. It has to go through the same fit before it can be compared
            // with the head's place in the viewport.
            var expected = CameraPictureFit.ToViewport(pose.center, picture.width, picture.height, camera.pixelWidth, camera.pixelHeight);
            var seen = camera.WorldToViewportPoint(head.transform.position);
            Assert.True(Vector2.Distance(expected, new Vector2(seen.X, seen.Y)) < 0.002f, $"frame {i}: head at {seen}, face at {expected}");
            // Measures the farthest distance from the start, not the path travelled, so a face
            // that swings back to where it began still counts as moved.
            moved = Math.Max(moved, Vector3.Distance(start, head.transform.position));
        }
        Assert.True(moved > 0.2f, "the simulated face should move the head");
        Assert.True(head.grimaces >= 1, "no grimace in three seconds");
        Assert.StartsWith("Grimace", head.lastGrimace);

        // Going back opens a question first; answer 0 confirms it and leaves, while answer 1 in
        // the Esc test stays.
        using (g.Host.Enter()) g.Get<UIController>().StateBack();
        g.Press(0);
        // The scene being active is not enough: the menu must also have booted before the filter
        // is opened a second time.
        Assert.True(g.Host.StepUntil(() => g.Active == MainMenuScene.Name && g.Find<MenuController>()?.Booted == true, 200), $"back went to {g.Active}");
        Assert.Equal(FaceCameraState.Off, Tracking(g).state);
        Assert.Null(Tracking(g).cameraTexture);

        // Opened again, the camera's picture reuses its texture rather than leaving one more behind in the renderer.
        using (g.Host.Enter()) g.Get<UIController>().StateStartFaceAR();
        g.WaitForMode(FaceARScene.Name);
        Assert.True(g.Host.StepUntil(() => Tracking(g).cameraTexture is not null, 120));
        Assert.Same(picture, Tracking(g).cameraTexture);
    }

    [Fact]
    public void ElevenDifferentGrimacesComeTwoSecondsApartThenTheSameOrderAgain()
    {
        var source = new FakeFaceSource();
        using var g = Open(source);
        Feed(g, source, 1, Centre);
        var head = Head(g);
        // The head was placed in the frame just fed, so the two-second wait is counted from here.
        var placedAt = g.Host.Clock.frameCount;

        var order = new List<string>();
        var firedAt = new List<int>();
        var endedAt = new List<int>();
        var wasAnimating = false;
        // The limit of 3600 frames is one minute. A head that stops making grimaces then fails on
        // the count below instead of looping for ever.
        for (var frame = 0; frame < 60 * 60 && order.Count < 12; frame++)
        {
            Feed(g, source, 1, Centre);
            // The head keeps a running count, so a new grimace shows as a count above what is
            // recorded: with 3 in the list, a count of 4 adds the fourth.
            if (head.grimaces > order.Count)
            {
                order.Add(head.lastGrimace);
                firedAt.Add(g.Host.Clock.frameCount);
            }
            bool animating;
            using (g.Host.Enter()) animating = head.head!.GetBool("animating");
            // The end of a grimace is the frame where the animator's flag goes from true to false,
            // which needs the value from the frame before.
            if (wasAnimating && !animating) endedAt.Add(g.Host.Clock.frameCount);
            wasAnimating = animating;
        }

        Assert.Equal(12, order.Count);
        // Eleven different names in the first eleven mean none repeats within a round; the twelfth
        // is there to show that the round starts over with the first.
        Assert.Equal(11, order.Take(11).Distinct().Count());
        Assert.Equal(order[0], order[11]);
        Assert.All(order, o => Assert.Matches("^Grimace(0[1-9]|1[01])$", o));
        // The first 2 s after the head is placed (its first frame counts), each next one 2 s after the last ended.
        Assert.InRange(firedAt[0] - placedAt, 119, 122);
        // Grimace i is measured from the end of grimace i - 1, not from its start, so the clip's
        // own length does not count. The loop stops as the twelfth fires, so eleven ends are
        // needed.
        for (var i = 1; i < firedAt.Count; i++) Assert.InRange(firedAt[i] - endedAt[i - 1], 119, 122);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithRotateOffTheHeadKeepsItsTurnAndWithMoveOffItsPlace(bool rotate, bool move)
    {
        var source = new FakeFaceSource();
        using var g = Open(source);
        Feed(g, source, 1, Centre);
        var head = Head(g);
        head.Rotate = rotate;
        head.Move = move;
        Feed(g, source, 240, Centre);

        var inner = head.internalHead!.transform;
        // For unit quaternions the dot product nears 1 as the turns agree; 0.99999 corresponds to
        // about half a degree, so smaller differences do not count as a turn.
        var turned = Quaternion.Dot(inner.localRotation, head.startRotation) < 0.99999f;
        var swayed = Vector3.Distance(inner.localPosition, head.startPosition) > 1e-3f;
        Assert.Equal(rotate, turned);
        Assert.Equal(move, swayed);
        // A switched-off movement is compared exactly, without the tolerance used above, so even a
        // slight drift fails.
        if (!rotate) Assert.Equal(Quaternion.Identity, inner.localRotation);
        if (!move) Assert.Equal(head.startPosition, inner.localPosition);
    }

    [Fact]
    public void AFaceUnseenForHalfASecondLosesItsHeadAndFoundAgainGetsANewOneThatStartsOver()
    {
        var source = new FakeFaceSource();
        using var g = Open(source);
        // 150 frames take the first head past its first grimace, so the count of 0 on the second
        // head later proves a fresh start.
        Feed(g, source, 150, Centre);
        var first = Manager(g).trackedObject!;
        var firstId = Tracking(g).face!.trackableId;
        Assert.True(first.GetComponent<AnimateFace>()!.grimaces >= 1);

        // A short miss (a blink, a hand) keeps the head.
        Feed(g, source, 20, null);
        Assert.Same(first, Manager(g).trackedObject);
        Assert.Equal(FaceCameraState.Tracking, Tracking(g).state);

        // Together with the 20 misses before, 40 frames or about 0.67 s have passed without a
        // face, which is over the half second; 20 alone are about 0.33 s.
        Feed(g, source, 20, null);
        Assert.Null(Manager(g).trackedObject);
        Assert.True(EngineObject.IsDestroyed(first));
        Assert.Equal(FaceCameraState.Searching, Tracking(g).state);

        Feed(g, source, 1, Centre);
        var second = Manager(g).trackedObject!;
        Assert.NotSame(first, second);
        Assert.NotEqual(firstId, Tracking(g).face!.trackableId);
        var head = second.GetComponent<AnimateFace>()!;
        // With the frame that placed the head this makes 101, still short of the 120 for a first
        // grimace. The 30 after it pass that point but leave no time for a second.
        Feed(g, source, 100, Centre);
        Assert.Equal(0, head.grimaces);
        Feed(g, source, 30, Centre);
        Assert.Equal(1, head.grimaces);
    }

    /// <summary>
    /// The columns are the source's status, whether a face is shown, the state expected, the card's
    /// title (null for no card) and whether the hint shows. Running appears twice because the face
    /// alone decides between Searching and Tracking.
    /// </summary>
    [Theory]
    [InlineData(FaceSourceStatus.Starting, false, FaceCameraState.Starting, "Abrindo a câmera…", false)]
    [InlineData(FaceSourceStatus.NoCamera, false, FaceCameraState.NoCamera, "Nenhuma câmera encontrada", false)]
    [InlineData(FaceSourceStatus.Unavailable, false, FaceCameraState.Unavailable, "A câmera não está disponível", false)]
    [InlineData(FaceSourceStatus.Running, false, FaceCameraState.Searching, null, true)]
    [InlineData(FaceSourceStatus.Running, true, FaceCameraState.Tracking, null, false)]
    public void EachCameraStateIsSaidOnScreenWithBackAlwaysThere(FaceSourceStatus status, bool face, FaceCameraState state, string? card, bool hint)
    {
        var source = new FakeFaceSource { status = status };
        using var g = Open(source);
        Feed(g, source, 30, face ? Centre : null);

        Assert.Equal(state, Tracking(g).state);
        var ui = g.Get<UIController>();
        var shown = ui.GetComponent<FaceCameraStatus>()!;
        Assert.Equal(state, shown.State);
        Assert.Equal(card is not null, shown.card!.activeInHierarchy);
        if (card is not null) Assert.Equal(card, shown.title!.text);
        Assert.Equal(hint, shown.hint!.activeInHierarchy);
        Assert.Equal(face, Manager(g).trackedObject is not null);

        var back = ui.faceAvatarCanvas.transform.FindDeep("FaceARBack")!.GetComponent<Button>()!;
        Assert.True(back.gameObject.activeInHierarchy && back.interactable);
        using (g.Host.Enter()) Assert.True(back.ScriptClick());
        g.Host.Step();
        Assert.True(ui.MessagDialogBox.IsOpen);
        g.Press(0);
        // Checked straight after the answer, before waiting for the menu, so the camera must be
        // let go on leaving and not some time later.
        Assert.True(source.disposed, "leaving must release the camera");
        Assert.True(g.Host.StepUntil(() => g.Active == MainMenuScene.Name, 200));
    }

    [Fact]
    public void EscAsksToLeaveAndNoKeepsTheFilterRunning()
    {
        var source = new FakeFaceSource();
        using var g = Open(source);
        var input = new ScriptedInputSource();
        g.Host.InputSource = input;
        Feed(g, source, 30, Centre);
        input.Key(KeyCode.Escape);
        // The key is played out while pictures with the face go on, so the filter is still
        // tracking when the question opens.
        Feed(g, source, 3, Centre);

        var ui = g.Get<UIController>();
        Assert.True(ui.MessagDialogBox.IsOpen);
        Assert.Equal("Sair", ui.MessagDialogBox.Title);
        g.Press(1);
        Feed(g, source, 10, Centre);
        Assert.Equal(FaceARScene.Name, g.Active);
        Assert.False(source.disposed);
        Assert.Equal(FaceCameraState.Tracking, Tracking(g).state);
    }

    [Fact]
    public void WithoutAnyCameraTheFilterSaysSoInThePlayersLanguage()
    {
        // Neither a source nor a face option is given, so the host is left without a camera.
        using var g = Open(language: SystemLanguage.English);
        g.Host.StepFrames(5);
        Assert.Equal(FaceCameraState.NoCamera, Tracking(g).state);
        var status = g.Get<UIController>().GetComponent<FaceCameraStatus>()!;
        Assert.Equal("No camera found", status.title!.text);
        Assert.Equal("Plug in a webcam and open the filter again.", status.message!.text);
    }

    [Fact]
    public void TheHeadHasTheBonesAndElevenClipsTheGrimacesNeed()
    {
        using var g = new GameTestHost();
        using var _ = g.Host.Enter();
        var model = TrovelimFaceModel.Build();
        var head = model.transform.FindDeep(TrovelimFaceModel.HeadName)!;
        foreach (var bone in TrovelimFaceModel.Rest.Keys) Assert.NotNull(head.Find(bone));
        var controller = head.GetComponent<Zimbrelo.Engine.Animation.Animator>()!.runtimeAnimatorController!;
        // AnimateFace's number of grimaces and the animator's triggers are kept in separate
        // classes; this ties them, so raising one without the other fails.
        for (var i = 0; i < AnimateFace.GrimaceCount; i++)
            Assert.Contains(controller.parameters, p => p.name == TrovelimFaceAnimator.Trigger(i));
        // Eleven of the twelve clips are grimaces, and Distinct below makes sure that no grimace
        // name is there twice.
        Assert.Equal(12, controller.animationClips.Count);
        Assert.Equal(11, controller.animationClips.Where(c => c.name.StartsWith("Grimace", StringComparison.Ordinal)).Select(c => c.name).Distinct().Count());
    }
}
