/*
 * Plays the boxing match from countdown to result screen on a rig whose frames are stepped by
 * hand. Each test builds its own rig, waits for idle, starts a fight by button, key or direct
 * call, then steps until the controller reaches the state it wants. The frame limits given to
 * StepUntil also serve as time limits, counted at 60 frames a second. Controller values and the
 * HUD widgets that display them are checked side by side. Calls that touch game objects outside a
 * step go through rig.Do.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Services;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;
using State = Zimbrelo.Game.AvatarController.State;

namespace Zimbrelo.Game.Tests.Avatar;

public sealed class FightTests
{
    /// <summary>
    /// The cast needs the rig's host to use the local analytics service and throws otherwise.
    /// Repeated names are kept, so callers can count how often an event was sent.
    /// </summary>
    private static string[] Events(AvatarRig rig) =>
        [.. ((LocalAnalytics)OnlineServices.For(rig.Host).Analytics).Recent.Select(static e => e.Name)];

    /// <summary>
    /// The search also has to find hidden objects, since callers assert that a found object is
    /// inactive. A name that is not there gives null.
    /// </summary>
    private static GameObject? Ui(AvatarRig rig, string name) => rig.Do(() => rig.Ui.transform.FindDeep(name)?.gameObject);

    /// <summary>Steps until the countdown shows <paramref name="text"/>, checking it takes about a second.</summary>
    private static void Shows(AvatarRig rig, string text)
    {
        // 70 frames leave a margin of ten over one second at 60 fps, counted from the previous
        // number.
        Assert.True(rig.StepUntil(() => rig.Control.countdownShown == text, 70), $"the countdown never showed {text}");
        Assert.Equal(text, rig.Ui.countdownText!.text);
    }

    private static void MoveOutOfReach(AvatarRig rig, float metres)
    {
        var cam = rig.Camera.transform;
        var away = cam.position - rig.Control.avatar!.transform.position;
        // Y is zeroed before normalizing, so the distance is measured along the ground, and the
        // camera's old height is then added back. The camera must not stand straight above the
        // avatar, because a zero vector has no direction to normalize.
        cam.position = rig.Control.avatar.transform.position + Vector3.Normalize(away with { Y = 0 }) * metres + new Vector3(0, cam.position.Y, 0);
    }

    [Fact]
    public void TheCountdownRunsThreeTwoOneGoThenTheFightAndASecondFightCountsDownAndRunsAgain()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        Assert.True(rig.Ui.fightButton!.activeInHierarchy);
        // The second round repeats every check with the same numbers, which proves that lives,
        // timer, bars and countdown are reset by a rematch.
        for (var round = 0; round < 2; round++)
        {
            // The second fight starts from the result screen's rematch button.
            Assert.True(UI.UiFixture.Click(rig.Host, round == 0 ? "FightStart" : "FightRematch"));
            rig.Step();
            Assert.Equal(State.AvatarCountdownToFight, rig.Control.currentState);
            Assert.Equal("3", rig.Control.countdownShown);
            Assert.True(rig.Ui.FightHudShowing);
            Assert.Equal(1f, rig.Ui.playerLifeProgressBar!.rectTransform.localScale.X);
            // The animation menu has no place in a fight.
            Assert.False(Ui(rig, "AnimationCanvasShow")!.activeInHierarchy);
            Shows(rig, "2");
            Shows(rig, "1");
            Shows(rig, UIController.VAI);
            // The "go" text still belongs to the countdown; the fighting state follows within
            // another 70 frames.
            Assert.Equal(State.AvatarCountdownToFight, rig.Control.currentState);
            Assert.True(rig.StepUntil(() => rig.Control.currentState == State.AvatarFighting, 70), "the fight never started");
            Assert.Equal(30, rig.Control.timer);
            Assert.Equal("30", rig.Ui.timerText!.text);
            Assert.True(rig.Character.isFighting);

            // A player's punch that lands takes one blow off Vumbo.
            rig.Input.Key(KeyCode.Alpha2);
            Assert.True(rig.StepUntil(() => rig.Control.AvatarLife < 100, 90), "the punch did not count");
            Assert.Equal(95, rig.Control.AvatarLife);
            // The bar is scaled in X by life over 100, so 95 gives 0.95.
            Assert.Equal(0.95f, rig.Ui.trovelimLifeProgressBar!.rectTransform.localScale.X, 3);
            // No frame is stepped in this loop, so it ends only because the blow that empties the
            // life changes the state within the call itself.
            rig.Do(() =>
            {
                while (rig.Control.currentState == State.AvatarFighting) rig.Control.FightAvatarGotPunched();
            });
            Assert.Equal(0, rig.Control.AvatarLife);
            Assert.Equal(State.AvatarFightingGameOver, rig.Control.currentState);
            Assert.Equal(UIController.GANHOU, rig.Control.fightResult);
            Assert.False(rig.Character.isFighting);
            // Celebrating belongs to Vumbo's own victory, so it must stay off when the player
            // wins.
            Assert.False(rig.Character.bodyAnimator!.GetBool("Celebrating"));
            rig.Step(30);
            Assert.True(rig.Ui.gameOverMessage!.activeInHierarchy);
            Assert.Equal(UIController.GANHOU, rig.Ui.gameOverMessage.GetComponentInChildren<Text>()!.text);
        }
        // Counted after both rounds: one start and one win per fight, so an event sent twice would
        // show up as a wrong total.
        var events = Events(rig);
        Assert.Equal(2, events.Count(static e => e == "StartedFighting"));
        Assert.Equal(2, events.Count(static e => e == "WonTheBoxingGame"));
    }

    [Fact]
    public void PressingFightDuringTheCountdownCancelsItAndNoFightBegins()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        rig.Input.Key(KeyCode.F);
        // 40 frames stay inside the first second, so the cancel comes while the countdown is still
        // at 3.
        rig.Step(40);
        Assert.Equal("3", rig.Control.countdownShown);
        rig.Input.Key(KeyCode.F);
        rig.Step(2);
        Assert.Equal(State.AvatarSpawned, rig.Control.currentState);
        // Five seconds is longer than the whole countdown, so a countdown left running would have
        // started the fight by now.
        rig.Step(300);
        Assert.Equal(State.AvatarSpawned, rig.Control.currentState);
        // Cancelling leaves the last number in place; still reading 3 shows that no later tick
        // ran.
        Assert.Equal("3", rig.Control.countdownShown);
        Assert.False(rig.Ui.FightHudShowing);
        Assert.True(Ui(rig, "AnimationCanvasShow")!.activeInHierarchy);
    }

    [Fact]
    public void OutOfReachAFightWithNoBlowsTiesAfterThirtyTicksOfAboutThirtyAndAHalfSeconds()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        MoveOutOfReach(rig, 8f);
        // Remembered to show at the end that the wait before a punch does not change while the
        // player is out of reach.
        var wait = rig.Control.waitToPunch;
        rig.Do(() => rig.Ui.FightStart());
        Assert.True(rig.StepUntil(() => rig.Control.currentState == State.AvatarFighting, 300));
        var frames = 0;
        // The limit of 2400 frames, 40 seconds, keeps a fight that never ends from hanging the
        // test.
        while (rig.Control.currentState == State.AvatarFighting && frames < 40 * 60)
        {
            rig.Step();
            frames++;
            Assert.DoesNotContain(rig.Character.lastAction, new[] { "Jab/", "Straight/" });
        }
        // 30 ticks of 61 frames make 1830 frames, or 30.5 seconds; the range below accepts 1818 to
        // 1842 frames.
        Assert.Equal(State.AvatarFightingGameOver, rig.Control.currentState);
        // The excess over each second is dropped: 30 ticks of 61 frames at 60 fps.
        Assert.InRange(frames / 60f, 30.3f, 30.7f);
        Assert.Equal(wait, rig.Control.waitToPunch);
        Assert.Equal(0, rig.Control.timer);
        Assert.Equal(100, rig.Control.playerLife);
        Assert.Equal(UIController.EMPATOU, rig.Control.fightResult);
        // Pins the wording itself, since comparing the result with the constant would pass
        // whatever the constant said.
        Assert.Equal("Empatou, petista!", UIController.EMPATOU);
        Assert.Equal("Speaking02/Triste", rig.Character.lastAction);
        Assert.Contains("TiedTheBoxingGame", Events(rig));
    }

    [Fact]
    public void InReachVumboJabsAndEachBlowCostsFiveWithAFlashAndARumbleThenHeWinsAndCelebrates()
    {
        using var rig = new AvatarRig();
        var haptics = new RecordingHaptics(rig.Host);
        // The recorder goes in before the fight starts, so that its count can be compared with all
        // the blows of the fight.
        Haptics.Use(rig.Host, haptics);
        rig.WaitIdle();
        var blood = rig.Game.Get<BloodBang>();
        rig.Do(() => rig.Ui.FightStart());
        Assert.True(rig.StepUntil(() => rig.Control.currentState == State.AvatarFighting, 300));
        Assert.True(rig.StepUntil(() => blood.hits > 0, 300), "Vumbo never landed a blow");
        Assert.Equal(95, rig.Control.playerLife);
        Assert.True(blood.flash);
        // The flash may already have begun to fade when it is read, so up to 0.05 below its
        // starting alpha is accepted.
        Assert.InRange(rig.Ui.bloodDamageImage!.color.a, BloodBang.FlashAlpha - 0.05f, BloodBang.FlashAlpha);
        // The fist stays in the hands' trigger for several frames: the flash's grace makes it one blow.
        rig.Step(20);
        Assert.Equal(1, blood.hits);
        Assert.True(rig.StepUntil(() => rig.Control.currentState != State.AvatarFighting, 40 * 60));
        Assert.Equal(State.AvatarFightingGameOver, rig.Control.currentState);
        // Life is tied to the number of blows that landed instead of a fixed total: 3 blows would
        // leave 85, and 20 would leave 0.
        Assert.Equal(100 - 5 * blood.hits, rig.Control.playerLife);
        Assert.Equal(blood.hits, haptics.Count(HapticKind.Vibrate));
        Assert.Equal(UIController.PERDEU, rig.Control.fightResult);
        Assert.True(rig.Character.bodyAnimator!.GetBool("Celebrating"));
        Assert.Contains("LostTheBoxingGame", Events(rig));
        // Once the fight is over the red flash has to be gone completely within two frames, not
        // merely fading.
        rig.Step(2);
        Assert.Equal(0f, rig.Ui.bloodDamageImage.color.a);
    }

    [Fact]
    public void ClosingTheResultWithItsButtonOrEscHidesTheFightHudAndVumboStandsIdle()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        // Both ways of closing run on the same rig, so the second pass also shows that a new fight
        // can start after the first result was closed.
        foreach (var close in new Action[] { () => UI.UiFixture.Click(rig.Host, "FightCloseGameOverMessage"), () => rig.Input.Key(KeyCode.Escape) })
        {
            rig.Do(() => rig.Ui.FightStart());
            Assert.True(rig.StepUntil(() => rig.Control.currentState == State.AvatarFighting, 300));
            // Emptying the life directly skips the blows; the controller notices it during the
            // following frames and ends the fight as a loss.
            rig.Do(() => rig.Control.playerLife = 0);
            rig.Step(30);
            Assert.True(rig.Ui.gameOverMessage!.activeInHierarchy);
            Assert.Equal(UIController.PERDEU, rig.Control.fightResult);
            close();
            rig.Step(3);
            Assert.Equal(State.AvatarSpawned, rig.Control.currentState);
            Assert.False(rig.Ui.FightHudShowing);
            // Closing the result must not leave or open a message dialog, which matters for Escape
            // because that key also works outside this screen.
            Assert.False(rig.Ui.MessagDialogBox.IsOpen);
            Assert.False(rig.Character.bodyAnimator!.GetBool("Celebrating"));
        }
        // Back in the middle of a fight also takes the fight HUD away.
        rig.Do(() => rig.Ui.FightStart());
        Assert.True(rig.StepUntil(() => rig.Control.currentState == State.AvatarFighting, 300));
        // This leaves straight from the fighting state, without passing through a result.
        rig.Do(() => rig.Control.StateBack());
        rig.Step(2);
        Assert.Equal(State.AvatarSpawned, rig.Control.currentState);
        Assert.False(rig.Ui.FightHudShowing);
    }
}
