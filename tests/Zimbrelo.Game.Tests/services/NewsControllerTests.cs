using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Tests.Services;

public sealed class NewsControllerTests
{
    private static readonly Sprite Third = Sprite.Create(new Texture2D(4, 4) { name = "third" });
    private static readonly Sprite ThirdAgain = Sprite.Create(new Texture2D(4, 4) { name = "third again" });
    private static readonly Sprite Second = Sprite.Create(new Texture2D(4, 4) { name = "second" });

    /// <summary>A booted menu whose services controller holds the given news values, with some news pictures in the UI.</summary>
    private static (ServicesGame Game, NewsController News) Boot(string showNews, string latestNews, string lastVersion = "1.0",
        SystemLanguage language = SystemLanguage.Portuguese, bool ownPictures = true)
    {
        var g = new ServicesGame(language: language);
        g.Boot();
        using var _ = g.Host.Enter();
        var f = g.Firebase;
        (f.showNews, f.latestNews, f.lastVersionMessage, f.lastVersion) = (showNews, latestNews, "Nova fantasia na loja", lastVersion);
        var news = g.Game.Get<NewsController>();
        if (ownPictures) news.images = [new NewsImage(2, Second), new NewsImage(3, Third), new NewsImage { name = "news3", image = Second }, new NewsImage(3, ThirdAgain)];
        return (g, news);
    }

    private static void Prefs(ServicesGame g, int firstTime, int latestShown)
    {
        using var _ = g.Host.Enter();
        PlayerPrefs.SetInt(StoredKeys.FirstTime, firstTime);
        PlayerPrefs.SetInt(StoredKeys.LatestNews, latestShown);
    }

    private static void ShowNews(ServicesGame g, NewsController news)
    {
        using var _ = g.Host.Enter();
        news.ShowNews();
        g.Host.Step();
    }

    private static bool PopupOpen(ServicesGame g) => g.Ui.newsCanvas.enabled && g.Ui.newsPopup!.activeSelf;

    [Fact]
    public void A_new_number_is_shown_once_with_its_picture_remembered_and_closed_by_its_button()
    {
        var (g, news) = Boot("true", "3");
        using var game = g;
        Prefs(g, firstTime: 1, latestShown: 2);
        Assert.False(PopupOpen(g));

        ShowNews(g, news);

        Assert.True(PopupOpen(g));
        Assert.Equal("Nova fantasia na loja", g.Ui.newsMessage!.text);
        // The last entry of that name wins; a name in another case is another name.
        Assert.Same(ThirdAgain, g.Ui.news!.sprite);
        using (g.Host.Enter()) Assert.Equal(3, PlayerPrefs.GetInt(StoredKeys.LatestNews));

        using (g.Host.Enter())
        {
            var close = g.Host.Scenes.FindObjectsOfType<Button>(false).Single(b => b.name == "NewsClose");
            Assert.True(g.Host.StepUntil(close.IsReachable, 180), "the close button cannot be reached");
            Assert.True(close.ScriptClick());
        }
        Assert.False(PopupOpen(g));

        ShowNews(g, news);
        Assert.False(PopupOpen(g));
    }

    [Theory]
    // The very first check after installing shows nothing, and only marks that it happened.
    [InlineData(0, "true", "3", 0, "1.0", false)]
    // Only "true" switches news on.
    [InlineData(1, "True", "3", 0, "1.0", false)]
    [InlineData(1, "", "3", 0, "1.0", false)]
    // Numbers up to the last one shown are not shown again, even after the server lowers its number.
    [InlineData(1, "true", "3", 3, "1.0", false)]
    [InlineData(1, "true", "2", 3, "1.0", false)]
    // A number that is not a whole number is no news.
    [InlineData(1, "true", "tres", 0, "1.0", false)]
    [InlineData(1, "true", "", 0, "1.0", false)]
    // An outdated game shows no news.
    [InlineData(1, "true", "3", 0, "9.0", false)]
    [InlineData(1, "true", " 4 ", 3, "", true)]
    public void News_is_shown_only_when_switched_on_new_and_for_an_up_to_date_game(
        int firstTime, string showNews, string latestNews, int latestShown, string lastVersion, bool shown)
    {
        var (g, news) = Boot(showNews, latestNews, lastVersion);
        using var game = g;
        Prefs(g, firstTime, latestShown);
        var picture = g.Ui.news!.sprite;

        ShowNews(g, news);

        Assert.Equal(shown, PopupOpen(g));
        using var _ = g.Host.Enter();
        Assert.Equal(shown ? 4 : latestShown, PlayerPrefs.GetInt(StoredKeys.LatestNews));
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.FirstTime));
        // A number without a picture keeps the popup's own.
        Assert.Same(picture, g.Ui.news.sprite);
    }

    [Fact]
    public void The_welcome_news_comes_with_its_picture_and_its_text_in_the_player_s_language()
    {
        var (g, news) = Boot("true", "1", language: SystemLanguage.English, ownPictures: false);
        using var game = g;
        using (g.Host.Enter()) g.Firebase.lastVersionMessage = "Você precisa atualizar";
        Prefs(g, firstTime: 1, latestShown: 0);

        ShowNews(g, news);

        Assert.True(PopupOpen(g));
        Assert.Equal("You need to update to the newest version", g.Ui.newsMessage!.text);
        Assert.Same(NewsArt.Welcome, g.Ui.news!.sprite);
    }
}
