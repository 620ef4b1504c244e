/*
 * Follows what passes between the game and the outside through the service and settings layer:
 * pushed messages coming in, web links going out. Messages are pushed into a FakeOnlineServices
 * and read back from the log, across a change of scene. Links are read from OpenedLinks, which
 * records them in the order the buttons were called. Calls on scene objects are made inside
 * Host.Enter, after Boot has loaded the menu.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Game.Tests.Services;

public sealed class StoreLinksAndMessagesTests
{
    [Fact]
    public void Pushed_messages_are_logged_by_title_and_body_and_tokens_only_as_arriving()
    {
        var services = new FakeOnlineServices();
        using var g = new ServicesGame(services);
        g.Boot();
        Assert.Equal(LogLevel.Trace, services.LogLevel);

        services.Messaging.PushToken("secret-token-1234");
        services.Messaging.Push(new RemoteMessage(new Dictionary<string, string>(), new RemoteNotification("Novidade", "Nova fantasia na loja")));
        // Has data but no notification, so there is no title or body to log and the line says
        // "(data only" instead.
        services.Messaging.Push(new RemoteMessage(new Dictionary<string, string> { ["screen"] = "shop" }, null));
        g.Host.Step();

        Assert.Contains("Received a new message:Novidade: Nova fantasia na loja", g.Lines);
        Assert.Contains(g.Lines, l => l.StartsWith("Received a new message:(data only", StringComparison.Ordinal));
        // One line tells that a token came, and the next check makes sure its text is in none of
        // them.
        Assert.Single(g.Lines, l => l.Contains("registration token"));
        Assert.DoesNotContain(g.Lines, l => l.Contains("secret-token-1234"));

        // The listener of a scene that is gone hears nothing more; the new scene's one takes over.
        using (g.Host.Enter()) g.Game.Get<MenuController>().CallSceneAsync(RunnerScene.Name, "Carregando", LoadSceneMode.Single);
        // Waits for the UI scene as well as the runner, so the push below comes after the whole
        // change of scene, within 120 frames.
        Assert.True(g.Host.StepUntil(() => g.Game.Active == RunnerScene.Name && g.Game.Loaded.Contains(UIScene.Name), 120));
        g.Host.Step();
        services.Messaging.Push(new RemoteMessage(new Dictionary<string, string>(), new RemoteNotification("Oi", "Tudo bem?")));
        g.Host.Step();
        // Single, not Contains: a menu listener still subscribed would log the same message a
        // second time.
        Assert.Single(g.Lines, l => l == "Received a new message:Oi: Tudo bem?");
        Assert.Equal(0, g.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(null, "https://www.zimbrelo.com.br/")]
    [InlineData("https://store.example/app?id=zimbrelo", "https://store.example/app?id=zimbrelo")]
    // Only web links leave the game.
    [InlineData("file:///etc/passwd", null)]
    [InlineData("intent://scan/#Intent;end", null)]
    public void The_store_button_opens_its_link_from_the_settings(string? setting, string? opened)
    {
        using var g = new ServicesGame();
        // The null row leaves the setting out altogether, so the link it expects is the built-in
        // one.
        if (setting is not null) g.Host.Options.Settings[StoreReview.ReviewSetting] = setting;
        g.Boot();
        using (g.Host.Enter())
        {
            var review = g.Game.Get<StoreReview>();
            review.CallReview();
            review.CallFacebookPage();
            review.CallInstagramPage();
        }

        // The two social pages open in every row. A refused store link drops only the first entry
        // and leaves one warning in its place.
        var expected = new List<Uri>();
        if (opened is not null) expected.Add(new Uri(opened));
        expected.Add(new Uri("https://www.facebook.com/zimbrelo"));
        expected.Add(new Uri("https://www.instagram.com/zimbrelo"));
        Assert.Equal(expected, g.OpenedLinks);
        Assert.Equal(opened is null ? 1 : 0, g.Host.Log.WarningCount);
    }

    [Fact]
    public void The_update_button_opens_the_store_link_only_when_the_server_named_one()
    {
        using var g = new ServicesGame();
        g.Boot();
        using (g.Host.Enter())
        {
            // No store address has been set at this point, so this call must open nothing; the
            // single link below comes from the second call.
            g.Firebase.GoToAddress();
            g.Firebase.storeAddress = "https://store.example/zimbrelo";
            g.Firebase.GoToAddress();
        }
        Assert.Equal([new Uri("https://store.example/zimbrelo")], g.OpenedLinks);
    }
}
