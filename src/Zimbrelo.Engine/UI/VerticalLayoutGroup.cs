/*
 * Positions a RectTransform's participating children in a column, in two passes over the child
 * list. The first adds up heights to find where the column starts; the second sizes and places
 * each child while moving y downwards. Both passes use Participates and HeightOf, so they must
 * agree on who counts and how tall each is.
 */
using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// Stacks the active children top to bottom with spacing and padding, aligned as asked; optionally sets their
/// widths to the inner width and their heights to their preferred heights. Applied by the canvas system before
/// every frame is drawn and before pointer hits are tested.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    public RectOffset padding { get; set; } = new();
    public float spacing { get; set; }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; }

    internal void ApplyLayout()
    {
        if (transform is not RectTransform self) return;
        var r = self.rect;
        var innerW = r.width - padding.horizontal;
        float total = 0;
        var count = 0;
        var ch = self.children;
        for (var i = 0; i < ch.Count; i++)
        {
            if (!Participates(ch[i], out var c)) continue;
            total += HeightOf(c);
            count++;
        }
        if (count == 0) return;
        total += spacing * (count - 1);
        // The anchor value is read as a three-by-three grid: 5 gives row 1 and column 2, middle
        // right.
        var row = (int)childAlignment / 3;
        var col = (int)childAlignment % 3;
        var innerH = r.height - padding.vertical;
        // With top padding 20, inner height 400 and total 320, a middle row starts at 20 + 40 =
        // 60.
        var y = padding.top + row switch { 0 => 0f, 1 => (innerH - total) * 0.5f, _ => innerH - total };
        for (var i = 0; i < ch.Count; i++)
        {
            if (!Participates(ch[i], out var c)) continue;
            var h = HeightOf(c);
            var w = childControlWidth || childForceExpandWidth ? (childControlWidth ? innerW : c.rect.width) : c.rect.width;
            // Both anchors sit on the parent's top-left corner, which makes sizeDelta the child's
            // actual size below.
            c.anchorMin = new Vector2(0, 1);
            c.anchorMax = new Vector2(0, 1);
            if (childControlWidth) c.sizeDelta = new Vector2(innerW, c.sizeDelta.Y);
            if (childControlHeight) c.sizeDelta = new Vector2(c.sizeDelta.X, h);
            w = c.rect.width;
            var x = padding.left + col switch { 0 => 0f, 1 => (innerW - w) * 0.5f, _ => innerW - w };
            var p = c.pivot;
            // Converts a top-left corner to the pivot's position, with y negated because up is
            // positive: x 10, y 20, size 200 by 100 and a centred pivot give (110, -70).
            c.anchoredPosition = new Vector2(x + w * p.X, -(y + h * (1 - p.Y)));
            y += h + spacing;
        }
    }

    private static bool Participates(Transform t, out RectTransform rt)
    {
        rt = null!;
        if (t is not RectTransform r || !t.gameObject.activeSelf) return false;
        if (t.gameObject.GetComponent<LayoutElement>() is { ignoreLayout: true }) return false;
        rt = r;
        return true;
    }

    private float HeightOf(RectTransform c)
    {
        // Uncontrolled children keep their height; otherwise a non-negative LayoutElement height
        // wins over the Text's, then the current height.
        if (!childControlHeight) return c.rect.height;
        if (c.gameObject.GetComponent<LayoutElement>() is { preferredHeight: >= 0 } le) return le.preferredHeight;
        if (c.gameObject.GetComponent<Text>() is { } t) return t.preferredHeight;
        return c.rect.height;
    }
}
