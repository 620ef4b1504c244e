using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Game.GamePalette;

namespace Zimbrelo.Game;

/// <summary>
/// The avatar HUD's first-visit hints: comic bubbles over the fight and shop buttons that slide up from below, point
/// at their button and, once closed with their X, never come back.
/// </summary>
public static class HintBubbleBuilder
{
    // The close X sits in the bubble's right end and its spark circles just outside it; the text keeps left of the
    // spark's whole orbit, so the spark never crosses a letter.
    private const float Width = 500, Height = 170;
    private const float CloseX = Width / 2 - 45, CloseY = 45, CloseSize = 70, SparkSize = 22;
    private const float SparkOrbit = CloseSize / 2 + SparkSize / 2 + 2;
    private const float TextLeft = -Width / 2 + 25, TextRight = CloseX - SparkOrbit - SparkSize / 2 - 10;
    private static readonly Vector2 CloseAt = new(CloseX, CloseY);

    /// <summary>Bubble name, text, the button it points at, where it rests (from the bottom centre).</summary>
    public static (string name, string text, string source, Vector2 at)[] Bubbles { get; } =
    [
        ("SpeechBubbleFight", "Lute boxe com o Vumbo!", "FightStart", new Vector2(-250, 790)),
        ("SpeechBubbleShop", "Vista o Vumbo na Loja!", "ShoppingSuitButtonPressed", new Vector2(250, 1010)),
    ];

    public static List<GameObject> Build(UIController ui, UiTheme theme)
    {
        var hud = ui.avatarCanvas.transform;
        var play = hud.FindDeep("AvatarPlay");
        var made = new List<GameObject>();
        foreach (var (name, text, sourceName, at) in Bubbles)
        {
            if (play is null || hud.FindDeep(sourceName) is not RectTransform source) continue;
            var root = UiBuilder.CreateElement(name, play).Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            // The play group's bottom edge is 50 up: rest positions are from the screen's bottom.
            root.Place(at - new Vector2(0, 50), new Vector2(Width, Height));
            var tail = UiBuilder.CreateImage("Tail", root, theme.pillSprite, Ink);
            // Its base tucks under the bubble: the point on the ellipse lies a little outside the border.
            tail.rectTransform.pivot = new Vector2(0.6f, 0.5f);
            tail.rectTransform.Place(Vector2.Zero, new Vector2(90, 44));
            UiBuilder.CreateImage("TailTip", tail.transform, theme.pillSprite, Color.white).rectTransform.Place(new Vector2(0, 0), new Vector2(80, 28));
            var body = UiBuilder.CreateImage("Body", root, theme.pillSprite, Color.white);
            body.rectTransform.Stretch();
            var border = UiBuilder.CreateImage("Border", root, theme.pillSprite, Ink);
            border.rectTransform.Place(Vector2.Zero, new Vector2(Width + 12, Height + 12));
            border.transform.SetSiblingIndex(1);
            var frame = border.gameObject.AddComponent<ImageBorderScript>();
            frame.bubble = body.gameObject;
            frame.borderWidth = 12;
            UiKit.Label(name + "Text", body.transform, text, 40, Ink, new Vector2((TextLeft + TextRight) / 2, 0), new Vector2(TextRight - TextLeft, 140)).Fit(24);
            root.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            var bubble = root.gameObject.AddComponent<SpeechBubbleScript>();
            bubble.source = source;
            bubble.bubbleBorder = border.rectTransform;
            bubble.tail = tail.rectTransform;
            bubble.canvas = root.gameObject;
            var close = UiKit.Pill(name + "Close", body.transform, "", UiIcon.Close, Red, CloseAt, new Vector2(CloseSize, CloseSize), theme, bubble.Close);
            // A gold spark circling the close button, so the hint reads as new.
            var spark = UiBuilder.CreateImage("Spark", body.transform, MenuArt.Badge, Gold);
            spark.rectTransform.Place(CloseAt, new Vector2(SparkSize, SparkSize));
            spark.gameObject.AddComponent<CircleMovement>().Radius = SparkOrbit;
            if (bubble.closed) root.gameObject.SetActive(false);
            _ = close;
            made.Add(root.gameObject);
        }
        return made;
    }
}
