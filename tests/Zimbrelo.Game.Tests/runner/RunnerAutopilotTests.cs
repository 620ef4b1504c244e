using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Runner;

public class RunnerAutopilotTests
{
    // Something across the character's way, 80 units ahead on the bare street of a fresh run: the autopilot gets
    // past it the way it must be got past, and the run goes on.
    [Theory]
    [InlineData("Obstacle", 0f, 2.5f, 5.8f, 5f, 5f, "lane")]          // a stall in the middle lane: go round
    [InlineData("Vehicle", 8f, 2.4f, 5f, 4.8f, 10f, "none")]           // a parked car in another lane: carry on
    [InlineData("Obstacle", 0f, 1f, 24f, 2f, 2f, "Jump")]             // cones across the street: jump
    [InlineData("Obstacle", 0f, 4.1f, 24f, 1.2f, 1.2f, "Slide")]      // a bar across the street: slide under
    public void TheAutopilotGetsPastWhatStandsInTheWay(string tag, float x, float y, float w, float h, float d, string expected)
    {
        using var rig = new RunnerRig();
        using (rig.Host.Enter()) rig.Control.gameObject.AddComponent<RunnerAutopilot>();
        rig.Play();
        var z = rig.Control.transform.position.Z + 80f;
        rig.Box(tag, new Vector3(x, y, z), new Vector3(w, h, d));

        var changedLane = false;
        var actions = new HashSet<string>();
        Assert.True(rig.StepUntil(() =>
        {
            changedLane |= rig.Control.Lane != 0;
            var s = rig.Control.animator!.GetCurrentAnimatorStateInfo(0);
            if (s.IsName("Jump")) actions.Add("Jump");
            if (s.IsName("SlideLeft") || s.IsName("SlideRight")) actions.Add("Slide");
            return rig.Control.transform.position.Z > z + 10f || rig.Control.State != GameState.Running;
            // A fresh run goes at its starting speed: 80 units take about eight seconds.
        }, 900), $"state {rig.Control.State} z {rig.Control.transform.position.Z} box {z} lane {rig.Control.Lane}");

        Assert.Equal(GameState.Running, rig.Control.State);
        Assert.Equal(expected == "lane", changedLane);
        if (expected is "Jump" or "Slide") Assert.Equal([expected], actions.ToArray());
        else Assert.Empty(actions);
    }

    [Fact]
    public void OnAFreshProfileTheAutopilotPlaysTheTutorialThroughToTheRun()
    {
        using var rig = new RunnerRig(tutorialPlayed: false);
        using (rig.Host.Enter()) rig.Control.gameObject.AddComponent<RunnerAutopilot>();
        using (rig.Host.Enter()) rig.Ui.RunningStartGame();
        rig.Step();
        Assert.Equal(GameState.Tutorial, rig.Control.State);

        Assert.True(rig.StepUntil(() => rig.Control.State == GameState.Running, 60 * 30),
            $"still in the tutorial at step {rig.Game.Get<RunningTutorial>().State}");
        Assert.Equal(RunningTutorialState.Finished, rig.Game.Get<RunningTutorial>().State);
        using (rig.Host.Enter()) Assert.Equal(1, PlayerPrefs.GetInt(RunningControl.TutorialPlayedKey));
    }
}
