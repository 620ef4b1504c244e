/*
 * Checks what a collision does to a run: a crash, a push back into the old lane, a lift onto a
 * roof, or a picked-up orange. The tests that play build their own RunnerRig, put a box in the
 * runner's path with CarAhead or a trigger by hand, and step frames until the runner's body or
 * control shows the outcome. A last step or two then shows that the outcome holds. The vote rule
 * behind the crash, bump and platform outcomes is checked on its own, without a rig.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Runner;

public class RunnerCollisionTests
{
    private static readonly Vector3 CarSize = new(5f, 4.8f, 10f);

    /// <summary>A car standing in <paramref name="lane"/>, its back end <paramref name="ahead"/> units in front of the runner.</summary>
    private static GameObject CarAhead(RunnerRig r, int lane, float ahead, float length = 10f, string tag = "Vehicle")
    {
        // A box is placed by its centre, so half the length is added to put the near face at the
        // given distance. With ahead -4 and length 400 the centre is 196 in front, and the car
        // reaches from 4 behind the runner to 396 ahead. Half the height in Y stands it on the
        // street.
        var z = r.Control.transform.position.Z + ahead + length / 2f;
        return r.Box(tag, new Vector3(lane * RunningControl.LaneWidth, CarSize.Y / 2f, z), CarSize with { Z = length });
    }

    [Theory]
    [InlineData(3, GameState.Continue)]
    [InlineData(1, GameState.Continue)]
    [InlineData(0, GameState.GameOver)]
    public void RunningIntoTheBackOfACarIsACrashThatOffersAContinueWhileAnyIsLeft(int continues, GameState expected)
    {
        using var r = new RunnerRig();
        r.Play();
        r.Inter.Continues = continues;
        CarAhead(r, 0, 15f);

        Assert.True(r.StepUntil(() => r.Body.stumbled, 180), "the runner never hit the car");
        Assert.Equal(expected, r.Control.State);
        // The state changes on the frame of the hit; the animator gets ten more frames to reach
        // its stumble state.
        r.Step(10);
        Assert.True(r.Control.animator!.GetCurrentAnimatorStateInfo(0).IsName("Stumble"));
        // Frozen where it fell: the run no longer moves the controller nor counts distance.
        var (z, distance) = (r.Control.transform.position.Z, r.Db.runningDistance);
        r.Step(30);
        Assert.Equal((z, distance), (r.Control.transform.position.Z, r.Db.runningDistance));
    }

    [Theory]
    [InlineData(GameState.Continue)]
    [InlineData(GameState.GameOver)]
    public void TheStreetsVehiclesStandStillBehindTheCrashScreens(GameState screen)
    {
        using var r = new RunnerRig();
        r.Play();
        // At five times the starting pace far more street goes by within the 900 frames, so a
        // vehicle turns up in time.
        using (r.Host.Enter()) r.Control.runningSpeed = 5f;
        Assert.True(r.StepUntil(() => r.Game.Host.Scenes.FindObjectsOfType<Zimbrelo.Game.Levels.Car>(false).Count > 0, 900), "no vehicle was laid");
        using (r.Host.Enter()) r.Control.State = screen;
        r.Step();
        var cars = r.Game.Host.Scenes.FindObjectsOfType<Zimbrelo.Game.Levels.Car>(false);
        Assert.All(cars, c => Assert.True(c.collided));
        // Held every frame, not only as the screen opens.
        cars[0].collided = false;
        r.Step();
        Assert.True(cars[0].collided);
    }

    [Theory]
    [InlineData(GameState.Menu)]
    [InlineData(GameState.Tutorial)]
    public void ObstaclesDoNothingOutsideARun(GameState state)
    {
        // An unplayed tutorial makes Play lead into the tutorial. The menu case doesn't call Play
        // at all, and so stays where a new rig starts.
        using var r = new RunnerRig(tutorialPlayed: state != GameState.Tutorial);
        if (state == GameState.Tutorial) r.Play();
        Assert.Equal(state, r.Control.State);
        CarAhead(r, 0, 10f, tag: "Obstacle");
        r.Step(150);
        Assert.False(r.Body.stumbled);
        Assert.Equal(state, r.Control.State);
    }

    [Fact]
    public void JumpingOntoACarRoofLiftsTheRunnerUntilItRunsPastTheEnd()
    {
        using var r = new RunnerRig();
        r.Play();
        // The jump starts with the car only 3 units off, so the runner comes down on the roof,
        // which ends 33 units from the start.
        CarAhead(r, 0, 3f, length: 30f);
        r.Key(KeyCode.Space);

        Assert.True(r.StepUntil(() => r.Control.characterHeight > 0f, 60), "the runner never landed on the roof");
        // Standing height is the car's 4.8 plus 0.5, so 5.3 to three decimals.
        Assert.Equal(CarSize.Y + 0.5f, r.Control.characterHeight, 3);
        Assert.False(r.Body.stumbled);
        // The runner's own height follows characterHeight over some frames, so closeness is waited
        // for.
        Assert.True(r.StepUntil(() => MathF.Abs(r.Control.transform.position.Y - r.Control.characterHeight) < 0.05f, 60));

        Assert.True(r.StepUntil(() => r.Control.characterHeight == 0f, 240), "the runner stayed up past the roof");
        Assert.Equal(GameState.Running, r.Control.State);
        Assert.False(r.Body.stumbled);
    }

    [Fact]
    public void ASideHitPushesBackAndASecondOneASecondLaterIsACrash()
    {
        using var r = new RunnerRig();
        r.Play();
        // The car fills the left lane from behind the runner to far ahead, so a swipe left meets
        // its side, and it is still alongside for the later swipes.
        CarAhead(r, -1, -4f, length: 400f);
        r.Swipe(SwipeDirection.Left);
        Assert.True(r.StepUntil(() => r.Body.bumped || r.Control.Lane == 0, 30));
        Assert.Equal(0, r.Control.Lane);
        Assert.False(r.Body.stumbled);
        Assert.Equal(GameState.Running, r.Control.State);

        r.Step(60);
        // The bumped flag comes up some time after the hit, not with it. While it is up, another
        // side hit is a crash, so it has to be seen here before the second swipe.
        Assert.True(r.Body.bumped);
        r.Swipe(SwipeDirection.Left);
        Assert.True(r.StepUntil(() => r.Body.stumbled, 30), "the second side hit was not a crash");
        Assert.Equal(GameState.Continue, r.Control.State);
    }

    [Fact]
    public void TwoSideHitsInQuickSuccessionAreBothBumpsAndAThirdIsACrash()
    {
        using var r = new RunnerRig();
        r.Play();
        CarAhead(r, -1, -4f, length: 400f);
        r.Swipe(SwipeDirection.Left);
        Assert.True(r.StepUntil(() => r.Control.Lane == 0, 30));
        // Time is taken on the host's clock once the first hit has put the runner back in the
        // middle lane. The second swipe must fall within half a second of it, before the bumped
        // flag comes up.
        var firstBump = r.Host.Clock.time;
        r.Swipe(SwipeDirection.Left);
        Assert.True(r.Host.Clock.time - firstBump < 0.5f, "the second stroke came too late for this case");
        Assert.True(r.StepUntil(() => r.Control.Lane == 0, 30));
        var secondBump = r.Host.Clock.time;
        r.Step(5);
        Assert.False(r.Body.stumbled);
        Assert.Equal(0, r.Control.Lane);
        Assert.Equal(GameState.Running, r.Control.State);

        // The first hit's window opens half a second after it, whatever came since, before the second's would:
        // a third hit then is a crash.
        Assert.True(r.StepUntil(() => r.Body.bumped, 60));
        Assert.True(r.Host.Clock.time - firstBump < 0.55f, $"the window opened {r.Host.Clock.time - firstBump:0.00} s after the first hit, {r.Host.Clock.time - secondBump:0.00} s after the second");
        r.Swipe(SwipeDirection.Left);
        Assert.True(r.StepUntil(() => r.Body.stumbled, 30), "the third quick side hit was not a crash");
        Assert.Equal(GameState.Continue, r.Control.State);
    }

    /// <summary>
    /// Votes are obstacle, bump, platform. A kind wins by beating each of the others singly, not by
    /// holding over half: 3 obstacle votes beat 1 and 2 although those add up to 3 as well. With 1,
    /// 1, 0 neither leader beats the other, so the result is Platform.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1, CollisionType.Bump)]
    [InlineData(0, 1, 2, CollisionType.Platform)]
    [InlineData(3, 1, 2, CollisionType.Obstacle)]
    [InlineData(1, 1, 0, CollisionType.Platform)] // any tie stands on it
    [InlineData(2, 2, 2, CollisionType.Platform)]
    [InlineData(0, 0, 0, CollisionType.Platform)] // no votes at all
    public void TheStrictMajorityOfVotesDecides(int obstacle, int bump, int platform, CollisionType expected) =>
        Assert.Equal(expected, RunningControlChild.Decide(obstacle, bump, platform));

    [Fact]
    public void AContactOffTheAxesCastsNoVotesAndIsStoodOn()
    {
        using var r = new RunnerRig();
        r.Play();
        var box = CarAhead(r, 0, 12f, tag: "SteppableObstacle");
        // Turned by 45 degrees, the box meets the runner with faces that point along no axis, so
        // no kind gets a vote and the 0, 0, 0 case applies: Platform.
        using (r.Host.Enter()) box.transform.rotation = MathEx.Euler(0f, 45f, 0f);
        Assert.True(r.StepUntil(() => r.Control.characterHeight > 0f || r.Body.stumbled, 120), "the runner never touched the box");
        Assert.False(r.Body.stumbled);
        Assert.True(r.Control.characterHeight > CarSize.Y, "the runner was not lifted onto the box");
    }

    [Fact]
    public void AnOrangeCountsOnceAndFliesToTheCounter()
    {
        using var r = new RunnerRig();
        r.Play();
        GameObject orange;
        using (r.Host.Enter())
        {
            orange = new GameObject("Orange");
            orange.transform.position = r.Control.transform.position + new Vector3(0, 1.6f, 12f);
            var trigger = orange.AddComponent<Zimbrelo.Engine.Physics.SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 1.3f;
            orange.AddComponent<PickableItem>();
        }
        var before = r.Db.runningOranges;
        Assert.True(r.StepUntil(() => EngineObject.IsDestroyed(orange), 120), "the orange was never picked up");
        // Five frames past the pickup let the counter's text catch up, and would also show an
        // orange counted twice.
        r.Step(5);
        Assert.Equal(before + 1, r.Db.runningOranges);
        Assert.Equal((before + 1).ToString(), r.Ui.RunningOrangeCounterText!.text);
    }
}
