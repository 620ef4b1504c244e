using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.GameServices;

namespace Zimbrelo.Game;

/// <summary>
/// The player database: the runner run's counters, the best distance and the bridge to the leaderboards.
/// Lives in the "Database" scene, so every mode scene has its own.
/// </summary>
public sealed class GameDatabaseController : ParentController, IInspectable
{
    // NOTE: the board ids are stored with every score and named in scripts ("LeaderboardTabDistancia"): kept without accents on purpose.
    public const string DistanceBoard = "Distancia";
    public const string OrangesBoard = "Laranjas";
    public const string PointsBoard = "Pontos";

    private static readonly SceneSingleton<GameDatabaseController> Single = new();

    private int distance;
    private int oranges;
    private int highScore;

    /// <summary>The database of the loaded scenes; null while "Database" is not loaded.</summary>
    public static GameDatabaseController? Instance => Single.Instance;

    protected override void Awake() => Initialize();

    /// <summary>Called when the database wakes and when avatar and face mode start; there is nothing to load.</summary>
    public void Initialize() { }

    /// <summary>Raised with the new distance whenever the run's distance is set; the runner HUD listens.</summary>
    public event Action<int>? RunningDistanceChanged;

    /// <summary>Raised with the new count whenever the run's oranges are set; the runner HUD listens.</summary>
    public event Action<int>? RunningOrangesChanged;

    /// <summary>Distance of the run in progress; the runner HUD follows it.</summary>
    public int runningDistance
    {
        get => distance;
        set
        {
            distance = value;
            RunningDistanceChanged?.Invoke(distance);
        }
    }

    /// <summary>Oranges of the run in progress; the runner HUD follows it.</summary>
    public int runningOranges
    {
        get => oranges;
        set
        {
            oranges = value;
            RunningOrangesChanged?.Invoke(oranges);
        }
    }

    /// <summary>Real seconds the run in progress has been running (across its continues); sent with the run.</summary>
    public float runningSeconds { get; set; }

    /// <summary>A run starts afresh: no distance and no running time yet (the oranges are set when running starts).</summary>
    public void ResetRunCounters()
    {
        runningDistance = 0;
        runningSeconds = 0f;
    }

    /// <summary>The run's coin value: one per whole 1000 m plus one per whole 10 oranges.</summary>
    public int runningMoney => MoneyFor(distance, oranges);

    /// <summary>The coin value of a run of <paramref name="runDistance"/> with <paramref name="runOranges"/>.</summary>
    public static int MoneyFor(int runDistance, int runOranges) => runDistance / 1000 + runOranges / 10;

    /// <summary>
    /// The best distance as far as this machine knows: the cached value, else the stored one (which is
    /// submitted again so the board has it). Setting it stores and submits every finished run's distance;
    /// the board keeps the best.
    /// </summary>
    public int HighScore
    {
        get
        {
            if (highScore != 0) return highScore;
            highScore = PlayerPrefs.GetInt(StoredKeys.HighScore);
            if (highScore > 0) SubmitDistance(highScore);
            return highScore;
        }
        set
        {
            highScore = value;
            PlayerPrefs.SetInt(StoredKeys.HighScore, value);
            SubmitDistance(value);
        }
    }

    /// <summary>
    /// Asks the "Distancia" board for the player's all-time entry; <paramref name="result"/> gets (rank, best)
    /// on the main thread when it answers, and is not called when the player has no score there.
    /// </summary>
    public void GetHighestDistance(Action<int, int> result)
    {
        Leaderboards.LoadScores(DistanceBoard, LeaderboardStart.PlayerCentered, 1, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime,
            data =>
            {
                if (data.PlayerScore is not { } mine) return;
                highScore = (int)Math.Clamp(mine.Value, int.MinValue, int.MaxValue);
                result(mine.Rank, highScore);
            });
    }

    /// <summary>Shows the overlay with every board.</summary>
    public void ShowLeaderBoard()
    {
        AudioController.Instance?.PlayButtonClick();
        Leaderboards.ShowLeaderboardUI();
    }

    /// <summary>
    /// The finished run: its distance becomes the stored <see cref="HighScore"/>, and the distance, oranges and
    /// coin value go to their boards as one run (an online board checks them together and takes each run once).
    /// </summary>
    public void SubmitRun()
    {
        highScore = distance;
        PlayerPrefs.SetInt(StoredKeys.HighScore, distance);
        Leaderboards.ReportRun(new RunReport(Leaderboards.NewRunId(), runningSeconds,
            [(DistanceBoard, distance), (OrangesBoard, oranges), (PointsBoard, runningMoney)]));
    }

    public void SubmitDistance(int value) => Leaderboards.ReportScore(value, DistanceBoard);

    public void SubmitLaranja(int value) => Leaderboards.ReportScore(value, OrangesBoard);

    public void SubmitPoints(int value) => Leaderboards.ReportScore(value, PointsBoard);

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteNumber("runningDistance", distance);
        writer.WriteNumber("runningOranges", oranges);
        // Not through the property: a dump must not submit anything.
        writer.WriteNumber("HighScore", highScore != 0 ? highScore : PlayerPrefs.GetInt(StoredKeys.HighScore));
    }
}
