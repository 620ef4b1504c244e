using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>Shortcuts for building UI objects in code (scene builders and widgets): an element, an image, a label, a button.</summary>
public static class UiBuilder
{
    /// <summary>A root canvas object scaled for a 2436-unit-high layout (the caller keeps the scale updated).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.scaleFactor = GameHost.Current.ScreenHeight / 2436f;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static RectTransform CreateElement(string name, Transform? parent)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>Places an element with centre anchors at a position and size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchoredPosition, Vector2 size)
    {
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    public static RectTransform Anchor(this RectTransform rt, Vector2 min, Vector2 max)
    {
        rt.anchorMin = min;
        rt.anchorMax = max;
        return rt;
    }

    public static Image CreateImage(string name, Transform? parent, Sprite? sprite, Color color, bool raycastTarget = false)
    {
        var rt = CreateElement(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycastTarget;
        if (sprite is not null && sprite.border != Vector4.Zero) img.type = ImageType.Sliced;
        return img;
    }

    public static Text CreateText(string name, Transform? parent, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = CreateElement(name, parent);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button with a rounded background of the given colour and a centred bold label child named "Text".</summary>
    public static Button CreateButton(string name, Transform? parent, string label, UiTheme theme, Color background, Color textColor)
        => CreateButton<Button>(name, parent, label, theme, background, textColor);

    /// <summary>The same labelled button with a button type of the caller's (one that adds its own feel to the presses).</summary>
    public static T CreateButton<T>(string name, Transform? parent, string label, UiTheme theme, Color background, Color textColor) where T : Button, new()
    {
        var img = CreateImage(name, parent, theme.buttonSprite, background, raycastTarget: true);
        var button = img.gameObject.AddComponent<T>();
        button.targetGraphic = img;
        var t = CreateText("Text", img.transform, label, theme.buttonTextSize, textColor, TextAnchor.MiddleCenter, bold: true);
        t.rectTransform.Stretch();
        t.rectTransform.offsetMin = new Vector2(16, 8);
        t.rectTransform.offsetMax = new Vector2(-16, -8);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 24;
        t.resizeTextMaxSize = theme.buttonTextSize;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return button;
    }
}
