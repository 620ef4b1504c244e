using System.Collections;
using System.Globalization;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.GameServices;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Game;

/// <summary>
/// The online-services controller. At every main-menu boot it checks the services, fetches the remote values
/// (minimum version, store link, news, costume flags), puts them in force and asks an outdated game to update.
/// Lives in the shared "UI" scene, so every mode reaches it; the values of the last successful fetch carry over
/// to the controllers of later scenes through <see cref="RemoteValues"/>.
/// </summary>
public sealed class FirebaseController : ParentController, IInspectable
{
    public const string LastVersionKey = "last_version_Android";
    public const string StoreAddressKey = "linkStore";
    public const string ShowNewsKey = "showNews";
    public const string LatestNewsKey = "latestNews";
    public const string LatestNewsMessageKey = "latestNewsMessage";
    public const string TrovelMelvarKey = "TrovelMelvar";
    public const string MelvarLoveKey = "MelvarLove";
    public const string MelhorOsvilKey = "MelhorOsvil";
    public const string GadoDemaisKey = "GadoDemais";

    /// <summary>
    /// What the local services serve when the data folder has no remote-config.json: no version floor, no news,
    /// and every costume in the shop (a game without a server keeps its whole wardrobe).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> LocalDefaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [LastVersionKey] = "",
        [StoreAddressKey] = "",
        [ShowNewsKey] = "false",
        [LatestNewsKey] = "0",
        [LatestNewsMessageKey] = "",
        [TrovelMelvarKey] = "true",
        [MelvarLoveKey] = "true",
        [MelhorOsvilKey] = "true",
        [GadoDemaisKey] = "true",
    };

    private static readonly SceneSingleton<FirebaseController> Single = new();

    public string lastVersion = "";
    public string storeAddress = "";
    public string showNews = "";
    public string latestNews = "";
    public string lastVersionMessage = "";
    public string _TrovelMelvar = "";
    public string _MelvarLove = "";
    public string _MelhorOsvil = "";
    public string _GadoDemais = "";

    private bool _booting;

    /// <summary>Where the last boot got to, for the dump and for tests.</summary>
    public BootStep Step { get; private set; } = BootStep.Idle;

    /// <summary>The controller of the loaded scenes; null while none is loaded.</summary>
    public static FirebaseController? Instance => Single.Instance;

    /// <summary>
    /// The online-services object of a scene: this controller, the push-message listener and the store and
    /// social-page buttons' links. Made by the shared "UI" scene, so every mode has one.
    /// </summary>
    public static FirebaseController Create(Transform? parent = null)
    {
        var go = new GameObject(nameof(FirebaseController));
        if (parent is not null) go.transform.SetParent(parent, false);
        go.AddComponent<FibaseNotification>();
        go.AddComponent<StoreReview>();
        return go.AddComponent<FirebaseController>();
    }

    public bool ShowNews => showNews == "true";
    public bool TrovelMelvar => _TrovelMelvar == "true";
    public bool MelvarLove => _MelvarLove == "true";
    public bool MelhorOsvil => _MelhorOsvil == "true";
    public bool GadoDemais => _GadoDemais == "true";
    public string LatestNewsMessage => lastVersionMessage;

    protected override void Awake()
    {
        var last = RemoteValues.Last;
        if (!last.IsEmpty) CopyFrom(last.Get);
    }

    /// <summary>Starts the boot chain in the background and returns at once; called by the main-menu boot.</summary>
    public void Initialize()
    {
        // A second call while a chain runs would only stack a second dialog on the first.
        if (_booting) return;
        _booting = true;
        // Runs kept from a session without the server go out now, whatever screen the player opens first.
        Leaderboards.SendPending();
        StartCoroutine(Boot());
    }

    /// <summary>The game's own version against <see cref="lastVersion"/>; an empty or malformed floor never asks for an update.</summary>
    public bool isUpToDate() => IsUpToDate(Application.version, lastVersion);

    /// <summary>The latest news number when the game is up to date and one is set; 0 otherwise (also for a value that is not a whole number).</summary>
    public int GetLatestNews()
    {
        if (!isUpToDate() || string.IsNullOrEmpty(latestNews)) return 0;
        return int.TryParse(latestNews, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>
    /// The version check on the values this session already fetched (no second fetch): when the game is older
    /// than the server's floor, the update dialog, whose "OK" opens the store page.
    /// </summary>
    public void CheckUpdates()
    {
        if (isUpToDate()) return;
        ShowMessage("Atualização", "Você precisa atualizar", GoToAddress);
    }

    /// <summary>Opens the store page when the server named one; bound to a UI button.</summary>
    public void GoToAddress()
    {
        if (!string.IsNullOrEmpty(storeAddress)) Application.OpenURL(storeAddress);
    }

    /// <summary>
    /// True when <paramref name="installed"/> is not older than <paramref name="required"/>, both read as
    /// major.minor[.build[.revision]] and compared as numbers; the revision does not count, and a missing build
    /// is build 0, so "1.4" and "1.4.0" are the same release. A required version that cannot be read never
    /// holds the player back, and neither does an installed one (a development build).
    /// </summary>
    public static bool IsUpToDate(string? installed, string? required)
    {
        if (!TryParseVersion(required, out var need)) return true;
        // Our own version may carry a pre-release or build tag ("1.4.0-beta"); the numbers before it decide.
        var own = installed ?? "";
        var tag = own.IndexOfAny(['-', '+']);
        if (tag >= 0) own = own[..tag];
        if (!TryParseVersion(own, out var have)) return true;
        if (have.Major != need.Major) return have.Major > need.Major;
        if (have.Minor != need.Minor) return have.Minor > need.Minor;
        return have.Build >= need.Build;
    }

    private static bool TryParseVersion(string? text, out (int Major, int Minor, int Build) version)
    {
        version = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split('.');
        if (parts.Length is < 2 or > 4) return false;
        Span<int> n = stackalloc int[4];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return false;
        version = (n[0], n[1], parts.Length > 2 ? n[2] : 0);
        return true;
    }

    private IEnumerator Boot()
    {
        var isRetry = RemoteValues.Last.RetryRequested;
        RemoteValues.Last.RetryRequested = false;
        try
        {
            Step = BootStep.CheckingDependencies;
            Debug.Log("Calling CheckAndFixDependenciesAsync");
            var services = OnlineServices.Current;
            var check = Start(services.CheckAndFixDependenciesAsync);
            while (!check.IsCompleted) yield return null;
            if (!check.IsCompletedSuccessfully)
            {
                Debug.LogWarning("Initialization error");
                Step = BootStep.Unavailable;
                yield break;
            }

            var config = services.RemoteConfig;
            // The local services stand in for a server and serve the game's own values; a real server's missing key reads empty.
            if (config is LocalRemoteConfig) config.SetDefaults(LocalDefaults);

            Step = BootStep.Fetching;
            Debug.Log("Fetching data...");
            var fetch = Start(() => config.FetchAsync(TimeSpan.Zero));
            while (!fetch.IsCompleted) yield return null;
            if (!fetch.IsCompletedSuccessfully)
            {
                Debug.LogWarning("Fetch failed" + (fetch.Exception is { } e ? $": {e.Message}" : "."));
                Step = BootStep.Failed;
                // The menu stays as it is and usable; the next boot asks again.
                ShowConnectionError(() => CallSceneAsync(MainMenuScene.Name, "Carregando"));
                yield break;
            }

            var info = config.Info;
            string? failure = null;
            switch (info.LastFetchStatus)
            {
                case FetchStatus.Pending:
                    failure = "Latest Fetch call still pending.";
                    break;
                case FetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                    failure = "Fetch throttled until " + Stamp(info.ThrottledEndTime);
                    break;
                case FetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                    failure = "Fetch failed for unknown reason";
                    break;
                case FetchStatus.Failure:
                    Debug.LogWarning($"Fetch failed ({info.LastFetchFailureReason}).");
                    Step = BootStep.Failed;
                    yield break;
                default:
                    Step = BootStep.Activating;
                    var activate = Start(config.ActivateAsync);
                    while (!activate.IsCompleted) yield return null;
                    if (activate.IsCompletedSuccessfully)
                    {
                        Debug.Log($"Remote data loaded and ready (last fetch time {Stamp(config.Info.FetchTime)}).");
                        ReadValues(config);
                    }
                    else failure = "Remote Config error";
                    break;
            }
            FetchFinished(failure, isRetry);
        }
        finally
        {
            _booting = false;
        }
    }

    /// <summary>A service call that throws at once counts as a task that failed.</summary>
    private static ServiceTask Start(Func<ServiceTask> call)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            return ServiceTask.FromException(e);
        }
    }

    private void FetchFinished(string? failure, bool isRetry)
    {
        if (failure is not null)
        {
            // Only the log hears why; the player sees the connection message.
            Debug.LogWarning(failure);
            Step = BootStep.Failed;
            // "OK" starts the menu again, which asks again. If that retry fails too, the menu stays as it is:
            // offline or throttled, reloading on every "OK" would lock the player out of the game.
            if (isRetry) ShowConnectionError(() => { });
            else ShowConnectionError(() =>
            {
                RemoteValues.Last.RetryRequested = true;
                ReloadMenu();
            });
            return;
        }
        if (isUpToDate())
        {
            Step = BootStep.Ready;
            return;
        }
        Step = BootStep.UpdateRequired;
        ShowMessage("Atualização", "Você precisa atualizar", () =>
        {
            GoToAddress();
            ReloadMenu();
        });
    }

    private void ShowConnectionError(Action onOk) => ShowMessage("Ops", "Erro de conexão", onOk);

    private void ShowMessage(string title, string message, Action onOk)
    {
        var ui = UIController.Instance;
        if (ui is null)
        {
            Debug.LogWarning($"No UI to show \"{title}\": {message}");
            return;
        }
        ui.ShowMessage(title, message, null, new List<string> { "OK" }, index =>
        {
            if (index == 0) onOk();
        });
    }

    /// <summary>Reloads the main menu, which runs the whole boot again.</summary>
    private void ReloadMenu() => CallSceneAsync(MainMenuScene.Name, "Carregando", LoadSceneMode.Single, null, forceReload: true);

    private void ReadValues(IRemoteConfig config)
    {
        var last = RemoteValues.Last;
        foreach (var key in Keys) last.Set(key, config.GetValue(key).StringValue);
        CopyFrom(last.Get);
    }

    private static readonly string[] Keys =
    [
        LastVersionKey, StoreAddressKey, ShowNewsKey, LatestNewsKey, LatestNewsMessageKey,
        TrovelMelvarKey, MelvarLoveKey, MelhorOsvilKey, GadoDemaisKey,
    ];

    private void CopyFrom(Func<string, string> get)
    {
        lastVersion = get(LastVersionKey);
        storeAddress = get(StoreAddressKey);
        showNews = get(ShowNewsKey);
        latestNews = get(LatestNewsKey);
        lastVersionMessage = get(LatestNewsMessageKey);
        _TrovelMelvar = get(TrovelMelvarKey);
        _MelvarLove = get(MelvarLoveKey);
        _MelhorOsvil = get(MelhorOsvilKey);
        _GadoDemais = get(GadoDemaisKey);
    }

    private static string Stamp(DateTime utc)
        => utc == DateTime.MinValue ? "never" : utc.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("Step", Step.ToString());
        writer.WriteString("lastVersion", lastVersion);
        writer.WriteBoolean("isUpToDate", isUpToDate());
        writer.WriteBoolean("ShowNews", ShowNews);
        writer.WriteString("latestNews", latestNews);
    }
}
