using System.Globalization;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

// The runner's screens: live counters, pause menu, continue offer, game-over count-up and the record on the start menu.
public partial class UIController
{
    public GameObject? RunningPauseMenu, RunningContinueMenu, RunningGameOverMenu;

    public Text? RunningDistanceText, RunningOrangeCounterText;

    public Text? RunningContinueDistanceText, RunningContinueOrangeDistanceText, RunningContinuesAvailableText;

    public Button? RunningContinueAdWatchButton;

    public CountdownText? RunningGameOverDistanceCountdownText, RunningGameOverOrangeCountdownText, RunningMoneyCountdownText;

    public Text? RunningRecordDistance, RunningRecordRank;

    private static string Number(int value) => NumberTexts.Of(value);

    /// <summary>The database whose run counters the HUD follows; looked up again each frame until one is loaded.</summary>
    private GameDatabaseController? followedDatabase;

    /// <summary>Listens to the run's counters of the loaded database (the database knows nothing of the UI).</summary>
    private void FollowDatabase()
    {
        if (!IsDestroyed(followedDatabase)) return;
        followedDatabase = GameDatabaseController.Instance;
        if (followedDatabase is null) return;
        followedDatabase.RunningDistanceChanged += RunningUpdateDistance;
        followedDatabase.RunningOrangesChanged += RunningUpdateOrange;
    }

    private void UnfollowDatabase()
    {
        if (followedDatabase is null) return;
        followedDatabase.RunningDistanceChanged -= RunningUpdateDistance;
        followedDatabase.RunningOrangesChanged -= RunningUpdateOrange;
        followedDatabase = null;
    }

    /// <summary>Switches off the pause, continue and game-over menus (those that are assigned).</summary>
    public void RunningHideMenus()
    {
        RunningPauseMenu?.SetActive(false);
        RunningGameOverMenu?.SetActive(false);
        RunningContinueMenu?.SetActive(false);
    }

    /// <summary>The run's distance on the in-run HUD; follows the player database's change.</summary>
    public void RunningUpdateDistance(int distance)
    {
        if (RunningDistanceText is not null) RunningDistanceText.text = Number(distance);
    }

    /// <summary>The run's oranges on the in-run HUD; follows the player database's change.</summary>
    public void RunningUpdateOrange(int oranges)
    {
        if (RunningOrangeCounterText is not null) RunningOrangeCounterText.text = Number(oranges);
    }

    /// <summary>The best distance and the leaderboard rank on the runner's start menu; the rank arrives later.</summary>
    public void RunningShowRecord()
    {
        if (RunningRecordRank is not null) RunningRecordRank.text = "";
        // The stored best at once; the board's answer, when it has the player, replaces it with its own.
        if (RunningRecordDistance is not null) RunningRecordDistance.text = Number(GameDatabaseController.Instance?.HighScore ?? 0);
        GameDatabaseController.Instance?.GetHighestDistance((rank, highest) =>
        {
            if (highest != 0)
            {
                if (RunningRecordRank is not null) RunningRecordRank.text = "#" + Number(rank);
                if (RunningRecordDistance is not null) RunningRecordDistance.text = Number(highest);
            }
            else
            {
                if (RunningRecordRank is not null) RunningRecordRank.text = "#1";
                if (RunningRecordDistance is not null) RunningRecordDistance.text = Number(GameDatabaseController.Instance?.HighScore ?? 0);
            }
        });
    }

    /// <summary>Fills the continue offer: the run so far, the continues left and the button's label.</summary>
    public void RunningShowContinue(int distance, int oranges)
    {
        if (RunningContinueMenu is null) return;
        if (RunningContinueDistanceText is not null) RunningContinueDistanceText.text = Number(distance);
        if (RunningContinueOrangeDistanceText is not null) RunningContinueOrangeDistanceText.text = Number(oranges);
        if (RunningContinuesAvailableText is not null)
            RunningContinuesAvailableText.text = Number(InterSceneController.Instance.Continues) + "<size=28> "
                + Translation.TranslateString("disponíveis", Application.systemLanguage) + "</size>";
        if (RunningContinueAdWatchButton is { } button)
        {
            if (button.transform.childCount > 0 && button.transform.GetChild(0).gameObject.GetComponent<Image>() is { } picture)
                picture.enabled = false;
            if (button.gameObject.GetComponentInChildren<Text>(true) is { } label) label.text = "Continue";
        }
    }

    /// <summary>
    /// The game-over screen: the distance, then the oranges count up one per frame, then the coins are announced and
    /// counted while <paramref name="orangeCountdownFinished"/> records the run.
    /// </summary>
    public void RunningShowGameOver(int distance, int oranges, int money, Action? gameOverFadedIn, Action? orangeCountdownFinished)
    {
        if (RunningGameOverMenu is null) return;
        gameOverFadedIn?.Invoke();
        if (RunningGameOverDistanceCountdownText is not { } distanceCount) return;
        distanceCount.CountdownToZero(distance, () =>
        {
            if (RunningGameOverOrangeCountdownText is not { } orangeCount) return;
            orangeCount.CountdownToZero(oranges, () =>
            {
                AudioController.Instance?.PlayNotification();
                notification?.gameObject.SetActive(true);
                if (money > 0)
                {
                    var lang = Application.systemLanguage;
                    notification?.AddLine(Translation.TranslateString("Parabéns! Você ganhou ", lang) + "<size=50> " + Number(money)
                        + "</size>" + Translation.TranslateString(" moedas", lang));
                }
                RunningMoneyCountdownText?.CountdownToZero(money, null);
                orangeCountdownFinished?.Invoke();
            });
        });
    }

    // ---- buttons of the runner's menus ----

    public void RunningStartGame() => RunningControl.Instance?.StartGame();

    /// <summary>Pauses at once: the menu appears without a transition, then the game clock stops.</summary>
    public void RunningPauseGame()
    {
        // Only a run or the tutorial pauses, whatever button or key asks: a paused crash would resume as a live run.
        if (RunningControl.Instance is { CanPause: false }) return;
        RunningControl.Instance?.PauseGame();
        if (RunningPauseMenu is { } menu)
        {
            menu.SetActive(true);
            if (menu.GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = 1f;
                group.interactable = true;
            }
        }
        Time.timeScale = 0f;
    }

    /// <summary>Hides the pause menu and restarts the clock before the runner goes back to running.</summary>
    public void RunningResumeGame()
    {
        if (RunningControl.Instance is { CanResume: false }) return;
        if (RunningPauseMenu is { } menu)
        {
            if (menu.GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = 0f;
                group.interactable = false;
            }
            menu.SetActive(false);
        }
        Time.timeScale = 1f;
        RunningControl.Instance?.ResumeGame();
    }

    public void RunningRestartGame() => RunningControl.Instance?.RestartGame();

    public void RunningExitGame() => RunningControl.Instance?.ExitGame();

    public void RunningGameOver() => RunningControl.Instance?.GameOver();

    public void RunningShowRanking() => GameDatabaseController.Instance?.ShowLeaderBoard();

    /// <summary>The continue button: one continue is spent, then the runner reloads and runs on.</summary>
    public void AdWatchRunning()
    {
        // A second press while the loading cover comes in would spend another continue for the same one.
        if (RunningControl.Instance is { Leaving: true }) return;
        InterSceneController.Instance.Continues -= 1;
        RunningControl.Instance?.AdWatched();
    }
}
