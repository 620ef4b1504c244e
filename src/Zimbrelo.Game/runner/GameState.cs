namespace Zimbrelo.Game;

/// <summary>The runner's game states; the steering states are <see cref="Tutorial"/>, <see cref="Running"/> and <see cref="Testing"/>.</summary>
public enum GameState
{
    Idle = 0,
    Menu = 1,
    Tutorial = 2,
    ComingFromContinue = 3,
    Running = 4,
    Paused = 5,
    Continue = 6,
    GameOver = 7,
    Testing = 8,
}
