using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// What the runner asks of the shared UI beyond the scene flow's calls: its screens, the confirmation dialog,
/// the pause switch and the canvas the flying oranges go on. The UI controller provides it; without a UI
/// the runner still plays, silently.
/// </summary>
public interface IRunnerUi : IUiHooks
{
    void RunningShowRecord();

    void RunningShowContinue(int distance, int oranges);

    /// <summary>Opens the game-over screen; <paramref name="gameOverFadedIn"/> runs when it opens and
    /// <paramref name="orangeCountdownFinished"/> when its orange count-up ends.</summary>
    void RunningShowGameOver(int distance, int oranges, int money, Action? gameOverFadedIn, Action? orangeCountdownFinished);

    /// <summary>A modal question; <paramref name="result"/> gets the index of the pressed button (0 is "Sim").</summary>
    void ShowMessage(string title, string message, Sprite? image, string[] buttons, Action<int>? result);

    void RunningPauseGame();

    void RunningResumeGame();

    /// <summary>The runner HUD's canvas, where picked oranges fly from.</summary>
    Canvas? RunnerCanvas { get; }

    /// <summary>Finds the UI among the loaded scenes; null while "UI" is not loaded or has no runner screens.</summary>
    static IRunnerUi? Find() => EngineObject.FindObjectOfType<IRunnerUi>();
}
