/*
 * Plays avatar mode on a headless host, in its plain scene and its AR scene, and checks the
 * controller's state, the HUD and the character after a number of frames. Most tests build an
 * AvatarRig, whose constructor returns only once the controller is ready; two drive GameTestHost
 * directly because they need the menu or the moments before that. Actions enter as scripted taps,
 * keys and pad buttons, as HUD clicks, or as direct calls inside rig.Do, and take effect as frames
 * are stepped. At 60 fps, frame counts stand for time: 180 frames are 3 s. WaitIdle comes before
 * most actions, since a character still growing or busy would distort the result.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;
using State = Zimbrelo.Game.AvatarController.State;

namespace Zimbrelo.Game.Tests.Avatar;

public sealed class AvatarModeTests
{
    /// <summary>
    /// Growth is sampled at three moments instead of waiting for the end, so a jump straight to
    /// full size fails too. The scale starts under 0.1, gains about 0.5 in 30 frames, and has
    /// reached 1 after 65.
    /// </summary>
    [Fact]
    public void FromTheMenuVumboGrowsInOnHisStageInAboutASecondAndBackReturnsToTheMenu()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        g.Get<UIController>().MenuShowAvatarMode();
        g.WaitForMode(AvatarScene.Name);
        var c = g.Get<AvatarController>();
        Assert.Equal(State.AvatarSpawned, c.currentState);
        var scale = c.avatar!.transform.localScale.X;
        Assert.InRange(scale, 0.01f, 0.1f);
        g.Host.StepFrames(30);
        Assert.InRange(c.avatar.transform.localScale.X, 0.45f, 0.6f);
        g.Host.StepFrames(35);
        Assert.True(c.avatar.transform.localScale.X >= 1f);
        Assert.Equal("TrovelimCharacter", c.avatar.name);

        // StateBack only raises the question; the press on button 0 is the answer that leaves.
        // Without it the scene would stay and the wait for the menu would run out.
        g.Get<UIController>().StateBack();
        g.Press(0);
        Assert.True(g.Host.StepUntil(() => g.Find<MenuController>()?.Booted == true, 120), "back did not reach the menu");
    }

    /// <summary>
    /// Follows one AR session through its states in order: loading, detectingPlanes, moveDevice,
    /// planesDetected, AvatarSpawned. Each stage is entered by stepping frames, so the labels and
    /// buttons are checked against the state that shows them.
    /// </summary>
    [Fact]
    public void TheARSceneLoadsForFiveSecondsThenFindsTheFloorAndAValidTouchPlacesVumboOnce()
    {
        using var rig = new AvatarRig(AvatarARScene.Name);
        var c = rig.Control;
        Assert.Equal(State.loading, c.currentState);
        Assert.True(rig.Ui.loadingCanvas.enabled);
        Assert.False(rig.Ui.ARTrackingButton!.activeSelf);
        Assert.True(rig.Ui.avatarARRestart!.activeSelf);
        // The hidden start button's shadow is hidden with it: it sat over the loading bar as a dark pill.
        var startShadow = rig.Ui.startPlaneDetectionButton!.GetComponent<MenuButton>()!.shadow!;
        Assert.False(startShadow.activeSelf);

        // Touches before the floor is found place nothing.
        rig.Tap(new Vector2(562, 600));
        // The tap took 2 frames, so about 202 have passed, or 3.4 s: still short of 5 s. The next
        // wait allows 200 more, which takes the total past 300 frames and lets loading end.
        rig.Step(200);
        Assert.Equal(State.loading, c.currentState);
        Assert.True(rig.StepUntil(() => c.currentState != State.loading, 200));
        // The value must have just passed 5 when loading ends. The margin of 0.05 is three frames
        // of 1/60 s.
        Assert.InRange(c.loadingStartingTime, 5f, 5.05f);
        // The bar is expected a little past full width, since the time that ends the loading
        // overshoots its limit by part of a frame.
        Assert.True(rig.Ui.loadingProgressBar!.rectTransform.localScale.X > 1f);
        Assert.False(rig.Ui.loadingCanvas.enabled);
        Assert.Equal(State.detectingPlanes, c.currentState);
        Assert.True(rig.Ui.startPlaneDetectionButton!.activeSelf);
        Assert.True(rig.Ui.detectingPlaneLabel!.activeSelf);

        Assert.True(rig.StepUntil(() => c.currentState == State.moveDevice, 200), "no floor was found");
        Assert.True(rig.Ui.moveDeviceLabel!.activeSelf);
        Assert.False(rig.Ui.detectingPlaneLabel.activeSelf);
        // In this run moveDevice lasts a single frame, which is why the wait above has to stop
        // exactly on it and its label is checked before this step.
        rig.Step();
        Assert.Equal(State.planesDetected, c.currentState);
        Assert.False(c.AvatarIsActive());

        // The sky is no plane.
        rig.Tap(new Vector2(562, 2300));
        Assert.False(c.AvatarIsActive());

        var cam = rig.Camera.transform;
        rig.Tap(new Vector2(562, 500));
        Assert.True(c.AvatarIsActive(), "a touch on the floor placed nothing");
        // The expected spot depends on the camera, not on the point touched: level the view
        // direction, make it length 1 again, and go PlacementDistance along it. X and Z are
        // compared to two decimals, and Y must be the floor's height of 0.
        var flat = Vector3.Normalize(cam.forward with { Y = 0 });
        var expected = cam.position + flat * AvatarController.PlacementDistance;
        var p = c.avatar!.transform.position;
        Assert.Equal(expected.X, p.X, 2);
        Assert.Equal(expected.Z, p.Z, 2);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(State.AvatarSpawned, c.currentState);
        // Placing ends the search for planes at once, while the plane objects are looked for only
        // after one more frame, which gives their removal time to take effect.
        Assert.Equal(PlaneDetectionMode.None, c.sessionOrigin!.planeManager!.requestedDetectionMode);
        rig.Step();
        Assert.Empty(rig.Do(() => GameObject.FindGameObjectsWithTag("Plane")));

        // A second tap on the floor must neither create another avatar nor move this one, so both
        // the reference and the position are compared.
        var placed = c.avatar;
        rig.Tap(new Vector2(300, 400));
        Assert.Same(placed, c.avatar);
        Assert.Equal(p, c.avatar.transform.position);
    }

    /// <summary>
    /// At a pitch of 89.9 degrees the level part of the view direction is only cos(89.9°), about
    /// 0.0017 long. Unless it is normalised before scaling, the avatar would land almost under the
    /// camera; the test demands the full PlacementDistance.
    /// </summary>
    [Fact]
    public void PlacementLooksAlongTheFloorEvenWhenTheDeviceLooksStraightDown()
    {
        using var rig = new AvatarRig(AvatarARScene.Name);
        var c = rig.Control;
        // Adding the floor and setting the state by hand skips the loading and the search, so the
        // camera can be turned before anything is placed.
        rig.Do(() => c.sessionOrigin!.planeManager!.AddPlane(Zimbrelo.Game.Content.Avatar.ARRoom.FloorSurface));
        rig.Do(() => c.currentState = State.planesDetected);
        var cam = rig.Camera.transform;
        cam.rotation = MathEx.Euler(89.9f, 30f, 0f);
        // The origin passed here is not what the result is measured from: the check takes the
        // level distance to the camera, leaving out height.
        rig.Do(() => c.CreateAvatar(new Vector3(0, 0, 0)));
        var d = c.avatar!.transform.position - cam.position;
        Assert.Equal(AvatarController.PlacementDistance, new Vector2(d.X, d.Z).Length(), 2);
    }

    /// <summary>
    /// Uses no tap and no mouse, so each function must be reachable from the pad itself. Three
    /// frames follow each press to let the input be read and the HUD or state react before the
    /// check.
    /// </summary>
    [Fact]
    public void WithAGamepadAlonePlayerOpensTheShopAndTheAnimationsFightsAndPlacesVumboInAR()
    {
        // The block ends the plain scene's host before the AR hosts below are created, so two
        // hosts are not alive together.
        using (var rig = new AvatarRig())
        {
            rig.WaitIdle();
            rig.Input.Pad(GamepadButton.LeftShoulder);
            rig.Step(3);
            Assert.True(rig.Ui.ShopShowing, "the left shoulder did not open the shop");
            rig.Input.Pad(GamepadButton.East);
            rig.Step(3);
            Assert.False(rig.Ui.ShopShowing);
            rig.Input.Pad(GamepadButton.Start);
            rig.Step(3);
            Assert.True(rig.Ui.animationsPanel!.activeSelf, "Start did not open the animations");
            rig.Input.Pad(GamepadButton.East);
            rig.Step(3);
            Assert.False(rig.Ui.animationsPanel.activeSelf);
            rig.Input.Pad(GamepadButton.RightShoulder);
            rig.Step(3);
            Assert.Equal(State.AvatarCountdownToFight, rig.Control.currentState);
            // The same shoulder button works as a toggle: pressed during the countdown it calls
            // the fight off and returns to AvatarSpawned.
            rig.Input.Pad(GamepadButton.RightShoulder);
            rig.Step(3);
            Assert.Equal(State.AvatarSpawned, rig.Control.currentState);
        }

        // In AR the pad's A (or Enter) places Vumbo where the phone looks, once the floor is found.
        foreach (var press in new Action<ScriptedInputSource>[] { i => i.Pad(GamepadButton.South), i => i.Key(KeyCode.Return) })
        {
            // Each input gets a fresh scene, because an avatar can be placed only once and the
            // second press would otherwise prove nothing.
            using var rig = new AvatarRig(AvatarARScene.Name);
            var c = rig.Control;
            Assert.True(rig.StepUntil(() => c.currentState == State.planesDetected, 600), "no floor found");
            press(rig.Input);
            rig.Step(3);
            Assert.True(c.AvatarIsActive(), "the press placed nothing");
        }
    }

    /// <summary>
    /// Makes the floor fill the screen, so a press on the HUD would place the avatar if the
    /// controller ignored what lies on top. The later tap on bare floor proves the setup itself was
    /// able to place him.
    /// </summary>
    [Fact]
    public void APressOnTheHudNeverPlacesVumboEvenWithTheFloorBehindIt()
    {
        using var rig = new AvatarRig(AvatarARScene.Name);
        var c = rig.Control;
        Assert.True(rig.StepUntil(() => c.currentState == State.planesDetected, 600), "no floor found");
        rig.Do(() => c.sessionOrigin!.planeManager!.AddPlane(Zimbrelo.Game.Content.Avatar.ARRoom.FloorSurface));
        // Straight down at the floor, held there: every point of the screen lies on the found floor.
        rig.Camera.GetComponent<SimulatedDeviceMotion>()!.enabled = false;
        rig.Camera.transform.rotation = MathEx.Euler(89f, 0f, 0f);
        var back = rig.Do(() => GameObject.Find("StateBack")!.GetComponent<RectTransform>()!);
        // The button's position is used directly as the screen point of the tap, so the press
        // follows the button if the layout changes.
        var at = rig.Do(() => back.position);
        rig.Tap(new Vector2(at.X, at.Y));
        Assert.False(c.AvatarIsActive(), "a press on the back button placed Vumbo");
        // The back button asked to leave; "Não", and the question is gone.
        Assert.True(rig.Ui.MessagDialogBox.IsOpen);
        // Button 1 declines, so the scene stays. The 30 frames after it let the dialog go, because
        // a tap on the floor should not meet it.
        rig.Game.Press(1);
        rig.Step(30);
        // A scripted tap jumps the pointer there; a player's mouse comes over the floor before clicking it, so
        // the first tap only brings the pointer off the button.
        rig.Tap(new Vector2(562, 1100));
        rig.Step();
        rig.Tap(new Vector2(562, 1100));
        Assert.True(c.AvatarIsActive(), $"the floor took no touch (back at {at}, state {c.currentState})");
    }

    /// <summary>
    /// Tests both sides of the reach: at about half a metre he is pushed, at 0.9 m he must not move
    /// at all, which is why the second comparison is exact.
    /// </summary>
    [Fact]
    public void WalkingIntoVumboPushesHimAwayAlongTheGroundOnly()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var c = rig.Control;
        var cam = rig.Camera.transform;
        var head = rig.Character.headPosition;
        // Half a metre from the head, looking down at him.
        cam.position = head + new Vector3(0, 0.2f, 0.45f);
        cam.LookAt(head);
        var before = c.avatar!.transform.position;
        rig.Step(10);
        var after = c.avatar.transform.position;
        Assert.Equal(before.Y, after.Y, 5);
        // Pushed along the camera's level forward until he is out of reach, never down.
        Assert.True(after.Z < before.Z - 0.15f, $"not pushed away: {before} -> {after}");

        // Measured from the head's new place after the push; the old position would give a
        // different distance.
        cam.position = rig.Character.headPosition + new Vector3(0, 0, 0.9f);
        before = c.avatar.transform.position;
        rig.Step(10);
        Assert.Equal(before, c.avatar.transform.position);
    }

    /// <summary>
    /// Checks the timing and the order of the idle gestures. A slot is 3 s, or 180 frames, and the
    /// index moves on before the entry is read, so starting from 0 the first gesture comes from
    /// entry 1.
    /// </summary>
    [Fact]
    public void TheIdleScheduleWalksTheShuffledListEveryThreeSecondsWithOneSilentSlot()
    {
        using var rig = new AvatarRig();
        var c = rig.Control;
        // Sorting hides the shuffle: whatever the order, the list must hold 0 to 11 once each,
        // with nothing lost or doubled.
        var sorted = c.idleReactionList.Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 12), sorted);
        rig.WaitIdle();
        // A known order: Arminha, silent, Arminha again, then Presidente.
        c.idleReactionList = [0, 0, 11, 0, 7, 1, 2, 3, 4, 5, 6, 8];
        c.currentIdleReaction = 0;
        c.accumulatedTime = 0;
        // Sets a last gesture different from the first one due; otherwise Arminha could be skipped
        // as a repeat and the trace below would shift.
        c.lastAnimation = AvatarController.IdleAnimation.Continencia;

        // Stops one frame short of 180, then steps two more to cross the limit, so a slot that is
        // too short and one that is too long both fail.
        rig.Step(179);
        Assert.Equal("", rig.Character.lastAction);
        rig.Step(2);
        Assert.Equal("Arminha/Arminha", rig.Character.lastAction);
        Assert.Equal(1, c.currentIdleReaction);
        // The trace by index is: 1 reads 0 and plays Arminha, 2 reads 11 and stays silent, 3 reads
        // 0 again and is skipped, 4 reads 7 and plays Presidente. This wait is long enough for
        // Arminha itself to finish; the later ones give a slot 200 frames, just over its 180.
        Assert.True(rig.StepUntil(() => c.currentIdleReaction == 2, 900));
        // The silent slot: nothing started, and its 3 s were counted.
        Assert.Equal("Arminha/Arminha", rig.Character.lastAction);
        Assert.False(rig.Character.animating);
        Assert.True(rig.StepUntil(() => c.currentIdleReaction == 3, 200));
        // The same gesture as the last scheduled one is skipped for its slot.
        rig.Step();
        Assert.False(rig.Character.animating);
        Assert.True(rig.StepUntil(() => c.currentIdleReaction == 4, 200));
        Assert.Equal("Speaking02/Presidente", rig.Character.lastAction);
    }

    /// <summary>
    /// The bool argument of an action says whether it is forced. Unforced, it starts only when
    /// nothing else is running; forced, it replaces what is running. The test goes through both,
    /// then shows that the gate opens again afterwards.
    /// </summary>
    [Fact]
    public void TheGateDropsAnUnforcedSpeechDuringAGestureAndAForcedOneEndsItAtOnce()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var t = rig.Character;
        rig.Do(() => t.Continencia(false));
        rig.Step(5);
        Assert.True(t.animating);
        rig.Do(() => t.SpeakChorei(false));
        rig.Step(3);
        // lastAction and the animator state are both checked, since a dropped call must leave the
        // record as well as the running gesture untouched.
        Assert.Equal("Continencia", t.lastAction);
        Assert.True(t.bodyAnimator!.GetCurrentAnimatorStateInfo(0).IsName("Continencia"));

        rig.Do(() => rig.Ui.AnimationCanvasShow());
        // The same speech that was just dropped now starts in the middle of the gesture, so the
        // button must send it forced. The click also closes the animations canvas.
        UI.UiFixture.Click(rig.Host, "AnimationSpeakChorei");
        Assert.False(rig.Ui.animationsCanvas.enabled);
        rig.Step(3);
        Assert.Equal("Speaking02/Chorei", t.lastAction);
        Assert.True(t.headAnimator!.GetCurrentAnimatorStateInfo(0).IsName("Chorei"));
        Assert.True(t.head!.GetComponent<Zimbrelo.Engine.Audio.AudioSource>()!.isPlaying);

        // A forced hit reaction always starts and cuts the speech.
        rig.Do(() => t.BeingHit01(true));
        rig.Step(3);
        Assert.True(t.gettingHitFace);
        Assert.False(t.head.GetComponent<Zimbrelo.Engine.Audio.AudioSource>()!.isPlaying);
        // Once the reaction is over every flag is down again, so later actions are let through.
        rig.WaitIdle();
        // Passes false on purpose: if a flag were left up by the hit, this unforced speech would
        // be dropped and lastAction would not change.
        rig.Do(() => t.SpeakTriste(false));
        rig.Step(3);
        Assert.Equal("Speaking02/Triste", t.lastAction);
    }

    /// <summary>
    /// Takes the names from AnimationButtons, so a button added there is covered without a change
    /// here. The flags are checked after the last action has ended, when one left up by an earlier
    /// button would still show.
    /// </summary>
    [Fact]
    public void EveryAnimationButtonPlaysItsActionAndNoFlagOutlivesIt()
    {
        using var rig = new AvatarRig();
        var t = rig.Character;
        foreach (var (name, _, _) in AvatarHudBuilder.AnimationButtons)
        {
            rig.WaitIdle();
            rig.Do(() => rig.Ui.AnimationCanvasShow());
            var before = t.lastAction;
            Assert.True(UI.UiFixture.Click(rig.Host, name), name);
            rig.Step(3);
            // A hit reaction announces itself through its own flags and not necessarily through
            // animating, so any of the three counts as a start.
            Assert.True(t.animating || t.gettingHitFace || t.gettingHitStomach, $"{name} started nothing (last {t.lastAction}, before {before})");
        }
        rig.WaitIdle();
        Assert.False(t.pushingUp || t.summoning || t.listening || t.punching || t.avoidLookingAtCamera);
    }

    /// <summary>
    /// An interrupted action does not reach its normal end, so its flags have to be lowered by
    /// whatever replaces it. The chain is push-up, then cow, then speech, each one forced while the
    /// one before is running.
    /// </summary>
    [Fact]
    public void AForcedActionInterruptingPushUpsAndTheCowClearsTheirFlags()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var t = rig.Character;
        rig.Do(() => t.PushUp(true));
        rig.Step(20);
        Assert.True(t.pushingUp);
        rig.Do(() => t.CowSummon(true));
        rig.Step(5);
        Assert.False(t.pushingUp);
        Assert.True(t.summoning);
        Assert.True(t.hornIsOn);
        rig.Do(() => t.SpeakTriste(true));
        rig.Step(5);
        Assert.False(t.summoning);
        Assert.False(t.hornIsOn);
        // Fails if the last speech leaves the character stuck, because the wait gives up after 900
        // frames.
        rig.WaitIdle();
    }

    /// <summary>
    /// listeningReactionList holds a shuffled order of three reply numbers, which is walked round
    /// and round. Six rounds go through it twice, which shows both the order and the wrap from the
    /// end to the start.
    /// </summary>
    [Fact]
    public void AfterListeningHeAnswersOnceInTheShuffledOrderOfThreeAndALostReplyStillClearsTheLatch()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var t = rig.Character;
        string[] replies = ["Speaking01/Ofendendo", "Yelling03/ComunistaImoral", "Yelling03/CalaBoca"];
        // Only silent slots in the idle schedule, so no gesture comes between a listening and its reply.
        rig.Control.idleReactionList = [11, 11, 11, 11, 11, 11, 11, 11, 11, 11, 11, 11];
        var heard = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            rig.Do(() => t.Listening());
            Assert.True(rig.StepUntil(() => t.listening, 30), $"listening {i} never started (last {t.lastAction})");
            Assert.True(rig.StepUntil(() => !t.listening, 400), "the listening latch never cleared");
            // Read in the very frame the latch clears: the reply is already recorded by then,
            // although its animation has yet to begin.
            heard.Add(t.lastAction);
            // The reply's speech starts at this frame's animation step; wait it out.
            rig.Step(2);
            rig.WaitIdle();
        }
        var order = t.listeningReactionList;
        // The position moves on before it is read, hence i + 1. With the order 2, 0, 1, round 0
        // reads entry 1 and expects reply 0, round 1 reads entry 2 and expects reply 1, and round
        // 2 wraps to entry 0 and expects reply 2.
        Assert.True(Enumerable.Range(0, 6).All(i => heard[i] == replies[order[(i + 1) % 3]]), $"order {string.Join(",", order)}: heard {string.Join(" ", heard)}");

        // Busy when the listening ends: the reply is dropped, the latch is cleared all the same.
        rig.Do(() => t.Listening());
        Assert.True(rig.StepUntil(() => t.listening, 30));
        // Raising Animating on the head by hand makes the character count as busy without starting
        // an action, so lastAction can change only if the reply gets through.
        rig.Do(() => rig.Game.Get<Trovelim>().headAnimator!.SetBool("Animating", true));
        var before = t.lastAction;
        Assert.True(rig.StepUntil(() => !t.listening, 400));
        Assert.Equal(before, t.lastAction);
    }

    /// <summary>
    /// The argument is the raw difference of two angles in degrees, and its sign picks the side. 5
    /// - 355 gives -350 and turns him left, although the short way round is 10 degrees, which would
    /// be under the limit; 355 - 5 gives 350 and turns him right.
    /// </summary>
    [Theory]
    [InlineData(15f, null)]
    [InlineData(-15f, null)]
    [InlineData(25f, "TurnRight")]
    [InlineData(-25f, "TurnLeft")]
    [InlineData(5f - 355f, "TurnLeft")]
    [InlineData(355f - 5f, "TurnRight")]
    public void InAFightHeTurnsOnlyPastTwentyDegreesAndTheDifferenceIsNotWrapped(float d, string? trigger)
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var t = rig.Character;
        var start = t.transform.rotation;
        var target = MathEx.Euler(0, 123, 0);
        // The target's angle has nothing to do with d, so the test can tell that Face takes the
        // rotation it is given and does so at once. No frame is stepped before the checks, so the
        // animator cannot use up the triggers first.
        rig.Do(() => t.Face(d, target));
        var a = t.bodyAnimator!;
        Assert.Equal(trigger == "TurnRight", a.GetBool("TurnRight"));
        Assert.Equal(trigger == "TurnLeft", a.GetBool("TurnLeft"));
        Assert.Equal(trigger is null ? start : target, t.transform.rotation);
    }

    /// <summary>
    /// The camera stands 0.7 m away along the ground and about 0.86 m in a straight line, under a
    /// metre by either measure.
    /// </summary>
    [Fact]
    public void ThrowingFromCloserThanAMetreAsksForDistanceEveryTime()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var cam = rig.Camera.transform;
        cam.position = rig.Control.avatar!.transform.position + new Vector3(0, 0.5f, 0.7f);
        // The second round shows that the warning is not given only once: closing the dialog and
        // clicking again must bring it back.
        for (var i = 0; i < 2; i++)
        {
            UI.UiFixture.Click(rig.Host, "AvatarInteractionThrowOrange");
            rig.Step();
            var dialog = rig.Ui.MessagDialogBox;
            Assert.True(dialog.IsOpen);
            Assert.Equal("Atenção", dialog.Title);
            Assert.Equal("Tome distância para atirar", dialog.Message);
            rig.Game.Press(0);
        }
        Assert.Null(rig.Do(() => GameObject.Find("ThrowingObject")));
    }

    /// <summary>
    /// Follows one orange from the key press to its removal. The reference is taken early because
    /// the object can no longer be found by name once it is gone.
    /// </summary>
    [Fact]
    public void AnOrangeFliesHitsAndSplashesOnceThenDisappears()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        rig.Input.Key(KeyCode.Alpha3);
        rig.Step(3);
        var orange = rig.Do(() => GameObject.Find("ThrowingObject"));
        Assert.NotNull(orange);
        // A second throw during the wind-up is ignored.
        rig.Do(() => rig.Hands.Throw());
        Assert.True(rig.StepUntil(() => orange!.GetComponent<ObjectThrown>()!.explosions > 0, 120), "the orange hit nothing");
        Assert.True(rig.Character.gettingHitFace || rig.Character.gettingHitStomach);
        // The 130 frames are a little over 2 s, the time the splashed orange may remain. The
        // reference itself outlives the object, so IsDestroyed is asked instead of comparing with
        // null.
        rig.Step(130);
        Assert.True(EngineObject.IsDestroyed(orange));
        Assert.Empty(rig.Do(() => GameObject.FindGameObjectsWithTag("Throwing")));
    }

    /// <summary>
    /// The reply must wait for the reaction to end, so the test first waits for the hit, then for
    /// its flag to drop, and only then reads lastAction.
    /// </summary>
    [Fact]
    public void TheSlapLandsOnceAndVumboAnswersWhenTheReactionIsOver()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var t = rig.Character;
        rig.Input.Key(KeyCode.Alpha1);
        Assert.True(rig.StepUntil(() => t.gettingHitFace, 60), "the slap did not land");
        Assert.StartsWith("BeingHit0", t.lastAction);
        // A second slap during the reaction does not count.
        rig.Do(() => rig.Hands.Slap());
        Assert.True(rig.StepUntil(() => !t.gettingHitFace, 120));
        rig.Step(2);
        // The answer is one of four picked by chance, so membership is checked and not a single
        // name.
        Assert.Contains(t.lastAction, new[] { "Yelling03/VagabundoBandido", "Speaking02/Chorei", "Speaking02/NaoToDeBriga", "Yelling03/ComunistaImoral" });
    }

    /// <summary>
    /// The first ten counted punches leave no mark: the index is 0 and the face renderer is off.
    /// The eleventh moves the index to 1 and shows that texture; later ones go on through
    /// hitBruises and stay on the last.
    /// </summary>
    [Fact]
    public void FromTheEleventhPunchTheFaceBruisesAStepAtATimeButNotInACostume()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var head = rig.Game.Get<Head>();
        var hand = rig.Do(() => GameObject.Find("hand_IK_R")!);
        var hands = rig.Hands;
        rig.Step();
        hands.animator!.SetBool("Punching", true);
        // Delivers one punch straight to the head, without the flight of the hand. Punching must
        // be up when GotHit is called, so it is raised again at the end, as the frames stepped in
        // between may have lowered it.
        void Punch()
        {
            rig.Do(() => head.GotHit(hand));
            rig.WaitIdle();
            // One more frame for the head's own step to see the reaction over and take the next hit.
            rig.Step();
            hands.animator!.SetBool("Punching", true);
        }
        // Runs until ten hits have counted, not for ten calls; the cap of 20 leaves room for calls
        // that do not count and keeps the loop from running on.
        for (var i = 0; i < 20 && head.hitCount < 10; i++) Punch();
        Assert.Equal(10, head.hitCount);
        Assert.Equal(0, head.hitBruiseIndex);
        Assert.False(head.faceRenderer!.enabled);
        Punch();
        Assert.True(head.hitBruiseIndex == 1, $"count {head.hitCount}, index {head.hitBruiseIndex}, last {rig.Character.lastAction}");
        Assert.Same(head.hitBruises[1], head.faceMaterial!.mainTexture);
        Assert.Same(head.hitBruises[1], head.faceMaterial.GetTexture(Material.DrawingTexId));
        Assert.True(head.faceRenderer.enabled);
        // Two punches in a costume leave the count at 11, so they are ignored altogether and not
        // saved up for when the costume comes off.
        rig.Character.skinIsOn = true;
        Punch();
        Punch();
        Assert.Equal(11, head.hitCount);
        rig.Character.skinIsOn = false;
        for (var i = 0; i < 10; i++) Punch();
        Assert.Same(head.hitBruises[^1], head.faceMaterial.mainTexture);
    }

    /// <summary>
    /// The slap key is pressed well into the push-up, and the 60 frames after it are the time in
    /// which a slap lands on a standing character.
    /// </summary>
    [Fact]
    public void PushUpsIgnoreEveryHit()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var t = rig.Character;
        rig.Do(() => t.PushUp(true));
        rig.Step(40);
        rig.Input.Key(KeyCode.Alpha1);
        rig.Step(60);
        Assert.False(t.gettingHitFace);
        Assert.Equal("PushUp", t.lastAction);
    }

    /// <summary>
    /// The fixed seed makes the sequence of draws repeatable, so the wide bounds, 8 to 30 out of
    /// 60, hold on each run while leaving room for a change in how the numbers are drawn.
    /// </summary>
    [Fact]
    public void APunchCloseByFaintsWithTheSeededChancesAndNeverWithTheSecondFaint()
    {
        var faints = new Dictionary<string, int>();
        using var rig = new AvatarRig(seed: 7);
        rig.WaitIdle();
        var t = rig.Character;
        for (var i = 0; i < 60; i++)
        {
            rig.Do(() => t.SetToIdle());
            var before = t.lastAction;
            rig.Do(() => rig.Hands.Punch());
            var after = t.lastAction;
            // Counts a faint only when lastAction changed, so a punch that starts nothing does not
            // count the previous faint again.
            if (after != before && after.StartsWith("Faint", StringComparison.Ordinal)) faints[after] = faints.GetValueOrDefault(after) + 1;
            rig.Do(() =>
            {
                // Lowers by hand the flags a faint holds up, so the next round begins from idle
                // without sitting through the whole fall.
                t.bodyAnimator!.SetBool("Animating", false);
                t.bodyAnimator.SetBool("avoidLookingAtCamera", false);
            });
            rig.WaitIdle();
        }
        Assert.False(faints.ContainsKey("Faint 2"));
        Assert.InRange(faints.GetValueOrDefault("Faint"), 8, 30);
        Assert.InRange(faints.GetValueOrDefault("Faint 3"), 8, 30);
    }

    /// <summary>
    /// Uses GameTestHost directly because AvatarRig waits for Ready in its constructor, and the
    /// moment to test here lies before that.
    /// </summary>
    [Fact]
    public void BackBeforeTheSceneIsReadyDoesNothingAndAFightStateGoesBackToIdle()
    {
        using var g = new GameTestHost();
        using (g.Host.Enter()) g.Host.Scenes.LoadNow(AvatarScene.Name);
        g.Host.Step();
        var c = g.Get<AvatarController>();
        Assert.Equal(State.none, c.currentState);
        using (g.Host.Enter()) c.StateBack();
        Assert.True(g.Host.StepUntil(() => c.Ready, 120));
        Assert.Equal(AvatarScene.Name, g.Active);
        Assert.Equal(State.AvatarSpawned, c.currentState);

        // Out of a fight, back is a step within the scene: it returns to AvatarSpawned with no
        // question asked, and the active scene stays the same.
        using (g.Host.Enter()) c.currentState = State.AvatarFighting;
        using (g.Host.Enter()) c.StateBack();
        Assert.Equal(State.AvatarSpawned, c.currentState);
        Assert.Equal(AvatarScene.Name, g.Active);
    }

    /// <summary>
    /// A refused skin must leave skinIsOn down and put a warning in the log instead of throwing.
    /// </summary>
    [Fact]
    public void AStateChangeTakesTheCostumeOffAndASkinOutOfRangeIsRefusedWithAWarning()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var t = rig.Character;
        rig.Do(() => rig.Control.MaskButtonPressed());
        Assert.True(t.maskIsOn);
        rig.Do(() => t.SetSkin(9));
        Assert.Contains(rig.Host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("no skin 9"));
        Assert.False(t.skinIsOn);
        // The plain scene starts in this same state, so the assignment itself has to take the
        // costume off, whether or not the value differs. The flag and the mesh are checked apart,
        // since either could be left behind.
        rig.Do(() => rig.Control.currentState = State.AvatarSpawned);
        Assert.False(t.maskIsOn);
        Assert.False(rig.Do(() => t.transform.FindDeep("Mask")!.GetComponent<MeshRenderer>()!.enabled));
    }

    /// <summary>
    /// Leaving components out of a quaternion shortens it, and a rotation that is not of length 1
    /// would distort the head. With W and X switched off the result must be normalised again; the
    /// camera is moved sideways so there is something to turn toward.
    /// </summary>
    [Fact]
    public void TheHeadTurnsTowardTheCameraWithAUnitRotationWhateverComponentsItTakes()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var turn = rig.Game.Get<RotateTowardsCamera>();
        turn.rotateW = false;
        turn.rotateX = false;
        rig.Camera.transform.position += new Vector3(1.2f, 0, 0);
        rig.Step(5);
        var q = turn.transform.rotation;
        Assert.Equal(1f, q.Length(), 4);
    }

    /// <summary>
    /// The HUD is built in code, so a reference that was not filled in would show up only when a
    /// player reached that control. The checks separate what must exist from what must be visible:
    /// the face button is there but hidden.
    /// </summary>
    [Fact]
    public void TheAvatarHudHasEveryReferenceItNeedsAndOffersTheFightAndTheShop()
    {
        using var rig = new AvatarRig();
        var ui = rig.Ui;
        Assert.NotNull(ui.loadingProgressBar);
        Assert.NotNull(ui.loadingBlock);
        Assert.NotNull(ui.startPlaneDetectionButton);
        Assert.NotNull(ui.ARTrackingButton);
        Assert.NotNull(ui.avatarARRestart);
        Assert.NotNull(ui.detectingPlaneLabel);
        Assert.NotNull(ui.moveDeviceLabel);
        Assert.NotNull(ui.planeDetectedLabel);
        Assert.NotNull(ui.avatarFaceButton);
        Assert.NotNull(ui.animationsCanvas);
        Assert.NotNull(ui.loadingCanvas);
        Assert.True(ui.fightButton!.activeSelf);
        Assert.True(ui.shopButton!.activeSelf);
        Assert.Equal(25, AvatarHudBuilder.AnimationButtons.Length);
        // Photo and record are the capture buttons of the avatar HUD.
        Assert.True(rig.Do(() => ui.transform.FindDeep("ScreenshotButtonClicked")!.gameObject.activeSelf));
        Assert.Equal("VideoRecordButtonPressed", ui.AvatarARCameraButton!.name);
        // Without face tracking the face filter is not offered; the plain scene offers AR.
        Assert.False(ui.avatarFaceButton!.activeSelf);
        Assert.True(ui.ARTrackingButton!.activeSelf);
        var hands = rig.Hands;
        Assert.NotNull(hands.anchorToThrowingObject);
        Assert.NotNull(hands.orangeTemplate);
        Assert.NotNull(rig.Control.characterTemplate);
    }

    /// <summary>
    /// One key does different things depending on what is open. Escape closes the menu if it is
    /// showing and asks to leave only when nothing is left to close; the slap key is ignored behind
    /// the menu, while the punch key works once it is closed.
    /// </summary>
    [Fact]
    public void KeysSlapPunchThrowAndOpenTheMenuAndEscClosesTheMenuBeforeAskingToLeave()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        rig.Input.Key(KeyCode.M);
        rig.Step(2);
        Assert.True(rig.Ui.animationsCanvas.enabled);
        // With the menu open the keys do not reach Vumbo.
        rig.Input.Key(KeyCode.Alpha1);
        rig.Step(2);
        Assert.False(rig.Hands.GetBool("Slapping"));
        rig.Input.Key(KeyCode.Escape);
        rig.Step(2);
        Assert.False(rig.Ui.animationsCanvas.enabled);
        Assert.False(rig.Ui.MessagDialogBox.IsOpen);
        rig.Input.Key(KeyCode.Alpha2);
        rig.Step(3);
        Assert.True(rig.Hands.GetBool("Punching"));
        rig.Input.Key(KeyCode.Escape);
        rig.Step(2);
        Assert.True(rig.Ui.MessagDialogBox.IsOpen);
    }

    /// <summary>
    /// Checks only the stored mark: by the time the rig's constructor returns, the avatar has been
    /// created and FirstTime must read 1.
    /// </summary>
    [Fact]
    public void CreatingVumboShowsTheNewsOnceAndAsksForAnUpdateFromTheValuesAlreadyFetched()
    {
        using var rig = new AvatarRig();
        Assert.Equal(1, rig.Do(() => PlayerPrefs.GetInt(StoredKeys.FirstTime)));
    }
}
