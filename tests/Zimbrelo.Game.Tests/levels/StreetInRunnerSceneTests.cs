/*
 * Plays the real runner scene from its menu into a run and checks the street at both stages. The
 * host loads the scene, is stepped until the runner's state is Menu, then StartRunning is called.
 * Reads of the scene between steps happen inside host.Enter().
 */
using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>The street of the game's own runner scene, driven by the game's runner.</summary>
public sealed class StreetInRunnerSceneTests
{
    [Fact]
    public void The_runner_scene_gets_a_menu_street_and_layouts_once_the_run_starts()
    {
        using var game = new GameTestHost();
        var host = game.Host;
        host.Scenes.LoadNow(RunnerScene.Name);
        host.StepFrames(1);
        // The runner scene lays its own street.
        var spawner = game.Get<Spawner>();
        Assert.True(host.StepUntil(() => game.Find<RunningControl>()?.State == GameState.Menu, 300), "the runner never reached its menu");
        host.StepFrames(70);
        using (host.Enter())
        {
            Assert.InRange(spawner.GetComponentsInChildren<ScenarioBlock>().Length, 8, 10);
            Assert.DoesNotContain(spawner.GetComponentsInChildren<ScenarioBlock>(), b => b.obstacleCreated);
            // No block carries a layout while the menu is up, so a layout found later must come
            // from the run. StartRunning must already have set createObstacles, since no frame
            // passes before that check.
            game.Get<RunningControl>().StartRunning();
        }
        Assert.True(spawner.createObstacles);
        host.StepFrames(130);
        using (host.Enter())
        {
            var blocks = spawner.GetComponentsInChildren<ScenarioBlock>();
            Assert.Contains(blocks, b => b.obstacleCreated);
            var orange = blocks.Select(b => b.generic).OfType<TrafficBlockGeneric>().First().orange!;
            Assert.NotNull(orange.GetComponent<PickableItem>());
        }
    }
}
