using Zimbrelo.Engine;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// The running character as the street sees it: where it is, what the runner is doing and how fast it goes.
/// The runner's controller provides it; the spawner, the scenario blocks and the vehicles look it up by type.
/// </summary>
public interface IStreetRunner
{
    Transform transform { get; }

    /// <summary>The runner's game state as its number (Idle 0, Menu 1, Tutorial 2, ComingFromContinue 3, Running 4, Paused 5, Continue 6, GameOver 7, Testing 8).</summary>
    int runnerState { get; }

    /// <summary>Forward speed factor; the spawner raises it after crossings.</summary>
    float runningSpeed { get; set; }

    /// <summary>Forward speed measured this frame, in units per second.</summary>
    float currentSpeed { get; }
}
