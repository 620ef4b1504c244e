using Zimbrelo.Engine;

namespace Zimbrelo.Game.Tests.Services;

public sealed class NewsControllerTests
{
    private static readonly Sprite Third = Sprite.Create(new Texture2D(4, 4) { name = "third" });
    private static readonly Sprite ThirdAgain = Sprite.Create(new Texture2D(4, 4) { name = "third again" });
    private static readonly Sprite Second = Sprite.Create(new Texture2D(4, 4) { name = "second" });

    /// <summary>A booted menu whose controller holds the given news values, with the news pictures of the UI.</summary>
    private static (ServicesGame Game, NewsController News) Boot(string showNews, string latestNews, string lastVersion = "1.0", string version = "1.4.0")
    {
        var g = new ServicesGame(version: version);
        g.Boot();
        using var _ = g.Host.Enter();
        var f = g.Firebase;
        (f.showNews, f.latestNews, f.lastVersionMessage, f.lastVersion) = (showNews, latestNews, "<size=50>Novidade!</size>", lastVersion);
        var news = g.Ui.gameObject.AddComponent<NewsController>();
        news.images = [new NewsImage(2, Second), new NewsImage(3, Third), new NewsImage { name = "news3", image = Second }, new NewsImage(3, ThirdAgain)];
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
    }

    [Fact]
    public void A_new_number_is_shown_once_with_its_picture_and_remembered()
    {
        var (g, news) = Boot("true", "3");
        using var game = g;
        Prefs(g, firstTime: 1, latestShown: 2);

        ShowNews(g, news);

        Assert.Equal(["NewsSetMessage", "NewsShow", "NewsSetImage"], g.Ui.NewsCalls);
        Assert.Equal("<size=50>Novidade!</size>", g.Ui.NewsText);
        // The last entry of that name wins; a name in another case is another name.
        Assert.Same(ThirdAgain, g.Ui.NewsPicture);
        using (g.Host.Enter()) Assert.Equal(3, PlayerPrefs.GetInt(StoredKeys.LatestNews));

        g.Ui.NewsCalls.Clear();
        ShowNews(g, news);
        Assert.DoesNotContain("NewsShow", g.Ui.NewsCalls);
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

        ShowNews(g, news);

        Assert.Equal(shown, g.Ui.NewsCalls.Contains("NewsShow"));
        using var _ = g.Host.Enter();
        Assert.Equal(shown ? 4 : latestShown, PlayerPrefs.GetInt(StoredKeys.LatestNews));
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.FirstTime));
        // A number without a picture leaves the popup's own.
        if (shown) Assert.DoesNotContain("NewsSetImage", g.Ui.NewsCalls);
    }
}
