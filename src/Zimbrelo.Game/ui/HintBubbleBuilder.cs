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
            root.Place(at - new Vector2(0, 50), new Vector2(460, 170));
            var tail = UiBuilder.CreateImage("Tail", root, theme.pillSprite, Ink);
            // Its base tucks under the bubble: the point on the ellipse lies a little outside the border.
            tail.rectTransform.pivot = new Vector2(0.6f, 0.5f);
            tail.rectTransform.Place(Vector2.Zero, new Vector2(90, 44));
            UiBuilder.CreateImage("TailTip", tail.transform, theme.pillSprite, Color.white).rectTransform.Place(new Vector2(0, 0), new Vector2(80, 28));
            var body = UiBuilder.CreateImage("Body", root, theme.pillSprite, Color.white);
            body.rectTransform.Stretch();
            var border = UiBuilder.CreateImage("Border", root, theme.pillSprite, Ink);
            border.rectTransform.Place(Vector2.Zero, new Vector2(472, 182));
            border.transform.SetSiblingIndex(1);
            var frame = border.gameObject.AddComponent<ImageBorderScript>();
            frame.bubble = body.gameObject;
            frame.borderWidth = 12;
            UiKit.Label(name + "Text", body.transform, text, 40, Ink, new Vector2(-30, 0), new Vector2(360, 140)).Fit(24);
            root.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            var bubble = root.gameObject.AddComponent<SpeechBubbleScript>();
            bubble.source = source;
            bubble.bubbleBorder = border.rectTransform;
            bubble.tail = tail.rectTransform;
            bubble.canvas = root.gameObject;
            var close = UiKit.Pill(name + "Close", body.transform, "", UiIcon.Close, Red, new Vector2(185, 45), new Vector2(70, 70), theme, bubble.Close);
            // A gold spark circling the close button, so the hint reads as new.
            var spark = UiBuilder.CreateImage("Spark", body.transform, MenuArt.Badge, Gold);
            spark.rectTransform.Place(new Vector2(185, 45), new Vector2(22, 22));
            spark.gameObject.AddComponent<CircleMovement>().Radius = 50;
            if (bubble.closed) root.gameObject.SetActive(false);
            _ = close;
            made.Add(root.gameObject);
        }
        return made;
    }
}
