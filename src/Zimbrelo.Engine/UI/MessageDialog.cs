using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// The game's modal message box: title, rich message, optional icon and one button per label (objects named
/// "DialogButton0", "DialogButton1", … in label order). Pressing a button closes it and calls the callback once
/// with that button's index. While open, a dimmer blocks every canvas behind it; further requests wait in a
/// queue. Keys answer it too, as the top of the focus stack (above every screen): it opens with its first button
/// ("Sim", "OK") highlighted, Left/Right/Tab move the highlight, Enter, Space (or the gamepad's A) press it;
/// Esc (or B) presses the last one, the "no" of a question or the only "OK".
/// Build one with <see cref="Create"/>.
/// </summary>
public sealed class MessageDialog : Behaviour, IDialogSource
{
    private const float ScaleInSeconds = 0.18f;

    private readonly Queue<Request> _queue = new();
    private readonly List<Button> _buttons = new();
    private readonly List<string> _labels = new();
    private UiTheme _theme = UiTheme.Default;
    private Request? _current;
    private float _openAge;
    private float _fit = 1f;
    private FocusGroup _keys = null!;

    private GameObject _content = null!;
    private RectTransform _panel = null!;
    private RectTransform _shadow = null!;
    private CanvasGroup _group = null!;
    private Image _icon = null!;
    private Text _title = null!;
    private Text _message = null!;
    private RectTransform _buttonRow = null!;

    public bool IsOpen => _current is not null;
    public string Title => _current?.title ?? "";
    public string Message => _current?.message ?? "";
    public IReadOnlyList<string> Buttons => _labels;
    public int queuedCount => _queue.Count;

    /// <summary>The button Enter or Space presses: 0 when the dialog opens, moved by Left, Right and Tab.</summary>
    public int focusedButton => _keys.focused is { } b ? _buttons.IndexOf(b) : -1;

    /// <summary>The dialog's canvas (its own layer, drawn above the game's canvases).</summary>
    public Canvas canvas { get; private set; } = null!;

    /// <summary>
    /// Builds a closed dialog under a canvas element (stretched over it, on its own top layer), or as a root
    /// canvas of its own when <paramref name="parent"/> is null.
    /// </summary>
    public static MessageDialog Create(Transform? parent, UiTheme? theme = null, int sortingOrder = 1000)
    {
        theme ??= UiTheme.Default;
        var rt = UiBuilder.CreateElement("MessageDialog", parent);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.overrideSorting = true;
        if (parent is not null) rt.Stretch();
        var dialog = rt.gameObject.AddComponent<MessageDialog>();
        dialog._theme = theme;
        dialog.canvas = canvas;
        dialog.Build();
        return dialog;
    }

    private void Build()
    {
        var content = UiBuilder.CreateElement("Content", transform);
        content.Stretch();
        _content = content.gameObject;
        _group = _content.AddComponent<CanvasGroup>();
        _keys = _content.AddComponent<FocusGroup>();
        _keys.level = FocusLevel.Modal;
        _keys.focusName = "MessageDialog";
        _keys.back = () => KeyPress(_labels.Count - 1);

        var dim = UiBuilder.CreateImage("Dimmer", content, null, _theme.dimmerColor, raycastTarget: true);
        dim.rectTransform.Stretch();
        dim.gameObject.AddComponent<ModalBlocker>();

        _shadow = UiBuilder.CreateImage("Shadow", content, _theme.shadowSprite, Color.white).rectTransform;
        var panelImage = UiBuilder.CreateImage("Panel", content, _theme.panelSprite, _theme.panelColor, raycastTarget: true);
        _panel = panelImage.rectTransform;

        _icon = UiBuilder.CreateImage("Icon", _panel, null, Color.white);
        _icon.preserveAspect = true;
        _title = UiBuilder.CreateText("Title", _panel, "", _theme.titleSize, _theme.titleColor, TextAnchor.MiddleCenter, bold: true);
        _title.font = _theme.font;
        _title.resizeTextForBestFit = true;
        _title.resizeTextMinSize = 30;
        _title.resizeTextMaxSize = _theme.titleSize;
        _message = UiBuilder.CreateText("Message", _panel, "", _theme.bodySize, _theme.textColor, TextAnchor.MiddleCenter);
        _message.font = _theme.font;
        _message.lineSpacing = 1.08f;
        _message.verticalOverflow = VerticalWrapMode.Overflow;
        _buttonRow = UiBuilder.CreateElement("Buttons", _panel);
        _content.SetActive(false);
    }

    /// <summary>Shows a message (or queues it while another is open); <paramref name="result"/> gets the pressed button's index once.</summary>
    public void Show(string title, string message, Sprite? icon, IList<string> buttons, Action<int>? result)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var labels = buttons.Count == 0 ? new List<string> { "OK" } : new List<string>(buttons);
        var r = new Request(title ?? "", message ?? "", icon, labels, result);
        if (_current is null) Open(r);
        else _queue.Enqueue(r);
    }

    private void Open(Request r)
    {
        _current = r;
        _labels.Clear();
        _labels.AddRange(r.buttons);
        _content.SetActive(true);
        _fit = WidthFit();
        Layout(r);
        _keys.buttons.Clear();
        for (var i = 0; i < r.buttons.Count; i++) _keys.buttons.Add(_buttons[i]);
        _keys.defaultButton = _buttons[0];
        // On top of the keys, with the first button ("Sim", "OK") highlighted.
        _keys.Open();
        _openAge = 0;
        Animate();
    }

    private void Layout(Request r)
    {
        const float pad = 64, gap = 36, iconSize = 190;
        var w = _theme.panelWidth;
        var inner = w - pad * 2;

        _icon.sprite = r.icon;
        _icon.gameObject.SetActive(r.icon is not null);
        _title.text = r.title;
        _title.gameObject.SetActive(r.title.Length > 0);
        _message.text = r.message;
        _message.rectTransform.Place(Vector2.Zero, new Vector2(inner, 100));
        var msgH = r.message.Length > 0 ? Math.Max(60, _message.preferredHeight) : 0;
        var titleH = r.title.Length > 0 ? _theme.titleSize * 1.35f : 0;

        var count = r.buttons.Count;
        var stacked = count > 2;
        var buttonsH = stacked ? count * _theme.buttonHeight + (count - 1) * 24 : _theme.buttonHeight;
        var h = pad + (r.icon is not null ? iconSize + gap : 0) + (titleH > 0 ? titleH + gap * 0.6f : 0) + (msgH > 0 ? msgH + gap : 0) + buttonsH + pad;
        h = Math.Max(h, 360);
        _panel.Place(Vector2.Zero, new Vector2(w, h));
        _shadow.Place(new Vector2(0, -14), new Vector2(w + 90, h + 90));

        var y = h * 0.5f - pad;
        if (r.icon is not null)
        {
            _icon.rectTransform.Place(new Vector2(0, y - iconSize * 0.5f), new Vector2(iconSize, iconSize));
            y -= iconSize + gap;
        }
        if (titleH > 0)
        {
            _title.rectTransform.Place(new Vector2(0, y - titleH * 0.5f), new Vector2(inner, titleH));
            y -= titleH + gap * 0.6f;
        }
        if (msgH > 0)
        {
            _message.rectTransform.Place(new Vector2(0, y - msgH * 0.5f), new Vector2(inner, msgH));
            y -= msgH + gap;
        }
        _buttonRow.Place(new Vector2(0, y - buttonsH * 0.5f), new Vector2(inner, buttonsH));

        while (_buttons.Count < count) _buttons.Add(MakeButton(_buttons.Count));
        for (var i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            var on = i < count;
            b.gameObject.SetActive(on);
            if (!on) continue;
            var primary = i == 0;
            var img = (Image)b.targetGraphic!;
            img.color = primary ? _theme.primaryColor : _theme.secondaryColor;
            var label = b.GetComponentInChildren<Text>()!;
            label.text = r.buttons[i];
            label.color = primary ? _theme.primaryTextColor : _theme.secondaryTextColor;
            var brt = (RectTransform)b.transform;
            if (stacked)
                brt.Place(new Vector2(0, buttonsH * 0.5f - _theme.buttonHeight * 0.5f - i * (_theme.buttonHeight + 24)), new Vector2(inner, _theme.buttonHeight));
            else
            {
                var bw = (inner - (count - 1) * 32) / count;
                brt.Place(new Vector2(-inner * 0.5f + bw * 0.5f + i * (bw + 32), 0), new Vector2(bw, _theme.buttonHeight));
            }
        }
    }

    private Button MakeButton(int index)
    {
        var b = UiBuilder.CreateButton<DialogButton>("DialogButton" + index, _buttonRow, "", _theme, _theme.primaryColor, _theme.primaryTextColor);
        b.dialog = this;
        b.onClick.AddListener(() => Press(index));
        return b;
    }

    private bool IsFocusShown(Button b) => _current is not null && _keys.focused == b;

    private void Press(int index)
    {
        if (_current is not { } r || index >= r.buttons.Count) return;
        _current = null;
        _labels.Clear();
        _content.SetActive(false);
        try
        {
            r.result?.Invoke(index);
        }
        finally
        {
            if (_current is null && _queue.Count > 0) Open(_queue.Dequeue());
        }
    }

    protected internal override void Update()
    {
        if (canvas.isRootCanvas) canvas.scaleFactor = GameHost.Current.ScreenHeight / 2436f;
        if (_current is null) return;
        var fit = WidthFit();
        if (_openAge >= ScaleInSeconds && fit == _fit) return;
        _fit = fit;
        _openAge += Time.unscaledDeltaTime;
        Animate();
    }

    /// <summary>
    /// The card's scale that keeps it inside the window's width: the layout is scaled by height, so a window
    /// narrower than a phone's screen would cut the card off at both sides.
    /// </summary>
    private float WidthFit()
    {
        var host = GameHost.Current;
        var factor = host.ScreenHeight / 2436f;
        if (factor <= 0) return 1f;
        return MathF.Min(1f, host.ScreenWidth / factor / (_theme.panelWidth + 80f));
    }

    private void KeyPress(int index)
    {
        if (index < 0 || index >= _buttons.Count) return;
        var b = _buttons[index];
        if (!b.IsInteractable()) return;
        b.OnSubmit();
    }

    private void Animate()
    {
        var t = Math.Clamp(_openAge / ScaleInSeconds, 0f, 1f);
        var ease = 1 - (1 - t) * (1 - t) * (1 - t);
        var s = (0.86f + 0.14f * ease) * _fit;
        _panel.localScale = new Vector3(s, s, 1);
        _shadow.localScale = new Vector3(s, s, 1);
        _group.alpha = 0.2f + 0.8f * ease;
    }

    /// <summary>
    /// A dialog button with a feel: it grows a little under the mouse or while it has the keyboard's focus and
    /// sinks while pressed, on unscaled time (dialogs also open over a paused game).
    /// </summary>
    private sealed class DialogButton : Button
    {
        public MessageDialog dialog = null!;
        private float _scale = 1;

        // A finger that lifts leaves no pointer behind: only the mouse hovers.
        public override void OnPointerUp(PointerEventData eventData)
        {
            base.OnPointerUp(eventData);
            if (eventData.pointerId >= 0) OnPointerExit(eventData);
        }

        protected internal override void OnDisable()
        {
            base.OnDisable();
            _scale = 1;
            transform.localScale = Vector3.One;
        }

        protected internal override void Update()
        {
            base.Update();
            var target = !IsInteractable() ? 1f : isPointerDown && isPointerInside ? 0.95f : isPointerInside || dialog.IsFocusShown(this) ? 1.05f : 1f;
            if (_scale == target) return;
            var step = Time.unscaledDeltaTime * 1.25f;
            _scale = _scale < target ? MathF.Min(target, _scale + step) : MathF.Max(target, _scale - step);
            transform.localScale = new Vector3(_scale, _scale, 1);
        }
    }

    private sealed record Request(string title, string message, Sprite? icon, List<string> buttons, Action<int>? result);
}
