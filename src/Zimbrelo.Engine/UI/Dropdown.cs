using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// A drop-down choice: shows the chosen option's text; a click opens a list of the options (one button per
/// option, named "DropdownItem0", "DropdownItem1", … in option order) over everything on its canvas, and
/// picking one sets <see cref="value"/> and reports it. A click beside the list closes it unchanged.
/// Build one with <see cref="Create"/>.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, IScriptClickable
{
    private const float OpenSeconds = 0.12f;

    private int _value;
    private GameObject? _list;
    private CanvasGroup? _listGroup;
    private float _listAge;
    private readonly Vector3[] _corners = new Vector3[4];
    private UiTheme _theme = UiTheme.Default;

    /// <summary>One entry of the list: its text and an optional picture.</summary>
    public sealed class OptionData(string text, Sprite? image = null)
    {
        public string text { get; set; } = text ?? "";
        public Sprite? image { get; set; } = image;
    }

    public List<OptionData> options { get; } = new();

    /// <summary>Called with the new index whenever the player (or code through <see cref="value"/>) changes it.</summary>
    public UiEvent<int> onValueChanged { get; } = new();

    /// <summary>The label that shows the chosen option.</summary>
    public Text? captionText { get; set; }
    public Image? captionImage { get; set; }

    /// <summary>Height of one row of the open list, in canvas units; 0 uses the drop-down's own height.</summary>
    public float itemHeight { get; set; }

    /// <summary>The index of the chosen option (kept within the options; 0 when there are none).</summary>
    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public bool IsExpanded => _list is not null;

    /// <summary>The list's root while open (its own canvas layer above the drop-down's canvas).</summary>
    public GameObject? list => _list;

    public void SetValueWithoutNotify(int index) => Set(index, false);

    private void Set(int index, bool notify)
    {
        var clamped = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (clamped == _value)
        {
            RefreshShownValue();
            return;
        }
        _value = clamped;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(_value);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption (empty when there are no options).</summary>
    public void RefreshShownValue()
    {
        var o = options.Count > 0 ? options[Math.Clamp(_value, 0, options.Count - 1)] : null;
        if (captionText is not null) captionText.text = o?.text ?? "";
        if (captionImage is not null)
        {
            captionImage.sprite = o?.image;
            captionImage.enabled = o?.image is not null;
        }
    }

    /// <summary>A drop-down with a rounded background, a caption and an arrow, for code-built screens.</summary>
    public static Dropdown Create(string name, Transform? parent, IEnumerable<string> optionTexts, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var bg = UiBuilder.CreateImage(name, parent, theme.buttonSprite, theme.secondaryColor, raycastTarget: true);
        var d = bg.gameObject.AddComponent<Dropdown>();
        d._theme = theme;
        d.targetGraphic = bg;
        d.captionText = RowLabel("Label", bg.transform, "", theme, theme.secondaryTextColor, false, 8, 110);
        var arrow = UiBuilder.CreateImage("Arrow", bg.transform, theme.chevronSprite, theme.secondaryTextColor);
        arrow.rectTransform.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Place(new Vector2(-60, 0), new Vector2(64, 64));
        arrow.preserveAspect = true;
        d.AddOptions(optionTexts);
        return d;
    }

    /// <summary>A one-line label filling a row, left-aligned, shrinking to fit; room is left on the right for the arrow or check.</summary>
    private static Text RowLabel(string name, Transform parent, string text, UiTheme theme, Color color, bool bold, float vpad, float right)
    {
        var label = UiBuilder.CreateText(name, parent, text, theme.buttonTextSize, color, TextAnchor.MiddleLeft, bold);
        label.font = theme.font;
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(36, vpad);
        label.rectTransform.offsetMax = new Vector2(-right, -vpad);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 20;
        label.resizeTextMaxSize = theme.buttonTextSize;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return label;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsExpanded) Hide();
        else Show();
    }

    public void OnSubmit() => Show();

    /// <summary>Opens the list as a player's click would; false when the drop-down cannot be pressed now.</summary>
    public bool ScriptClick()
    {
        if (!IsInteractable() || !IsReachable()) return false;
        FlashPressed();
        if (IsExpanded) Hide();
        else Show();
        return true;
    }

    /// <summary>Opens the list below the drop-down (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || transform is not RectTransform self) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var root = canvas.rootCanvas;
        // Measured against the canvas as it will be drawn (it may not have been laid out yet this frame).
        CanvasSystem.For(host ?? GameHost.Current).UpdateLayout();

        var listRt = UiBuilder.CreateElement("Dropdown List", root.transform);
        listRt.Stretch();
        _list = listRt.gameObject;
        var listCanvas = _list.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = canvas.renderOrder + 100;
        _listGroup = _list.AddComponent<CanvasGroup>();
        _listGroup.alpha = 0;
        _listAge = 0;

        // Clicking anywhere beside the list closes it, and nothing behind it can be pressed meanwhile.
        var blocker = UiBuilder.CreateImage("Blocker", listRt, null, Color.clear, raycastTarget: true);
        blocker.rectTransform.Stretch();
        blocker.gameObject.AddComponent<ModalBlocker>();
        var close = blocker.gameObject.AddComponent<Button>();
        close.colorTint = false;
        close.onClick.AddListener(Hide);

        // The drop-down's rectangle in the list's own units.
        self.GetWorldCorners(_corners);
        var toList = listRt.worldToLocalMatrix;
        var bl = Vector3.Transform(_corners[0], toList);
        var tr = Vector3.Transform(_corners[2], toList);
        var width = tr.X - bl.X;
        var rowH = itemHeight > 0 ? itemHeight : tr.Y - bl.Y;
        const float pad = 14;
        var count = Math.Max(1, options.Count);
        var panelH = count * rowH + pad * 2;
        var area = listRt.rect;
        var below = bl.Y - 8 - panelH >= area.yMin;
        var top = below ? bl.Y - 8 : Math.Min(area.yMax, tr.Y + 8 + panelH);
        top = Math.Max(top, area.yMin + panelH);

        var shadow = UiBuilder.CreateImage("Shadow", listRt, _theme.shadowSprite, Color.white);
        var panel = UiBuilder.CreateImage("Panel", listRt, _theme.panelSprite, _theme.panelColor, raycastTarget: true);
        foreach (var rt in new[] { shadow.rectTransform, panel.rectTransform })
        {
            rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = rt == panel.rectTransform ? new Vector2(width, panelH) : new Vector2(width + 70, panelH + 70);
            rt.localPosition = new Vector3((bl.X + tr.X) * 0.5f, rt == panel.rectTransform ? top : top + 28, 0);
        }

        for (var i = 0; i < options.Count; i++)
        {
            var index = i;
            var chosen = i == _value;
            var item = UiBuilder.CreateImage("DropdownItem" + i, panel.rectTransform, _theme.pillSprite, Color.white, raycastTarget: true);
            var irt = item.rectTransform;
            irt.Anchor(new Vector2(0, 1), new Vector2(1, 1));
            irt.pivot = new Vector2(0.5f, 1);
            irt.sizeDelta = new Vector2(-pad * 2, rowH);
            irt.anchoredPosition = new Vector2(0, -pad - i * rowH);
            var b = item.gameObject.AddComponent<Button>();
            b.targetGraphic = item;
            var tint = ColorBlock.defaultColorBlock;
            tint.normalColor = chosen ? _theme.primaryColor.WithAlpha(0.16f) : Color.clear;
            tint.highlightedColor = _theme.primaryColor.WithAlpha(0.24f);
            tint.pressedColor = _theme.primaryColor.WithAlpha(0.36f);
            b.colors = tint;
            b.onClick.AddListener(() => Pick(index));
            RowLabel("Text", irt, options[i].text, _theme, _theme.textColor, chosen, 4, 100);
            if (chosen)
            {
                var check = UiBuilder.CreateImage("Check", irt, _theme.checkSprite, _theme.primaryColor);
                check.rectTransform.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Place(new Vector2(-52, 0), new Vector2(56, 56));
            }
        }
    }

    /// <summary>Closes the list without changing the value.</summary>
    public void Hide()
    {
        if (_list is null) return;
        var l = _list;
        _list = null;
        _listGroup = null;
        if (!l.destroyed)
        {
            l.SetActive(false);
            Destroy(l);
        }
    }

    private void Pick(int index)
    {
        Hide();
        value = index;
    }

    protected internal override void Update()
    {
        base.Update();
        if (_listGroup is null || _listAge >= OpenSeconds) return;
        _listAge += Time.unscaledDeltaTime;
        _listGroup.alpha = Math.Clamp(_listAge / OpenSeconds, 0f, 1f);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        Hide();
    }
}
