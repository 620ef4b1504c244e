/*
 * Draws the leaderboards screen on a canvas of its own and fills it from the game's leaderboard
 * service. Show finds or creates the overlay, Create builds the element tree once in a closed
 * state, and Open reveals it and calls Refresh. Refresh sends two requests per board; each answer
 * is stored in that board's BoardView and Answered redraws the screen from what is stored.
 * SelectBoard needs no new request, while SelectSpan asks again. A generation number ties answers
 * to the latest Refresh, so late ones are dropped, and a pending count tells when the last runs
 * can be shown.
 */
using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.GameServices;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// The leaderboards screen, over everything else: the player's best and rank on each of the three boards
/// (each a tab), the best players of the chosen board for today, the week or all time, and the player's last
/// runs. The game-services layer opens it when the game asks for its leaderboards; the close button
/// ("LeaderboardClose") or Esc shuts it.
/// </summary>
public sealed class LeaderboardsOverlay : Behaviour, IInspectable
{
    public const string ObjectName = "LeaderboardsOverlay";
    public const string CloseButtonName = "LeaderboardClose";

    /// <summary>
    /// Above every canvas of the game's UI (HUDs, menus, notifications), below the message dialog, so a dialog
    /// raised meanwhile stays usable, and below a scene's blank cover.
    /// </summary>
    public const int SortingOrder = 950;

    /// <summary>How many of the best players are listed.</summary>
    public const int TopRows = 6;

    /// <summary>How many of the player's own runs are listed.</summary>
    public const int RecentRows = 4;

    /// <summary>
    /// Length of the opening animation in real seconds; _openAge is measured against it.
    /// </summary>
    private const float ScaleInSeconds = 0.2f;
    /// <summary>
    /// Canvas units kept free on either side of the panel in a narrow window; FitWidth takes it off
    /// twice, once for each side.
    /// </summary>
    private const float Margin = 40f;
    private const float MaxPanelWidth = 1160f;
    private const float Pad = 48f;

    /// <summary>
    /// Tab order from left to right. An index here is also the index in _boards, and BuildCards
    /// gives each tab a third of the row, so a change in the number of boards needs a change in
    /// that layout too.
    /// </summary>
    private static readonly string[] BoardIds = [GameDatabaseController.DistanceBoard, GameDatabaseController.OrangesBoard, GameDatabaseController.PointsBoard];

    // Read alike in every language the game speaks.
    private static readonly (LeaderboardTimeSpan Span, string Name, string Label)[] Spans =
    [
        (LeaderboardTimeSpan.Daily, "LeaderboardSpanDaily", "24h"),
        (LeaderboardTimeSpan.Weekly, "LeaderboardSpanWeekly", "7d"),
        (LeaderboardTimeSpan.AllTime, "LeaderboardSpanAllTime", "Total"),
    ];

    // Warm, friendly colours on the cream panel of the game's dialogs.
    // The game's palette under this screen's own names.
    private static readonly Color Orange = GamePalette.Orange;
    private static readonly Color OrangeDeep = GamePalette.OrangeDeep;
    private static readonly Color OrangeSoft = GamePalette.OrangeSoft;
    private static readonly Color Ink = GamePalette.CardInk;
    private static readonly Color Muted = GamePalette.Muted;
    private static readonly Color Card = Color.white;
    private static readonly Color Row = GamePalette.Row;
    private static readonly Color Gold = GamePalette.MedalGold;
    private static readonly Color Silver = GamePalette.MedalSilver;
    private static readonly Color Bronze = GamePalette.MedalBronze;
    private static readonly Color Plain = GamePalette.MedalPlain;

    /// <summary>
    /// The sprites are painted on first use and then shared by the elements that need them. They
    /// are white so that each Image's own colour decides what is seen, which lets the Show methods
    /// recolour tabs and rows without new sprites.
    /// </summary>
    private static readonly Lazy<Sprite> RoundSprite = new(() => UiPainter.RoundedRect(120, 120, 36, Color.white));
    private static readonly Lazy<Sprite> PillSprite = new(() => UiPainter.RoundedRect(120, 120, 56, Color.white));
    private static readonly Lazy<Sprite> CircleSprite = new(() => UiPainter.Circle(128, Color.white));
    private static readonly Lazy<Sprite> BackdropSprite = new(() => UiPainter.Gradient(4, 128, new Color(0.07f, 0.08f, 0.16f, 0.72f), new Color(0.02f, 0.02f, 0.06f, 0.84f)));

    /// <summary>
    /// One tab: the elements made by BuildCards, which stay the same, and the latest answers for
    /// its board, which Refresh empties and the request callbacks fill in.
    /// </summary>
    private sealed class BoardView
    {
        public string id = "";
        public Button button = null!;
        public Image background = null!;
        public Image iconCircle = null!;
        public Image icon = null!;
        public Text title = null!;
        public Text best = null!;
        public Text rank = null!;
        /// <summary>
        /// Null means that no answer has come yet. A failed request still gives an object, with
        /// Valid false, and ShowCard and ShowList tell the two apart.
        /// </summary>
        public LeaderboardScores? scores;
        /// <summary>
        /// The player's own runs on this board, never null, so ShowRuns can count and search them
        /// before the answer is in.
        /// </summary>
        public IReadOnlyList<LeaderboardEntry> runs = Array.Empty<LeaderboardEntry>();
    }

    /// <summary>
    /// One line of the list of best players. The rows are built once and refilled by ShowList,
    /// which hides those it has no entry for.
    /// </summary>
    private sealed class RowView
    {
        public GameObject root = null!;
        public Image background = null!;
        public Image badge = null!;
        public Text place = null!;
        public Text name = null!;
        public Text value = null!;
    }

    /// <summary>
    /// One line of the player's last runs. ShowRuns joins its values from three boards, with the
    /// points board deciding which runs appear.
    /// </summary>
    private sealed class RunView
    {
        public GameObject root = null!;
        public Text when = null!;
        public Text distance = null!;
        public Text oranges = null!;
        public Text points = null!;
    }

    /// <summary>
    /// Same order as BoardIds: Selected and Board look up an id's index there and use it here.
    /// </summary>
    private readonly BoardView[] _boards = new BoardView[BoardIds.Length];
    /// <summary>
    /// Same order as Spans: ShowBoards pairs the two lists by index.
    /// </summary>
    private readonly List<(Button Button, Image Background, Text Label)> _spanButtons = new();
    private readonly RowView[] _rows = new RowView[TopRows];
    private readonly RunView[] _runs = new RunView[RecentRows];

    private UiTheme _theme = UiTheme.Default;
    private Canvas _canvas = null!;
    private GameObject _content = null!;
    private CanvasGroup _group = null!;
    private RectTransform _panel = null!;
    private Text _listTitle = null!;
    private Text _listStatus = null!;
    private Text _runsStatus = null!;
    private GameObject _nameRow = null!;
    private Image _nameBack = null!;
    private InputField _nameField = null!;
    private Button _closeButton = null!;
    /// <summary>
    /// Unscaled seconds since the screen was opened. Update stops adding to it once the animation's
    /// length is reached.
    /// </summary>
    private float _openAge;
    /// <summary>
    /// Number of the current round of requests. Refresh and Close raise it; a callback that
    /// captured an older number ignores its answer.
    /// </summary>
    private int _generation;
    /// <summary>
    /// Answers still awaited in the current round: two for each of the three boards, so it starts
    /// at 6 and Answered counts it down to 0.
    /// </summary>
    private int _pending;
    /// <summary>
    /// Turns true only when the whole round is answered, because a row of the last runs needs the
    /// points, distance and oranges lists together.
    /// </summary>
    private bool _runsLoaded;

    /// <summary>Whether the screen is showing.</summary>
    public bool IsOpen => _content.activeSelf;

    /// <summary>The board whose players are listed.</summary>
    public string SelectedBoard { get; private set; } = GameDatabaseController.DistanceBoard;

    /// <summary>
    /// The time span that the best players are counted over. It outlives closing, so the screen
    /// reopens on the span last chosen.
    /// </summary>
    public LeaderboardTimeSpan SelectedSpan { get; private set; } = LeaderboardTimeSpan.AllTime;

    /// <summary>True while an answer from the boards is awaited.</summary>
    public bool Loading => _pending > 0;

    /// <summary>Lets the game-services layer of <paramref name="host"/> open this screen when the game asks for its leaderboards.</summary>
    public static void Install(GameHost host)
    {
        var services = Leaderboards.For(host);
        // Removing the handler first keeps a single subscription however often Install runs for
        // the same services; otherwise one request would call Show several times. Removing a
        // handler that is not there does nothing.
        services.OverlayRequested -= OnOverlayRequested;
        services.OverlayRequested += OnOverlayRequested;
    }

    private static void OnOverlayRequested(string? leaderboardId) => Show(leaderboardId);

    /// <summary>The screen of the loaded scenes, if one was made.</summary>
    public static LeaderboardsOverlay? Find() => FindObjectOfType<LeaderboardsOverlay>();

    /// <summary>Opens the screen (made on first use), on <paramref name="leaderboardId"/> or on the distance board.</summary>
    public static LeaderboardsOverlay Show(string? leaderboardId = null)
    {
        var overlay = Find() ?? Create();
        overlay.Open(leaderboardId);
        return overlay;
    }

    /// <summary>Builds a closed screen as a canvas of its own.</summary>
    public static LeaderboardsOverlay Create(UiTheme? theme = null)
    {
        var canvas = UiBuilder.CreateCanvas(ObjectName, SortingOrder);
        var overlay = canvas.gameObject.AddComponent<LeaderboardsOverlay>();
        // Theme and canvas have to be set before Build, which takes the panel's sprite, colour and
        // font from the theme.
        overlay._theme = theme ?? UiTheme.Default;
        overlay._canvas = canvas;
        overlay.Build();
        return overlay;
    }

    /// <summary>
    /// A null or unknown id keeps the board chosen last, which is the distance board until another
    /// is picked. Calling it on an open screen does not replay the animation or reset the name
    /// field, but it does ask the boards again.
    /// </summary>
    public void Open(string? leaderboardId = null)
    {
        if (leaderboardId is not null && Array.IndexOf(BoardIds, leaderboardId) >= 0) SelectedBoard = leaderboardId;
        if (!IsOpen)
        {
            _content.SetActive(true);
            _openAge = 0;
            // Applies the first step at once, at scale 0.92 and fully transparent, so the panel is
            // not drawn at the full size left from the last opening.
            Animate();
            ShowName();
        }
        Refresh();
    }

    /// <summary>The name row shows where the boards are shared with other players: the field holds the chosen name.</summary>
    private void ShowName()
    {
        // Naming depends on the backend in use: one that does not implement IPlayerNaming gets no
        // name row, and NameEdited makes the same test before it sends anything.
        var naming = Leaderboards.System.Backend as IPlayerNaming;
        _nameRow.SetActive(naming is not null);
        if (naming is null) return;
        // Set without notifying, so that filling the field does not count as an edit by the
        // player.
        _nameField.SetTextWithoutNotify(naming.PlayerName);
        _nameBack.color = Row;
    }

    private void NameEdited(string text)
    {
        // Runs when editing ends, even if nothing was changed. A name equal to the current one,
        // apart from spaces at its ends, is not sent.
        if (Leaderboards.System.Backend is not IPlayerNaming naming || text.Trim() == naming.PlayerName) return;
        if (!naming.IsAcceptable(text))
        {
            // A name refused here never reaches the backend, so the field goes back to the name
            // still in force.
            _nameField.SetTextWithoutNotify(naming.PlayerName);
            NameAnswer(false, T("Nome inválido"));
            return;
        }
        var services = Leaderboards.System;
        naming.SetPlayerName(text, ok => services.Post(() => NameAnswer(ok, ok ? null : T("Nome não enviado"))));
    }

    // A refused or unsent name tints the field and says why in the game's notifications; a taken one reads the boards again.
    private void NameAnswer(bool ok, string? why)
    {
        // The backend answers later, and the overlay may have been destroyed by then; its elements
        // must not be touched after that.
        if (IsDestroyed(this)) return;
        _nameBack.color = ok ? Row : OrangeSoft;
        if (why is not null) UIController.Instance?.NotificationShow(why);
        if (ok) Refresh();
    }

    public void Close()
    {
        if (!IsOpen) return;
        AudioController.Instance?.PlayButtonClick();
        // Only the content is switched off. The overlay's own object stays active, so its Update
        // goes on and the same screen can be opened again.
        _content.SetActive(false);
        // Answers still on their way now belong to an old generation and are dropped without
        // reaching Answered. Nothing would count _pending down any more, so it is cleared here and
        // Loading turns false.
        _generation++;
        _pending = 0;
    }

    /// <summary>Shows another board's players (a tab was pressed).</summary>
    public void SelectBoard(string leaderboardId)
    {
        // An unknown id is ignored. Refresh has already asked for every board, so a change of tab
        // just redraws from stored answers; pressing the current tab makes no click sound.
        if (Array.IndexOf(BoardIds, leaderboardId) < 0) return;
        if (leaderboardId != SelectedBoard) AudioController.Instance?.PlayButtonClick();
        SelectedBoard = leaderboardId;
        ShowBoards();
    }

    /// <summary>Counts the boards over another time span: asks the boards again.</summary>
    public void SelectSpan(LeaderboardTimeSpan span)
    {
        if (span == SelectedSpan) return;
        AudioController.Instance?.PlayButtonClick();
        SelectedSpan = span;
        Refresh();
    }

    /// <summary>Asks every board for its best players and the player's entry, and for the player's last runs.</summary>
    private void Refresh()
    {
        // Starts a new round and makes the callbacks of earlier ones stale. If the player picks
        // the week while the answers for today are awaited, the number goes from 1 to 2, and the
        // old callbacks, holding 1, return without a change.
        var generation = ++_generation;
        var services = Leaderboards.System;
        // Set before the first request goes out, so an answer given within the call itself would
        // still be counted.
        _pending = BoardIds.Length * 2;
        _runsLoaded = false;
        foreach (var board in _boards)
        {
            board.scores = null;
            board.runs = Array.Empty<LeaderboardEntry>();
            var view = board;
            services.LoadScores(new LeaderboardQuery(view.id, LeaderboardStart.TopScores, TopRows, LeaderboardCollection.Public, SelectedSpan), answer =>
            {
                if (generation != _generation || IsDestroyed(this)) return;
                view.scores = answer;
                Answered();
            });
            // Asks for 12 runs per board though 4 are shown, which gives ShowRuns more distance
            // and orange entries to match by time against the runs of the points board.
            services.LoadRecentRuns(view.id, RecentRows * 3, runs =>
            {
                if (generation != _generation || IsDestroyed(this)) return;
                view.runs = runs;
                Answered();
            });
        }
        // Redraws right away with the emptied views, so cards show "…" and the lists show the
        // loading text instead of numbers from the previous span.
        ShowBoards();
    }

    /// <summary>
    /// Called once for each answer of the current round, after the callback has stored it. Cards
    /// and the list of players fill in as their own answers arrive; the last runs wait until the
    /// count reaches 0.
    /// </summary>
    private void Answered()
    {
        if (_pending > 0) _pending--;
        if (_pending == 0) _runsLoaded = true;
        ShowBoards();
    }

    protected override void Update()
    {
        // Makes the canvas 2436 units high whatever the window's height: a window of 1218 pixels
        // gives a factor of 0.5. This comes before the open check, so the scale follows the window
        // while the screen is closed too.
        if (_canvas.isRootCanvas) _canvas.scaleFactor = GameHost.Current.ScreenHeight / 2436f;
        if (!IsOpen) return;
        FitWidth();
        // The frame that passes the full length still runs Animate, which clamps to the end state;
        // from the next frame on there is nothing left to move.
        if (_openAge >= ScaleInSeconds) return;
        // Unscaled: the screen also opens over a paused game.
        _openAge += Time.unscaledDeltaTime;
        Animate();
    }

    /// <summary>
    /// Works out the canvas width from the window itself, because Build calls it before Update has
    /// set the scale. A window of 1125 by 2436 gives 1125 - 80 = 1045 units; one of 1920 by 1080 is
    /// about 4331 units wide and is held to 1160. The lower bound of 1e-3 avoids a division by zero
    /// when the height is 0.
    /// </summary>
    private void FitWidth()
    {
        var host = GameHost.Current;
        var canvasWidth = host.ScreenWidth / Math.Max(1e-3f, host.ScreenHeight / 2436f);
        var width = Math.Clamp(canvasWidth - 2 * Margin, 600f, MaxPanelWidth);
        // Differences under half a unit are left alone, so the size is not written anew each
        // frame.
        if (Math.Abs(_panel.sizeDelta.X - width) < 0.5f) return;
        // The panel's left and right anchors meet in the middle, so X is its real width. It is
        // stretched vertically, so Y is the difference from the parent's height and has to be kept
        // as it is.
        _panel.sizeDelta = new Vector2(width, _panel.sizeDelta.Y);
    }

    /// <summary>
    /// Cubic ease-out, fast at first and slow at the end. Halfway through, t is 0.5 and ease is 1 -
    /// 0.125 = 0.875, which gives a scale of 0.99 and an opacity of 0.875.
    /// </summary>
    private void Animate()
    {
        var t = Math.Clamp(_openAge / ScaleInSeconds, 0f, 1f);
        var ease = 1 - (1 - t) * (1 - t) * (1 - t);
        var s = 0.92f + 0.08f * ease;
        _panel.localScale = new Vector3(s, s, 1);
        _group.alpha = ease;
    }

    // ---- showing the answers ----

    private void ShowBoards()
    {
        // Redraws everything from the selection and the stored answers and sends no request, so it
        // can be called after any change of state.
        for (var i = 0; i < _boards.Length; i++) ShowCard(_boards[i]);
        for (var i = 0; i < _spanButtons.Count; i++)
        {
            var (_, bg, label) = _spanButtons[i];
            var on = Spans[i].Span == SelectedSpan;
            bg.color = on ? Ink : Color.clear;
            label.color = on ? Color.white : Muted;
        }
        ShowList(Selected);
        ShowRuns();
    }

    /// <summary>
    /// Falls back to the first board if the id is not found, where Board would fail on an index of
    /// -1.
    /// </summary>
    private BoardView Selected => _boards[Math.Max(0, Array.IndexOf(BoardIds, SelectedBoard))];

    private void ShowCard(BoardView b)
    {
        var on = b.id == SelectedBoard;
        b.background.color = on ? Orange : Card;
        b.title.color = on ? Color.white : Muted;
        b.best.color = on ? Color.white : Ink;
        b.rank.color = on ? OrangeSoft : Muted;
        b.iconCircle.color = on ? OrangeDeep : OrangeSoft;
        b.icon.color = on ? Color.white : OrangeDeep;
        // Three cases follow from this. Without an answer the card shows "…"; a failed answer and
        // a player without an entry both give null here and show a dash with "sem recorde";
        // otherwise a distance of 1200 shows as "1200 m" with the rank below it.
        var mine = b.scores is { Valid: true } s ? s.PlayerScore : null;
        b.best.text = b.scores is null ? "…" : mine is null ? "–" : Value(b.id, mine.Value);
        b.rank.text = b.scores is null ? " " : mine is null ? T("sem recorde")
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, T("#{0} de {1}"), mine.Rank, b.scores.PlayerCount);
    }

    private void ShowList(BoardView b)
    {
        var s = b.scores;
        // The online boards could not be reached: what follows is this machine's own ranking, and it says so.
        _listTitle.text = s is { Offline: true } ? T("Sem conexão · ranking deste aparelho") : T("Melhores") + " · " + BoardTitle(b.id);
        // The order of the tests matters: null comes first because the others read the answer, and
        // a signed-out player is told so before the general failure text can apply. A null status
        // means there are entries to list.
        string? status = s is null ? T("Carregando...")
            : s.Status == LeaderboardStatus.NotSignedIn ? T("Entre na sua conta de jogos para ver o ranking.")
            : !s.Valid ? T("Não foi possível carregar o ranking agora. Tente de novo mais tarde.")
            : s.Scores.Count == 0 ? EmptyText()
            : null;
        _listStatus.text = status ?? "";
        _listStatus.gameObject.SetActive(status is not null);

        // The best players, and the player's own place under them when it is further down.
        var entries = new List<LeaderboardEntry>(TopRows);
        if (status is null)
        {
            // With the player at rank 40 and six others ahead in the answer, the first five are
            // taken and the player's entry goes into the sixth row. If the player is already among
            // the scores, or has no entry, all six rows go to the best players.
            var mine = s!.PlayerScore;
            var mineShown = mine is not null && s.Scores.Any(e => e.PlayerId == mine.PlayerId);
            var room = mine is not null && !mineShown ? TopRows - 1 : TopRows;
            entries.AddRange(s.Scores.Take(room));
            if (mine is not null && !mineShown) entries.Add(mine);
        }
        var playerId = s?.PlayerScore?.PlayerId;
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            var on = i < entries.Count;
            row.root.SetActive(on);
            if (!on) continue;
            var e = entries[i];
            var self = e.PlayerId == playerId;
            row.background.color = self ? OrangeSoft : Row;
            // The badge follows the entry's rank, not its row, so the player's entry added at the
            // bottom gets the plain badge for rank 40 and shows that number.
            row.badge.color = e.Rank switch { 1 => Gold, 2 => Silver, 3 => Bronze, _ => Plain };
            row.place.text = e.Rank.ToString();
            // The player's own row reads "Você" even if a name is known; another player without a
            // name, or with a blank one, reads "Jogador".
            row.name.text = self ? T("Você") : string.IsNullOrWhiteSpace(e.PlayerName) ? T("Jogador") : e.PlayerName;
            row.name.fontStyle = self ? FontStyle.Bold : FontStyle.Normal;
            row.value.text = Value(b.id, e.Value);
        }
    }

    private string EmptyText() => T(SelectedSpan switch
    {
        LeaderboardTimeSpan.Daily => "Ninguém correu hoje ainda. Que tal ser o primeiro?",
        LeaderboardTimeSpan.Weekly => "Ninguém correu esta semana ainda. Que tal ser o primeiro?",
        _ => "Ninguém no ranking ainda. Corra e seja o primeiro!",
    });

    /// <summary>
    /// The player's last runs, each with its distance, oranges and points. A finished run reaches the three
    /// boards in the same moment, so the points board (one entry per run) leads and the others are matched by time.
    /// </summary>
    private void ShowRuns()
    {
        var points = Board(GameDatabaseController.PointsBoard).runs;
        var distances = Board(GameDatabaseController.DistanceBoard).runs;
        var oranges = Board(GameDatabaseController.OrangesBoard).runs;
        var now = Leaderboards.System.Now;

        // Rows are held back until the whole round is answered; with the points alone, the
        // distance and orange columns would show dashes that soon change. Only an empty points
        // list counts as having no runs.
        string? status = !_runsLoaded ? T("Carregando...")
            : points.Count == 0 ? T("Suas corridas aparecem aqui.")
            : null;
        _runsStatus.text = status ?? "";
        _runsStatus.gameObject.SetActive(status is not null);
        for (var i = 0; i < _runs.Length; i++)
        {
            var view = _runs[i];
            var on = status is null && i < points.Count;
            view.root.SetActive(on);
            if (!on) continue;
            var run = points[i];
            view.when.text = When(run.Date, now, Application.systemLanguage);
            view.points.text = run.Value.ToString();
            // A dash means that no entry of that board lies close enough in time to this run.
            view.distance.text = Nearest(distances, run.Date) is { } d ? d.Value + " m" : "–";
            view.oranges.text = Nearest(oranges, run.Date) is { } o ? o.Value.ToString() : "–";
        }
    }

    private BoardView Board(string id) => _boards[Array.IndexOf(BoardIds, id)];

    /// <summary>
    /// Finds the entry closest in time to the given moment, or null if none lies within two
    /// seconds, that limit included. For a run at 10:00:00 with entries at 10:00:01 and 09:59:58,
    /// the first has a gap of 1 second and wins; the second, at 2 seconds, no longer fits. Of two
    /// equal gaps the later in the list is taken.
    /// </summary>
    private static LeaderboardEntry? Nearest(IReadOnlyList<LeaderboardEntry> runs, DateTimeOffset at)
    {
        LeaderboardEntry? best = null;
        var bestGap = TimeSpan.FromSeconds(2);
        foreach (var r in runs)
        {
            var gap = (r.Date - at).Duration();
            if (gap <= bestGap)
            {
                best = r;
                bestGap = gap;
            }
        }
        return best;
    }

    /// <summary>
    /// When a run was, in the player's time zone: "Hoje, 10:42", "Ontem, 18:03" or "12/12, 09:15" in Portuguese;
    /// for other players the time alone for today and the month's short name otherwise ("Dec 12, 09:15").
    /// </summary>
    public static string When(DateTimeOffset at, DateTimeOffset now, SystemLanguage language = SystemLanguage.Portuguese)
    {
        var local = at.ToLocalTime();
        // Compares calendar days, not hours passed: a run at 23:50 seen at 00:10 is yesterday's.
        var today = now.ToLocalTime().Date;
        // In a date format "/" and ":" stand for the culture's own separators, and "MMM" for its
        // month names. The invariant culture keeps them as written, with English month names, on
        // any machine.
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        var time = local.ToString("HH:mm", invariant);
        // There is no word for yesterday on this branch, so yesterday's run already gets month and
        // day.
        if (language != SystemLanguage.Portuguese)
            return local.Date == today ? time : local.ToString("MMM d", invariant) + ", " + time;
        if (local.Date == today) return "Hoje, " + time;
        if (local.Date == today.AddDays(-1)) return "Ontem, " + time;
        return local.ToString("dd/MM", invariant) + ", " + time;
    }

    /// <summary>A board's value as the screen shows it: metres for the distance, plain numbers otherwise.</summary>
    public static string Value(string leaderboardId, long value) =>
        leaderboardId == GameDatabaseController.DistanceBoard ? value + " m" : value.ToString();

    /// <summary>A board's name; the points board counts the run's coins.</summary>
    private static string BoardTitle(string id) => id switch
    {
        GameDatabaseController.DistanceBoard => T("Distância"),
        GameDatabaseController.OrangesBoard => T("Laranjas"),
        _ => Capitalised(T(" moedas").Trim()),
    };

    /// <summary>
    /// An empty word is returned as it is, since it has no first letter to read. BoardTitle uses
    /// this to turn the trimmed " moedas" into "Moedas".
    /// </summary>
    private static string Capitalised(string word) => word.Length == 0 ? word : char.ToUpperInvariant(word[0]) + word[1..];

    private static UiIcon BoardIcon(string id) => id switch
    {
        GameDatabaseController.DistanceBoard => UiIcon.Play,
        GameDatabaseController.OrangesBoard => UiIcon.Orange,
        _ => UiIcon.Trophy,
    };

    /// <summary>A text of this screen in the player's language (its English is in the game's texts).</summary>
    private static string T(string text) => Translation.TranslateString(text);

    // ---- building ----

    private void Build()
    {
        var content = UiBuilder.CreateElement("Content", transform);
        content.Stretch();
        // IsOpen, Open and Close work on this child's active flag, so the component on the canvas
        // above it keeps running while the screen is hidden.
        _content = content.gameObject;
        _group = _content.AddComponent<CanvasGroup>();

        // Taps outside the panel land here and go no further.
        var backdrop = UiBuilder.CreateImage("Backdrop", content, BackdropSprite.Value, Color.white, raycastTarget: true);
        backdrop.rectTransform.Stretch();

        var panelImage = UiBuilder.CreateImage("Panel", content, _theme.panelSprite, _theme.panelColor, raycastTarget: true);
        _panel = panelImage.rectTransform;
        // Full height; as wide as a phone's screen at most, centred on wider windows.
        _panel.anchorMin = new Vector2(0.5f, 0);
        _panel.anchorMax = new Vector2(0.5f, 1);
        // Leaves 110 units free below the panel and 130 above, so at a canvas height of 2436 the
        // panel is 2196 high. The width set here is only a start, corrected by FitWidth below.
        _panel.offsetMin = new Vector2(-MaxPanelWidth / 2, 110);
        _panel.offsetMax = new Vector2(MaxPanelWidth / 2, -130);
        FitWidth();

        // A cursor going down from the panel's top edge, hence negative. Each Build step places
        // its part at y and moves it on, so the order of the calls is the order on screen. The
        // parts take it from -48 to -2168, with the last run row ending 2158 down in a panel of
        // 2196; a further row of either list would not fit.
        var y = -Pad;
        BuildHeader(ref y);
        BuildCards(ref y);
        BuildSpans(ref y);
        BuildList(ref y);
        BuildRuns(ref y);
        // Over any screen on the focus stack: Enter on the highlighted close button or Esc shut it; the arrows walk the tabs.
        var keys = FocusGroup.AddTo(_content, FocusLevel.Overlay, Close, _closeButton);
        keys.focusName = ObjectName;
        // The buttons exist only once the header, cards and spans have been built, so the focus
        // group is filled after them: the three boards first, then the three spans.
        foreach (var b in _boards) keys.buttons.Add(b.button);
        foreach (var (b, _, _) in _spanButtons) keys.buttons.Add(b);
        _content.SetActive(false);
    }

    /// <summary>An element anchored to the panel's top edge, spanning its width less the padding, <paramref name="height"/> high, its top at <paramref name="top"/>.</summary>
    private static RectTransform Band(string name, Transform parent, float top, float height, float inset = Pad) =>
        UiKit.Band(name, parent, top, height, inset);

    /// <summary>A label filling <paramref name="parent"/> between horizontal fractions <paramref name="from"/> and <paramref name="to"/>.</summary>
    private Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor align, bool bold = false, float from = 0, float to = 1)
        => UiKit.Span(name, parent, text, size, color, align, _theme, bold, from, to).Fit(Math.Max(18, size / 2), oneLine: true);

    private void BuildHeader(ref float y)
    {
        const float h = 150;
        var header = Band("Header", _panel, y, h);
        var icon = UiBuilder.CreateImage("Icon", header, UiPainter.Icon(UiIcon.Trophy, 128, Orange), Color.white);
        icon.rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(55, 0), new Vector2(110, 110));
        var title = UiBuilder.CreateText("LeaderboardTitle", header, T("Recorde"), 76, Ink, TextAnchor.MiddleLeft, bold: true);
        title.font = _theme.font;
        title.rectTransform.Stretch();
        title.rectTransform.offsetMin = new Vector2(135, 0);
        // Clear of the name field and the close button; a longer title shrinks rather than run under them.
        title.rectTransform.offsetMax = new Vector2(-475, 0);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 40;
        title.resizeTextMaxSize = 76;

        var close = UiBuilder.CreateImage(CloseButtonName, header, CircleSprite.Value, Row, raycastTarget: true);
        // Measured from the header's right edge, the close button takes 0 to 120, the name field
        // of BuildName 145 to 465, and the title stops at 475. Moving one of them means checking
        // the others.
        close.rectTransform.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Place(new Vector2(-60, 0), new Vector2(120, 120));
        var button = close.gameObject.AddComponent<MenuButton>();
        button.targetGraphic = close;
        button.onClick.AddListener(Close);
        _closeButton = button;
        var x = UiBuilder.CreateImage("Icon", close.rectTransform, UiPainter.Icon(UiIcon.Close, 96, Ink), Color.white);
        x.rectTransform.Place(Vector2.Zero, new Vector2(64, 64));
        BuildName(header);
        y -= h + 30;
    }

    private void BuildCards(ref float y)
    {
        const float h = 360, gap = 24;
        var row = Band("Boards", _panel, y, h);
        for (var i = 0; i < BoardIds.Length; i++)
        {
            // A fresh local in each pass, so that each tab's listener keeps its own id; the loop
            // variable i is shared by all passes.
            var id = BoardIds[i];
            var bg = UiBuilder.CreateImage("LeaderboardTab" + id, row, RoundSprite.Value, Card, raycastTarget: true);
            var rt = bg.rectTransform;
            rt.anchorMin = new Vector2(i / 3f, 0);
            rt.anchorMax = new Vector2((i + 1) / 3f, 1);
            // Each inner edge gives up half of the gap, so neighbours stand 24 units apart while
            // the outer tabs stay flush with the row's ends.
            rt.offsetMin = new Vector2(i == 0 ? 0 : gap / 2, 0);
            rt.offsetMax = new Vector2(i == 2 ? 0 : -gap / 2, 0);
            var button = bg.gameObject.AddComponent<MenuButton>();
            button.targetGraphic = bg;
            button.onClick.AddListener(() => SelectBoard(id));

            var circle = UiBuilder.CreateImage("IconCircle", rt, CircleSprite.Value, OrangeSoft);
            circle.rectTransform.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -80), new Vector2(104, 104));
            var icon = UiBuilder.CreateImage("Icon", circle.rectTransform, UiPainter.Icon(BoardIcon(id), 96, Color.white), Color.white);
            icon.rectTransform.Place(Vector2.Zero, new Vector2(68, 68));

            // The texts stack under the icon circle, which ends 132 units down: title from 146 to
            // 196, best value from 200 to 290 and rank from 292 to 342, within the card's 360.
            var title = Label("Title", Band("TitleBand", rt, -146, 50, 14), BoardTitle(id), 38, Muted, TextAnchor.MiddleCenter, bold: true);
            var best = Label("LeaderboardBest" + id, Band("BestBand", rt, -200, 90, 14), "…", 66, Ink, TextAnchor.MiddleCenter, bold: true);
            var rank = Label("LeaderboardRank" + id, Band("RankBand", rt, -292, 50, 14), " ", 36, Muted, TextAnchor.MiddleCenter);
            _boards[i] = new BoardView { id = id, button = button, background = bg, iconCircle = circle, icon = icon, title = title, best = best, rank = rank };
        }
        y -= h + 34;
    }

    private void BuildSpans(ref float y)
    {
        const float h = 96;
        var bar = Band("Spans", _panel, y, h);
        var track = UiBuilder.CreateImage("Track", bar, PillSprite.Value, Row);
        track.rectTransform.Stretch();
        for (var i = 0; i < Spans.Length; i++)
        {
            var (span, name, label) = Spans[i];
            var bg = UiBuilder.CreateImage(name, bar, PillSprite.Value, Color.clear, raycastTarget: true);
            var rt = bg.rectTransform;
            rt.anchorMin = new Vector2(i / 3f, 0);
            rt.anchorMax = new Vector2((i + 1) / 3f, 1);
            // Keeps the button 8 units inside its third, so the track shows as a rim around the
            // chosen span.
            rt.offsetMin = new Vector2(8, 8);
            rt.offsetMax = new Vector2(-8, -8);
            var button = bg.gameObject.AddComponent<MenuButton>();
            button.targetGraphic = bg;
            button.onClick.AddListener(() => SelectSpan(span));
            var text = Label("Text", rt, label, 40, Muted, TextAnchor.MiddleCenter, bold: true);
            _spanButtons.Add((button, bg, text));
        }
        y -= h + 40;
    }

    /// <summary>A rounded row across the panel, its top at <paramref name="y"/>.</summary>
    private Image RowCard(string name, float y, float h)
    {
        var bg = UiBuilder.CreateImage(name, _panel, RoundSprite.Value, Row);
        var rt = bg.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        // Offsets from the panel's top edge: with y at -844 and a height of 112, the row reaches
        // from 844 to 956 units below it.
        rt.offsetMin = new Vector2(Pad, y - h);
        rt.offsetMax = new Vector2(-Pad, y);
        return bg;
    }

    private void BuildList(ref float y)
    {
        const float titleH = 70, rowH = 112, gap = 14;
        _listTitle = Label("LeaderboardListTitle", Band("ListTitle", _panel, y, titleH), "", 46, Ink, TextAnchor.MiddleLeft, bold: true);
        y -= titleH + 16;
        // Kept for the status text, which is placed over the first two rows. The two are not seen
        // together, because ShowList leaves the rows empty whenever it has a status to show.
        var listTop = y;
        for (var i = 0; i < _rows.Length; i++)
        {
            var bg = RowCard("LeaderboardRow" + i, y, rowH);
            var rt = bg.rectTransform;
            var badge = UiBuilder.CreateImage("Badge", rt, CircleSprite.Value, Plain);
            badge.rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(66, 0), new Vector2(80, 80));
            var place = Label("Place", badge.rectTransform, "", 38, Ink, TextAnchor.MiddleCenter, bold: true);
            var name = Label("Name", rt, "", 44, Ink, TextAnchor.MiddleLeft);
            // The badge ends 106 units from the left, so the name starts at 130; the 300 left free
            // on the right are for the value.
            name.rectTransform.offsetMin = new Vector2(130, 0);
            name.rectTransform.offsetMax = new Vector2(-300, 0);
            var value = Label("Value", rt, "", 46, Ink, TextAnchor.MiddleRight, bold: true);
            value.rectTransform.offsetMin = new Vector2(0, 0);
            value.rectTransform.offsetMax = new Vector2(-36, 0);
            // Rows start hidden and stay so until ShowList has an entry for them.
            bg.gameObject.SetActive(false);
            _rows[i] = new RowView { root = bg.gameObject, background = bg, badge = badge, place = place, name = name, value = value };
            y -= rowH + gap;
        }
        _listStatus = Label("LeaderboardListStatus", Band("ListStatus", _panel, listTop, rowH * 2), "", 42, Muted, TextAnchor.MiddleCenter);
        // Label fits its text on one line; the messages shown here are whole sentences and need to
        // wrap.
        _listStatus.horizontalOverflow = HorizontalWrapMode.Wrap;
        y -= 26;
    }

    private void BuildRuns(ref float y)
    {
        const float titleH = 70, headH = 50, rowH = 92, gap = 10;
        Label("LeaderboardRunsTitle", Band("RunsTitle", _panel, y, titleH), T("Suas últimas corridas"), 46, Ink, TextAnchor.MiddleLeft, bold: true);
        y -= titleH + 6;
        // Column heads: when, distance, oranges, points.
        var head = Band("RunsHead", _panel, y, headH, Pad + 24);
        // The heads use the same fractions as the cells of the rows below, so a column's limits
        // have to be changed in both places.
        Label("When", head, T("Quando"), 32, Muted, TextAnchor.MiddleLeft, from: 0f, to: 0.4f);
        Label("Distance", head, T("Distância"), 32, Muted, TextAnchor.MiddleRight, from: 0.4f, to: 0.62f);
        Label("Oranges", head, T("Laranjas"), 32, Muted, TextAnchor.MiddleRight, from: 0.62f, to: 0.82f);
        Label("Points", head, BoardTitle(GameDatabaseController.PointsBoard), 32, Muted, TextAnchor.MiddleRight, from: 0.82f, to: 1f);
        y -= headH + 8;
        var top = y;
        for (var i = 0; i < _runs.Length; i++)
        {
            var bg = RowCard("LeaderboardRun" + i, y, rowH);
            var rt = bg.rectTransform;
            var inner = UiBuilder.CreateElement("Inner", rt);
            inner.Stretch();
            // The row card is already inset by Pad, so 24 more makes 72, the same as the inset of
            // the column heads; that keeps heads and values in line.
            inner.offsetMin = new Vector2(24, 0);
            inner.offsetMax = new Vector2(-24, 0);
            var view = new RunView
            {
                root = bg.gameObject,
                when = Label("When", inner, "", 38, Muted, TextAnchor.MiddleLeft, from: 0f, to: 0.4f),
                distance = Label("Distance", inner, "", 40, Ink, TextAnchor.MiddleRight, bold: true, from: 0.4f, to: 0.62f),
                oranges = Label("Oranges", inner, "", 40, Ink, TextAnchor.MiddleRight, bold: true, from: 0.62f, to: 0.82f),
                points = Label("Points", inner, "", 40, OrangeDeep, TextAnchor.MiddleRight, bold: true, from: 0.82f, to: 1f),
            };
            bg.gameObject.SetActive(false);
            _runs[i] = view;
            y -= rowH + gap;
        }
        _runsStatus = Label("LeaderboardRunsStatus", Band("RunsStatus", _panel, top, rowH * 2), "", 40, Muted, TextAnchor.MiddleCenter);
    }

    // The name other players see: a text field in the header, between the title and the close button.
    private void BuildName(RectTransform header)
    {
        var back = UiBuilder.CreateImage("LeaderboardNameField", header, RoundSprite.Value, Row, raycastTarget: true);
        back.rectTransform.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Place(new Vector2(-305, 0), new Vector2(320, 84));
        _nameRow = back.gameObject;
        _nameBack = back;
        _nameField = back.gameObject.AddComponent<InputField>();
        _nameField.targetGraphic = back;
        var text = Label("Text", back.rectTransform, "", 38, Ink, TextAnchor.MiddleLeft);
        // Tags typed into a name are shown as plain characters instead of styling the text.
        text.supportRichText = false;
        text.rectTransform.offsetMin = new Vector2(24, 0);
        text.rectTransform.offsetMax = new Vector2(-20, 0);
        var hint = Label("Placeholder", back.rectTransform, T("Seu nome"), 38, Muted, TextAnchor.MiddleLeft);
        hint.rectTransform.offsetMin = new Vector2(24, 0);
        hint.rectTransform.offsetMax = new Vector2(-20, 0);
        _nameField.textComponent = text;
        _nameField.placeholder = hint;
        _nameField.characterLimit = HttpLeaderboards.MaxNameLength;
        _nameField.caretColor = OrangeDeep;
        // Bound to the end of editing, not to each change, so a name is checked and sent once it
        // is finished.
        _nameField.onEndEdit.AddListener(NameEdited);
        // Hidden until ShowName finds a backend that takes names.
        _nameRow.SetActive(false);
    }

    /// <summary>
    /// Writes properties only, so the caller must already have begun a JSON object on the writer.
    /// The span is written by its enum name, such as "AllTime".
    /// </summary>
    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteBoolean("Open", IsOpen);
        writer.WriteString("Board", SelectedBoard);
        writer.WriteString("Span", SelectedSpan.ToString());
        writer.WriteBoolean("Loading", Loading);
    }
}
