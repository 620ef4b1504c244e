using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// Shows the latest news item once per news number, when the avatar is placed; sits on the UI controller's
/// object with the pictures of the news items. <see cref="BuildPopup"/> makes the popup's content.
/// </summary>
public sealed class NewsController : Behaviour
{
    /// <summary>The news pictures, each named "News" followed by its item's number.</summary>
    public NewsImage[] images = [];

    /// <summary>Called when the avatar is created: shows news the player has not seen yet (never on the very first check).</summary>
    public void ShowNews()
    {
        var firebase = FirebaseController.Instance;
        var ui = UIController.Instance;
        if (PlayerPrefs.GetInt(StoredKeys.FirstTime) == 1 && firebase is { ShowNews: true } && ui is not null)
        {
            var lastShown = PlayerPrefs.GetInt(StoredKeys.LatestNews);
            ui.NewsSetMessage(firebase.LatestNewsMessage);
            var latest = firebase.GetLatestNews();
            if (lastShown < latest)
            {
                ui.NewsShow();
                PlayerPrefs.SetInt(StoredKeys.LatestNews, latest);
                var name = NewsImage.NamePrefix + latest.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Sprite? picture = null;
                var found = false;
                foreach (var entry in images)
                {
                    if (entry is null || entry.name != name) continue;
                    picture = entry.image;
                    found = true;
                }
                if (found) ui.NewsSetImage(picture);
            }
        }
        PlayerPrefs.SetInt(StoredKeys.FirstTime, 1);
    }

    /// <summary>The popup's close button.</summary>
    public void CloseNews() => UIController.Instance?.NewsClose();

    /// <summary>
    /// Builds the news popup inside the controller's <see cref="UIController.newsCanvas"/> (a dimmed backdrop, a
    /// card with the item's picture "News", its text "NewsMessage" and an "OK" button "NewsClose"), hands its parts
    /// to the controller, closed, and puts the news controller with the game's news pictures on the controller's object.
    /// </summary>
    public static NewsController BuildPopup(UIController ui, UiTheme? theme = null)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var popup = BuildPopup(ui.newsCanvas.transform, theme);
        ui.newsPopup = popup.Root.gameObject;
        ui.newsMessage = popup.Message;
        ui.news = popup.Picture;
        ui.NewsClose();
        var controller = ui.gameObject.AddComponent<NewsController>();
        controller.images = [new NewsImage(1, NewsArt.Welcome)];
        return controller;
    }

    /// <summary>
    /// The popup's content inside <paramref name="newsCanvas"/>: a dimmed backdrop, a card with the item's
    /// picture ("News"), its text ("NewsMessage") and an "OK" button ("NewsClose") that closes it.
    /// </summary>
    public static NewsPopup BuildPopup(Transform newsCanvas, UiTheme? theme = null)
    {
        ArgumentNullException.ThrowIfNull(newsCanvas);
        theme ??= UiTheme.Default;
        const float width = 960, pad = 64, pictureH = 620, messageH = 400, buttonH = 150, gap = 48;
        const float height = pad + pictureH + gap + messageH + gap + buttonH + pad;

        var root = UiBuilder.CreateElement("NewsPopup", newsCanvas);
        root.Stretch();
        // The backdrop catches presses, so nothing behind the card reacts while it is up.
        var dim = UiBuilder.CreateImage("NewsDimmer", root, null, theme.dimmerColor, raycastTarget: true);
        dim.rectTransform.Stretch();

        // The card and its shadow scale together when the popup opens.
        // The popup's animation scales the body; a holder around it keeps it inside a narrow window.
        var holder = UiBuilder.CreateElement("NewsFit", root).Place(Vector2.Zero, new Vector2(width, height));
        WidthFit.AddTo(holder, width + 80);
        var body = UiBuilder.CreateElement("NewsBody", holder).Place(Vector2.Zero, new Vector2(width, height));
        var shadow = UiBuilder.CreateImage("NewsShadow", body, theme.shadowSprite, Color.white);
        shadow.rectTransform.Place(new Vector2(0, -14), new Vector2(width + 90, height + 90));
        var card = UiBuilder.CreateImage("NewsCard", body, theme.panelSprite, theme.panelColor, raycastTarget: true);
        card.rectTransform.Place(Vector2.Zero, new Vector2(width, height));

        var inner = width - pad * 2;
        var top = height * 0.5f - pad;
        var picture = UiBuilder.CreateImage("News", card.transform, NewsArt.Default, Color.white);
        picture.preserveAspect = true;
        picture.rectTransform.Place(new Vector2(0, top - pictureH * 0.5f), new Vector2(inner, pictureH));

        var message = UiBuilder.CreateText("NewsMessage", card.transform, "", theme.bodySize + 4, theme.textColor);
        message.font = theme.font;
        message.lineSpacing = 1.1f;
        message.resizeTextForBestFit = true;
        message.resizeTextMinSize = 28;
        message.resizeTextMaxSize = theme.bodySize + 4;
        message.rectTransform.Place(new Vector2(0, top - pictureH - gap - messageH * 0.5f), new Vector2(inner, messageH));

        var animation = root.gameObject.AddComponent<NewsPopupAnimation>();
        animation.card = body;
        animation.group = root.gameObject.AddComponent<CanvasGroup>();

        // A menu button, so it answers the mouse like every other button of the menus.
        var close = UiBuilder.CreateButton<MenuButton>("NewsClose", card.transform, "OK", theme, theme.primaryColor, theme.primaryTextColor);
        ((RectTransform)close.transform).Place(new Vector2(0, -height * 0.5f + pad + buttonH * 0.5f), new Vector2(560, buttonH));
        close.onClick.AddListener(static () =>
        {
            if (FindObjectOfType<NewsController>() is { } news) news.CloseNews();
            else UIController.Instance?.NewsClose();
        });

        // Over the menu on the focus stack: Enter (its "OK" highlighted) or Esc close it.
        FocusGroup.AddTo(root.gameObject, FocusLevel.Overlay, close.OnSubmit, close);
        return new NewsPopup(root, message, picture, close);
    }
}
