using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// The game's one set of UI builders, used by every HUD and screen so they look and behave alike: groups, labels,
/// icons, glass cards, panels with their shadow, white cards with the warm rim, dimmers and pill buttons. Positions
/// are anchored positions on the 2436-unit-high canvas. The engine's <see cref="UiBuilder"/> stays the low level.
/// </summary>
public static class UiKit
{
    /// <summary>An element with a canvas group (a screen or panel that fades), stretched over its parent unless told.</summary>
    public static RectTransform Group(string name, Transform parent, float alpha, bool stretch = true)
    {
        var rt = UiBuilder.CreateElement(name, parent);
        if (stretch) rt.Stretch();
        rt.gameObject.AddComponent<CanvasGroup>().alpha = alpha;
        return rt;
    }

    /// <summary>A label placed at <paramref name="at"/> in a box of <paramref name="box"/>, bold unless told.</summary>
    public static Text Label(string name, Transform parent, string text, int size, Color color, Vector2 at, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = UiBuilder.CreateText(name, parent, text, size, color, align, bold);
        t.rectTransform.Place(at, box);
        return t;
    }

    /// <summary>An element on its parent's top edge, spanning the width less <paramref name="inset"/> on each side, <paramref name="height"/> high, its top at <paramref name="top"/>.</summary>
    public static RectTransform Band(string name, Transform parent, float top, float height, float inset)
    {
        var rt = UiBuilder.CreateElement(name, parent);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.offsetMin = new Vector2(inset, top - height);
        rt.offsetMax = new Vector2(-inset, top);
        return rt;
    }

    /// <summary>A label filling <paramref name="parent"/> between horizontal fractions <paramref name="from"/> and <paramref name="to"/>, in the theme's font.</summary>
    public static Text Span(string name, Transform parent, string text, int size, Color color, TextAnchor align, UiTheme theme,
        bool bold = false, float from = 0, float to = 1)
    {
        var t = UiBuilder.CreateText(name, parent, text, size, color, align, bold);
        t.font = theme.font;
        t.rectTransform.anchorMin = new Vector2(from, 0);
        t.rectTransform.anchorMax = new Vector2(to, 1);
        t.rectTransform.sizeDelta = Vector2.Zero;
        t.rectTransform.anchoredPosition = Vector2.Zero;
        return t;
    }

    /// <summary>Lets a label shrink down to <paramref name="minSize"/> to fit its box; on one line when asked (never a word broken in two).</summary>
    public static Text Fit(this Text t, int minSize, bool oneLine = false)
    {
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = minSize;
        t.resizeTextMaxSize = t.fontSize;
        if (oneLine) t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>One of the game's painted icons, square, in <paramref name="color"/>.</summary>
    public static Image Icon(string name, Transform parent, UiIcon icon, Color color, Vector2 at, float size)
    {
        var img = UiBuilder.CreateImage(name, parent, UiPainter.Icon(icon, 128, color), Color.white);
        img.rectTransform.Place(at, new Vector2(size, size));
        return img;
    }

    /// <summary>A rounded see-through card stretched over its parent (behind HUD counters and captions).</summary>
    public static Image Glass(string name, Transform parent, UiTheme theme)
    {
        var img = UiBuilder.CreateImage(name, parent, theme.pillSprite, GamePalette.Glass);
        img.rectTransform.Stretch();
        return img;
    }

    /// <summary>A white panel with a soft shadow under it; takes pointer hits so nothing behind it reacts.</summary>
    public static Image Panel(string name, Transform parent, UiTheme theme, Vector2 at, Vector2 size)
    {
        var shadow = UiBuilder.CreateImage(name + "Shadow", parent, theme.shadowSprite, Color.white);
        shadow.rectTransform.Place(at + new Vector2(0, -14), size + new Vector2(60, 60));
        var panel = UiBuilder.CreateImage(name, parent, theme.panelSprite, Color.white, raycastTarget: true);
        panel.rectTransform.Place(at, size);
        return panel;
    }

    /// <summary>A card in the theme's panel colour with the game's warm rim (help, the mode cards, the dialog).</summary>
    public static RectTransform Card(string name, Transform parent, UiTheme theme, Vector2 at, Vector2 size)
    {
        var card = UiBuilder.CreateImage(name, parent, theme.panelSprite, theme.panelColor, raycastTarget: true).rectTransform;
        card.Place(at, size);
        Rim(card);
        return card;
    }

    /// <summary>The warm rim inside a card, so it reads as the game's own over any screen behind it.</summary>
    public static void Rim(RectTransform card) => UIOutline.AddTo(card, GamePalette.Gold, 7f, 40f, 8);

    /// <summary>A veil over the whole screen that also catches presses meant for what lies behind.</summary>
    public static Image Dimmer(string name, Transform parent, UiTheme theme)
    {
        var dim = UiBuilder.CreateImage(name, parent, null, theme.dimmerColor, raycastTarget: true);
        dim.rectTransform.Stretch();
        return dim;
    }

    /// <summary>
    /// A pill button with an optional icon at its left (or alone in its middle) and a one-line label that shrinks
    /// to fit, over a soft shadow; it answers the mouse and the keys' ring like every menu button.
    /// </summary>
    public static MenuButton Pill(string name, Transform parent, string label, UiIcon? icon, Color color, Vector2 at, Vector2 size, UiTheme theme, Action onClick,
        string labelName = "Text", Color? ink = null)
    {
        var textColor = ink ?? Color.white;
        var shadow = UiBuilder.CreateImage(name + "Shadow", parent, theme.pillSprite, new Color(0, 0, 0, 0.25f));
        shadow.rectTransform.Place(at + new Vector2(0, -10), size);
        var img = UiBuilder.CreateImage(name, parent, theme.pillSprite, color, raycastTarget: true);
        img.rectTransform.Place(at, size);
        var button = img.gameObject.AddComponent<MenuButton>();
        button.targetGraphic = img;
        button.shadow = shadow.gameObject;
        shadow.gameObject.AddComponent<ButtonShadow>().button = button;
        button.onClick.AddListener(onClick);
        var textLeft = 30f;
        if (icon is { } i)
        {
            var s = size.Y * 0.55f;
            var pic = Icon("Icon", img.transform, i, textColor, Vector2.Zero, s);
            if (label.Length == 0) pic.rectTransform.Place(Vector2.Zero, new Vector2(s, s));
            else
            {
                pic.rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(size.Y * 0.55f, 0), new Vector2(s, s));
                textLeft = size.Y * 0.95f;
            }
        }
        if (label.Length > 0)
        {
            var t = UiBuilder.CreateText(labelName, img.transform, label, (int)(size.Y * 0.38f), textColor, TextAnchor.MiddleCenter, bold: true);
            t.rectTransform.Stretch();
            t.rectTransform.offsetMin = new Vector2(textLeft, 6);
            t.rectTransform.offsetMax = new Vector2(-30, -6);
            t.Fit(24, oneLine: true);
        }
        return button;
    }

    /// <summary>An empty element anchored at the top centre of its parent.</summary>
    public static RectTransform Top(Transform parent, string name, Vector2 at, Vector2 size) =>
        UiBuilder.CreateElement(name, parent).Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(at, size);

    /// <summary>An empty element anchored at the bottom centre of its parent.</summary>
    public static RectTransform Bottom(Transform parent, string name, Vector2 at, Vector2 size) =>
        UiBuilder.CreateElement(name, parent).Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(at, size);

    /// <summary>An empty element anchored at one corner of its parent (anchor (0,1) is the top-left).</summary>
    public static RectTransform Corner(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size) =>
        UiBuilder.CreateElement(name, parent).Anchor(anchor, anchor).Place(at, size);
}
