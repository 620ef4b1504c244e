using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Game;
using Zimbrelo.Game.Content.Characters;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Runner;

public class RunnerJumpTests
{
    /// <summary>
    /// Jumps in the middle lane at <paramref name="speed"/> with the obstacle's front <paramref name="gap"/> units
    /// ahead of the runner's hitbox, and runs on until it is well behind; true when the runner never crashed.
    /// </summary>
    private static bool JumpClears(string tag, float height, float depth, float gap, float speed = 1f)
    {
        using var r = new RunnerRig();
        r.Play();
        using (r.Host.Enter())
        {
            r.Control.runningSpeed = speed;
            r.Control.Jump();
        }
        var front = r.Control.transform.position.Z + TrovelimRunnerModel.HitboxSize.Z / 2f + gap;
        r.Box(tag, new Vector3(0, height / 2f, front + depth / 2f), new Vector3(6f, height, depth));
        for (var f = 0; f < 600 && !r.Body.stumbled && r.Control.transform.position.Z < front + depth + 8f; f++)
        {
            // Held at the pace asked for: the street raises it at its crossings.
            using (r.Host.Enter()) r.Control.runningSpeed = speed;
            r.Step();
        }
        return !r.Body.stumbled;
    }

    [Theory]
    // At the starting pace a jump clears a cone row, the warning sign and the stones (which may be landed on)
    // whether it starts with the obstacle nearly touching or a body length away.
    [InlineData("Obstacle", 2f, 2f, 1f, true)]
    [InlineData("Obstacle", 2f, 2f, 3.5f, true)]
    [InlineData("Obstacle", 2f, 2f, 6f, true)]
    [InlineData("Obstacle", 2.2f, 1.6f, 6f, true)]
    [InlineData("SteppableObstacle", 2.2f, 3.5f, 1f, true)]
    [InlineData("SteppableObstacle", 2.2f, 3.5f, 8.5f, true)]
    // Too early: the runner is down again before the cones.
    [InlineData("Obstacle", 2f, 2f, 11f, false)]
    public void AJumpStartedInGoodTimeAtTheStartingPaceClearsAStreetObstacle(string tag, float height, float depth, float gap, bool clears) =>
        Assert.Equal(clears, JumpClears(tag, height, depth, gap));

    [Fact]
    public void AtFullPaceAJumpStillClearsFromWellAhead()
    {
        Assert.True(JumpClears("Obstacle", 2f, 2f, 12f, speed: 5f));
        Assert.True(JumpClears("Obstacle", 2f, 2f, 40f, speed: 5f));
    }

    [Fact]
    public void TheFlightStartsAndEndsOnTheStreetAndStaysOverAVanRoofAroundItsTop()
    {
        Assert.Equal(0f, TrovelimRunnerAnimator.JumpHeightAt(0f));
        Assert.Equal(0f, TrovelimRunnerAnimator.JumpHeightAt(1f), 3);
        Assert.Equal(TrovelimRunnerAnimator.JumpApex, TrovelimRunnerAnimator.JumpHeightAt(0.5f), 3);
        // A van's roof is 8 high: long enough above it to land there, not only at the very top.
        foreach (var u in new[] { 0.35f, 0.65f }) Assert.True(TrovelimRunnerAnimator.JumpHeightAt(u) > 8f);
    }
}
