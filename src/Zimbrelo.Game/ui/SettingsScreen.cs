using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Game.GamePalette;

namespace Zimbrelo.Game;

/// <summary>
/// The settings screen, over the menu or the runner's pause menu (their gear buttons open it): the three volumes,
/// mute, the language, fullscreen, what happens when the window loses the focus, the microphone, and the list of
/// controls. Every change is heard or seen at once and kept (<see cref="Settings"/>). Up and Down (or Tab, the
/// d-pad) walk the rows, Left and Right change the chosen one, Enter or Space switch it, Esc or the close button
/// ("SettingsClose") shut the screen; the mouse drags a volume's track and clicks a row to switch it.
/// </summary>
public sealed class SettingsScreen : Behaviour, IInspectable
{
    public const string ObjectName = "SettingsScreen";
    public const string CloseButtonName = "SettingsClose";

    /// <summary>Over the game's canvases and the leaderboards, under the message dialog and a scene's blank cover.</summary>
    public const int SortingOrder = 955;

    /// <summary>What one press of Left or Right changes a volume by.</summary>
    public const float VolumeStep = 0.1f;

    private const float PanelWidth = 1000f;
    private const float Pad = 44f;
    private const float RowHeight = 124f;
    private const float RowGap = 14f;

    // A switch's track when it is off, and a volume's empty track.
    private static readonly Color TrackColor = MedalPlain;

    private static readonly Lazy<Sprite> RoundSprite = new(() => UiPainter.RoundedRect(120, 120, 34, Color.white));
    private static readonly Lazy<Sprite> PillSprite = new(() => UiPainter.RoundedRect(120, 120, 56, Color.white));
    private static readonly Lazy<Sprite> CircleSprite = new(() => UiPainter.Circle(128, Color.white));
    private static readonly Lazy<Sprite> BackdropSprite = new(() => UiPainter.Gradient(4, 128, new Color(0.07f, 0.08f, 0.16f, 0.72f), new Color(0.02f, 0.02f, 0.06f, 0.84f)));

    private enum Kind { Volume, Toggle, Language }

    private sealed class Row
    {
        public string name = "";
        public Kind kind;
        public Func<Settings, float>? volume;
        public Action<Settings, float>? setVolume;
        public Func<Settings, bool>? flag;
        public Action<Settings, bool>? setFlag;
        public Button button = null!;
        public Text value = null!;
        public RectTransform? fill;
        public RectTransform? knob;
        public Image? switchTrack;
        public RectTransform? switchKnob;
    }

    /// <summary>The controls, one line each, Portuguese (their English is in the game's texts).</summary>
    public static readonly string[] ControlLines =
    [
        "Setas ou A/D: trocar de faixa",
        "Cima, W ou Espaço: pular",
        "Baixo ou S: deslizar",
        "Arrastar com o mouse: deslizar na tela",
        "P ou Esc: pausar a corrida",
        "Setas, Tab e Enter: escolher nos menus",
        "Esc: voltar ou fechar",
        "Controle: direcional, A, B e Start",
        "F11: tela cheia · F12: captura de tela",
    ];

    private static readonly SettingsLanguage[] Languages = [SettingsLanguage.System, SettingsLanguage.Portuguese, SettingsLanguage.English];

    private readonly List<Row> _rows = new();
    private UiTheme _theme = UiTheme.Default;
    private Canvas _canvas = null!;
    private GameObject _content = null!;
    private CanvasGroup _group = null!;
    private RectTransform _panel = null!;
    private FocusGroup _keys = null!;
    private Button _closeButton = null!;
    private float _openAge;
    private bool _shownFullscreen;

    private const float ScaleInSeconds = 0.2f;

    public bool IsOpen => _content.activeSelf;

    /// <summary>The screen of the loaded scenes, if one was made.</summary>
    public static SettingsScreen? Find() => FindObjectOfType<SettingsScreen>();

    /// <summary>Opens the screen, made on first use.</summary>
    public static SettingsScreen Show()
    {
        var screen = Find() ?? Create();
        screen.Open();
        return screen;
    }

    /// <summary>Builds a closed screen as a canvas of its own.</summary>
    public static SettingsScreen Create(UiTheme? theme = null)
    {
        var canvas = UiBuilder.CreateCanvas(ObjectName, SortingOrder);
        var screen = canvas.gameObject.AddComponent<SettingsScreen>();
        screen._theme = theme ?? UiTheme.Default;
        screen._canvas = canvas;
        screen.Build();
        return screen;
    }

    public void Open()
    {
        if (IsOpen) return;
        _content.SetActive(true);
        _openAge = 0;
        Animate();
        Refresh();
        _keys.Focus(_rows[0].button);
    }

    public void Close()
    {
        if (!IsOpen) return;
        AudioController.Instance?.PlayButtonClick();
        _content.SetActive(false);
    }

    protected override void Update()
    {
        if (_canvas.isRootCanvas) _canvas.scaleFactor = GameHost.Current.ScreenHeight / UIController.ReferenceHeight;
        if (!IsOpen) return;
        // The window may have been switched to fullscreen with F11 meanwhile; otherwise nothing changes unless a
        // row is changed, so the open screen makes no garbage frame after frame.
        if (Settings.Instance is { } settings && settings.Fullscreen != _shownFullscreen) Refresh();
        if (_openAge >= ScaleInSeconds) return;
        // Unscaled: the screen also opens over a paused run.
        _openAge += Time.unscaledDeltaTime;
        Animate();
    }

    private void Animate()
    {
        var t = Math.Clamp(_openAge / ScaleInSeconds, 0f, 1f);
        var ease = 1 - (1 - t) * (1 - t) * (1 - t);
        var s = 0.94f + 0.06f * ease;
        _panel.localScale = new Vector3(s, s, 1);
        _group.alpha = ease;
    }

    // ---- changing values ----

    /// <summary>Left (−1) or Right (+1) on a row: a volume by a step, a switch off or on, the language to the previous or next.</summary>
    private void Change(Row row, int direction)
    {
        if (Settings.Instance is not { } settings) return;
        switch (row.kind)
        {
            case Kind.Volume:
                var now = row.volume!(settings);
                var next = Math.Clamp(MathF.Round((now + direction * VolumeStep) / VolumeStep) * VolumeStep, 0f, 1f);
                if (next == now) return;
                row.setVolume!(settings, next);
                break;
            case Kind.Toggle:
                var on = direction > 0;
                if (row.flag!(settings) == on) return;
                row.setFlag!(settings, on);
                break;
            case Kind.Language:
                var at = Array.IndexOf(Languages, settings.Language);
                settings.Language = Languages[((at + direction) % Languages.Length + Languages.Length) % Languages.Length];
                break;
        }
        AudioController.Instance?.PlayButtonClick();
        Refresh();
    }

    /// <summary>Enter, Space, a click: a switch flips, the language goes to the next; a volume row has nothing to press.</summary>
    private void Press(Row row)
    {
        if (Settings.Instance is not { } settings) return;
        switch (row.kind)
        {
            case Kind.Toggle:
                Change(row, row.flag!(settings) ? -1 : 1);
                break;
            case Kind.Language:
                Change(row, 1);
                break;
        }
    }

    private void SetVolume(Row row, float value)
    {
        if (Settings.Instance is not { } settings) return;
        row.setVolume!(settings, value);
        Refresh();
    }

    private bool Keys(FocusKeys k)
    {
        if (!k.left && !k.right) return false;
        var row = _rows.Find(r => r.button == _keys.focused);
        if (row is null) return false;
        Change(row, k.right ? 1 : -1);
        return true;
    }

    /// <summary>Shows every value as it is now, in the player's language.</summary>
    private void Refresh()
    {
        if (Settings.Instance is not { } settings) return;
        _shownFullscreen = settings.Fullscreen;
        foreach (var row in _rows)
        {
            switch (row.kind)
            {
                case Kind.Volume:
                    var v = row.volume!(settings);
                    Write(row.value, ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%");
                    row.fill!.anchorMax = new Vector2(v, 1);
                    row.knob!.anchorMin = row.knob.anchorMax = new Vector2(v, 0.5f);
                    row.knob.anchoredPosition = Vector2.Zero;
                    break;
                case Kind.Toggle:
                    var on = row.flag!(settings);
                    Write(row.value, T(on ? "Ligado" : "Desligado"));
                    row.switchTrack!.color = on ? Green : TrackColor;
                    var x = on ? 0.72f : 0.28f;
                    row.switchKnob!.anchorMin = row.switchKnob.anchorMax = new Vector2(x, 0.5f);
                    row.switchKnob.anchoredPosition = Vector2.Zero;
                    break;
                case Kind.Language:
                    Write(row.value, "‹  " + LanguageName(settings.Language) + "  ›");
                    break;
            }
        }
    }

    private static void Write(Text label, string text)
    {
        if (label.text != text) label.text = text;
    }

    private static string LanguageName(SettingsLanguage l) => l switch
    {
        SettingsLanguage.Portuguese => "Português",
        SettingsLanguage.English => "English",
        _ => T("Sistema"),
    };

    /// <summary>A text of this screen in the player's language.</summary>
    private static string T(string text) => Translation.TranslateString(text);

    // ---- building ----

    private void Build()
    {
        var content = UiBuilder.CreateElement("Content", transform);
        content.Stretch();
        _content = content.gameObject;
        _group = _content.AddComponent<CanvasGroup>();

        // Taps outside the panel land here and go no further.
        UiBuilder.CreateImage("Backdrop", content, BackdropSprite.Value, Color.white, raycastTarget: true).rectTransform.Stretch();

        var panelImage = UiBuilder.CreateImage("Panel", content, _theme.panelSprite, _theme.panelColor, raycastTarget: true);
        _panel = panelImage.rectTransform;
        _panel.anchorMin = new Vector2(0.5f, 0);
        _panel.anchorMax = new Vector2(0.5f, 1);
        _panel.offsetMin = new Vector2(-PanelWidth / 2, 110);
        _panel.offsetMax = new Vector2(PanelWidth / 2, -110);
        // A window narrower than a phone shrinks the whole panel rather than cutting it at the sides.
        WidthFit.AddTo(_panel, PanelWidth + 60);

        var y = -Pad;
        BuildHeader(ref y);
        Volume("SettingsMasterVolume", "Volume geral", s => s.MasterVolume, (s, v) => s.MasterVolume = v, ref y);
        Volume("SettingsMusicVolume", "Música", s => s.MusicVolume, (s, v) => s.MusicVolume = v, ref y);
        Volume("SettingsEffectsVolume", "Efeitos", s => s.EffectsVolume, (s, v) => s.EffectsVolume = v, ref y);
        Toggle("SettingsMute", "Sem som", s => s.Mute, (s, v) => s.Mute = v, ref y);
        Language(ref y);
        Toggle("SettingsFullscreen", "Tela cheia", s => s.Fullscreen, (s, v) => s.Fullscreen = v, ref y);
        Toggle("SettingsPauseOnFocusLoss", "Pausar quando a janela perde o foco", s => s.PauseOnFocusLoss, (s, v) => s.PauseOnFocusLoss = v, ref y);
        Toggle("SettingsMuteOnFocusLoss", "Silenciar quando a janela perde o foco", s => s.MuteOnFocusLoss, (s, v) => s.MuteOnFocusLoss = v, ref y);
        Toggle("SettingsMicrophone", "Microfone no Modo Avatar", s => s.Microphone, (s, v) => s.Microphone = v, ref y);
        BuildControls(ref y);

        var buttons = new List<Button>();
        foreach (var r in _rows) buttons.Add(r.button);
        buttons.Add(_closeButton);
        _keys = FocusGroup.AddTo(_content, FocusLevel.Overlay, Close, buttons.ToArray());
        _keys.focusName = ObjectName;
        _keys.keys = Keys;
        _content.SetActive(false);
    }

    /// <summary>An element anchored to the panel's top edge, spanning its width less the padding, <paramref name="height"/> high, its top at <paramref name="top"/>.</summary>
    private static RectTransform Band(string name, Transform parent, float top, float height, float inset = Pad) =>
        UiKit.Band(name, parent, top, height, inset);

    /// <summary>A label filling <paramref name="parent"/> between horizontal fractions <paramref name="from"/> and <paramref name="to"/>.</summary>
    private Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor align, bool bold = false, float from = 0, float to = 1)
    {
        var t = UiKit.Span(name, parent, text, size, color, align, _theme, bold, from, to).Fit(Math.Max(20, size / 2));
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }

    private void BuildHeader(ref float y)
    {
        const float h = 150;
        var header = Band("Header", _panel, y, h);
        var icon = UiBuilder.CreateImage("Icon", header, UiPainter.Icon(UiIcon.Gear, 128, Orange), Color.white);
        icon.rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(55, 0), new Vector2(110, 110));
        var title = UiBuilder.CreateText("SettingsTitle", header, T("Ajustes"), 76, CardInk, TextAnchor.MiddleLeft, bold: true);
        title.font = _theme.font;
        title.rectTransform.Stretch();
        title.rectTransform.offsetMin = new Vector2(135, 0);
        title.rectTransform.offsetMax = new Vector2(-150, 0);

        var close = UiBuilder.CreateImage(CloseButtonName, header, CircleSprite.Value, GamePalette.Row, raycastTarget: true);
        close.rectTransform.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Place(new Vector2(-60, 0), new Vector2(120, 120));
        var button = close.gameObject.AddComponent<MenuButton>();
        button.targetGraphic = close;
        button.onClick.AddListener(Close);
        _closeButton = button;
        UiBuilder.CreateImage("Icon", close.rectTransform, UiPainter.Icon(UiIcon.Close, 96, CardInk), Color.white).rectTransform.Place(Vector2.Zero, new Vector2(64, 64));
        y -= h + 24;
    }

    /// <summary>A row: a pressable card with its label on the left; what shows the value is added on the right.</summary>
    private Row AddRow(string name, Kind kind, string label, float labelTo, ref float y)
    {
        var bg = UiBuilder.CreateImage(name, _panel, RoundSprite.Value, GamePalette.Row, raycastTarget: true);
        var rt = bg.rectTransform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.offsetMin = new Vector2(Pad, y - RowHeight);
        rt.offsetMax = new Vector2(-Pad, y);
        var button = bg.gameObject.AddComponent<MenuButton>();
        button.targetGraphic = bg;
        button.hoverScale = 1.01f;
        button.pressedScale = 0.99f;
        var inner = UiBuilder.CreateElement("Inner", rt);
        inner.Stretch();
        inner.offsetMin = new Vector2(30, 8);
        inner.offsetMax = new Vector2(-30, -8);
        Label(name + "Label", inner, T(label), 44, CardInk, TextAnchor.MiddleLeft, bold: true, to: labelTo);
        var row = new Row { name = name, kind = kind, button = button };
        button.onClick.AddListener(() => Press(row));
        _rows.Add(row);
        y -= RowHeight + RowGap;
        return row;
    }

    private void Volume(string name, string label, Func<Settings, float> get, Action<Settings, float> set, ref float y)
    {
        var row = AddRow(name, Kind.Volume, label, 0.4f, ref y);
        row.volume = get;
        row.setVolume = set;
        var inner = row.button.transform.GetChild(0);
        var track = UiBuilder.CreateImage(name + "Track", inner, PillSprite.Value, TrackColor, raycastTarget: true).rectTransform;
        track.anchorMin = new Vector2(0.43f, 0.5f);
        track.anchorMax = new Vector2(0.77f, 0.5f);
        track.sizeDelta = new Vector2(0, 26);
        track.anchoredPosition = Vector2.Zero;
        track.gameObject.AddComponent<SettingsSlider>().changed = v => SetVolume(row, v);
        var fill = UiBuilder.CreateImage("Fill", track, PillSprite.Value, Orange).rectTransform;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(1, 1);
        fill.sizeDelta = Vector2.Zero;
        fill.anchoredPosition = Vector2.Zero;
        fill.pivot = new Vector2(0, 0.5f);
        row.fill = fill;
        var knob = UiBuilder.CreateImage("Knob", track, CircleSprite.Value, Color.white).rectTransform;
        knob.sizeDelta = new Vector2(64, 64);
        UiBuilder.CreateImage("Ring", knob, UiPainter.Ring(128, 14, Orange), Color.white).rectTransform.Stretch();
        row.knob = knob;
        row.value = Label(name + "Value", inner, "", 42, Muted, TextAnchor.MiddleRight, bold: true, from: 0.81f).Fit(22, oneLine: true);
    }

    private void Toggle(string name, string label, Func<Settings, bool> get, Action<Settings, bool> set, ref float y)
    {
        var row = AddRow(name, Kind.Toggle, label, 0.6f, ref y);
        row.flag = get;
        row.setFlag = set;
        var inner = row.button.transform.GetChild(0);
        // One line, shrinking rather than breaking "Desligado" in two.
        row.value = Label(name + "Value", inner, "", 36, Muted, TextAnchor.MiddleRight, from: 0.6f, to: 0.8f).Fit(22, oneLine: true);
        var sw = UiBuilder.CreateImage(name + "Switch", inner, PillSprite.Value, TrackColor);
        sw.rectTransform.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Place(new Vector2(-70, 0), new Vector2(140, 76));
        row.switchTrack = sw;
        var knob = UiBuilder.CreateImage("Knob", sw.rectTransform, CircleSprite.Value, Color.white).rectTransform;
        knob.sizeDelta = new Vector2(60, 60);
        row.switchKnob = knob;
    }

    private void Language(ref float y)
    {
        var row = AddRow("SettingsLanguage", Kind.Language, "Idioma", 0.38f, ref y);
        var inner = row.button.transform.GetChild(0);
        row.value = Label("SettingsLanguageValue", inner, "", 44, Orange, TextAnchor.MiddleRight, bold: true, from: 0.4f).Fit(22, oneLine: true);
    }

    private void BuildControls(ref float y)
    {
        y -= 10;
        Label("SettingsControlsTitle", Band("ControlsTitle", _panel, y, 70), T("Controles"), 50, CardInk, TextAnchor.MiddleLeft, bold: true);
        y -= 80;
        for (var i = 0; i < ControlLines.Length; i++)
        {
            Label("SettingsControl" + i, Band("Control" + i, _panel, y, 52, Pad + 20), T(ControlLines[i]), 36, Muted, TextAnchor.MiddleLeft);
            y -= 54;
        }
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteBoolean("Open", IsOpen);
        var focused = _rows.Find(r => r.button == _keys.focused)?.name ?? (_keys.focused == _closeButton ? CloseButtonName : null);
        if (focused is null) writer.WriteNull("Focused");
        else writer.WriteString("Focused", focused);
    }
}
