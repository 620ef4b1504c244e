/*
 * Tests the costume shop by clicking its buttons in a game booted from the menu into avatar mode.
 * Avatar() prepares the host, optionally with a remote configuration file, and Open() brings up
 * the shop before each purchase, because choosing an item closes it. The tests then compare the
 * character's flags with the body parts that are switched on, or look at which buttons are
 * visible. Input and data folder belong to the test instance and are shared with the host it
 * boots.
 */
using Zimbrelo.Engine;
using Zimbrelo.Game;
using Zimbrelo.Game.Content.Avatar;
using State = Zimbrelo.Game.AvatarController.State;

namespace Zimbrelo.Game.Tests.Avatar;

public sealed class ShopTests : IDisposable
{
    private readonly ScriptedInputSource _input = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder. The hosts are
    /// disposed at the end of the test method, before Dispose deletes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-shop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>From the menu (which fetches the remote values) into avatar mode, Vumbo grown in.</summary>
    private GameTestHost Avatar(string? remoteConfig = null)
    {
        // This has to be written before BootMenu, since the menu is what fetches the values.
        if (remoteConfig is not null) File.WriteAllText(Path.Combine(_dir, "remote-config.json"), remoteConfig);
        var g = new GameTestHost(dataDir: _dir);
        g.Host.InputSource = _input;
        g.BootMenu();
        g.Get<UIController>().MenuShowAvatarMode();
        g.WaitForMode(AvatarScene.Name);
        // Vumbo grows in after the scene loads; waiting for full scale keeps the first click from
        // coming during that growth.
        Assert.True(g.Host.StepUntil(() => g.Find<Trovelim>() is { } t && t.transform.localScale.X >= 1f, 300));
        g.Host.StepFrames(5);
        return g;
    }

    private static bool Visible(GameTestHost g, string name)
    {
        // Game objects are reached only with the host entered. activeInHierarchy also counts
        // hidden parents, so a button in a closed shop is not visible.
        using (g.Host.Enter()) return g.Get<UIController>().transform.FindDeep(name)!.gameObject.activeInHierarchy;
    }

    private static void Open(GameTestHost g)
    {
        Assert.True(UI.UiFixture.Click(g.Host, "ShoppingSuitButtonPressed"));
        g.Host.StepFrames(2);
        Assert.True(g.Get<UIController>().ShopShowing);
    }

    private static bool Worn(GameTestHost g, string part)
    {
        // activeSelf looks at the part's own switch and ignores its parents, which is what putting
        // on a costume changes.
        using (g.Host.Enter()) return g.Get<Trovelim>().transform.FindDeep(part)!.gameObject.activeSelf;
    }

    [Fact]
    public void EveryCostumeDressesVumboAloneAndAnyStateChangeStripsIt()
    {
        using var g = Avatar();
        var t = g.Get<Trovelim>();
        Assert.Equal(6, t.skins.Length);
        (string button, int skin)[] costumes =
        [
            ("ShoppingMelvarButtonPressed", 1), ("ShoppingJokerButtonPressed", 2), ("ShoppingMelvarLoveButtonPressed", 3),
            ("ShoppingMelhorOsvilButtonPressed", 4), ("ShoppingGadoButtonPressed", 5),
        ];
        // The previous costume is not taken off between rounds, so each pass also proves that a
        // new one replaces the old.
        foreach (var (button, skin) in costumes)
        {
            Open(g);
            Assert.True(UI.UiFixture.Click(g.Host, button));
            g.Host.StepFrames(2);
            Assert.False(g.Get<UIController>().ShopShowing);
            Assert.True(t.skinIsOn);
            Assert.Equal(skin, t.skinIndex);
            // The costumes start at 1, so the loop skips index 0. Exactly the chosen torso may be
            // on; for skin 3, torsos 1, 2, 4 and 5 must be off.
            for (var other = 1; other < TrovelimCostumes.Names.Length; other++)
                Assert.Equal(other == skin, Worn(g, TrovelimCostumes.Names[other] + "Torso"));
        }
        Open(g);
        UI.UiFixture.Click(g.Host, "ShoppingDefaultSuitButtonPressed");
        g.Host.StepFrames(2);
        Assert.False(t.skinIsOn);
        Assert.False(Worn(g, "GadoTorso"));

        // A costume and the sash come off with any state change (here the fight's countdown).
        Open(g);
        UI.UiFixture.Click(g.Host, "ShoppingJokerButtonPressed");
        g.Host.StepFrames(2);
        Open(g);
        UI.UiFixture.Click(g.Host, "ShoppingSashButtonPressed");
        g.Host.StepFrames(2);
        // The sash is worn over a costume, so buying it must not remove the Joker.
        Assert.True(t.sashIsOn && t.skinIsOn);
        using (g.Host.Enter()) g.Get<AvatarController>().FightStart();
        Assert.Equal(State.AvatarCountdownToFight, g.Get<AvatarController>().currentState);
        // No frame has been stepped since FightStart, so the stripping has to happen within that
        // call.
        Assert.False(t.skinIsOn || t.sashIsOn || Worn(g, "JokerTorso") || Worn(g, "JokerHead"));
    }

    [Fact]
    public void TheMaskTogglesTheBagShowsItsMessageEveryTimeAndEscClosesTheShop()
    {
        using var g = Avatar();
        var t = g.Get<Trovelim>();
        for (var i = 0; i < 2; i++)
        {
            Open(g);
            UI.UiFixture.Click(g.Host, "ShoppingMaskButtonPressed");
            g.Host.StepFrames(2);
            // The first purchase puts the mask on and the second takes it off.
            Assert.Equal(i == 0, t.maskIsOn);
        }
        for (var i = 0; i < 2; i++)
        {
            Open(g);
            UI.UiFixture.Click(g.Host, "ShoppingOrangeButtonPressed");
            g.Host.StepFrames(2);
            var dialog = g.Get<UIController>().MessagDialogBox;
            Assert.True(dialog.IsOpen);
            Assert.Equal("Parabéns", dialog.Title);
            Assert.Equal("Saco com 25 laranjas liberado", dialog.Message);
            // The dialog is answered before the next round opens the shop again.
            g.Press(0);
            g.Host.StepFrames(2);
        }
        Open(g);
        _input.Key(KeyCode.Escape);
        g.Host.StepFrames(2);
        Assert.False(g.Get<UIController>().ShopShowing);
        Assert.False(g.Get<UIController>().MessagDialogBox.IsOpen);
    }

    [Fact]
    public void ARemoteFlagHidesItsCostumeAndAChangedValueShowsOnTheNextOpening()
    {
        // The flag is the text "false", not a JSON boolean. The other items are not named in the
        // file and must stay visible.
        using var g = Avatar("""{"GadoDemais": "false"}""");
        Open(g);
        Assert.False(Visible(g, "ShoppingGadoButtonPressed"));
        foreach (var shown in (string[])["ShoppingMelvarButtonPressed", "ShoppingMelvarLoveButtonPressed", "ShoppingMelhorOsvilButtonPressed",
                     "ShoppingJokerButtonPressed", "ShoppingMaskButtonPressed", "ShoppingOrangeButtonPressed"])
            Assert.True(Visible(g, shown), shown);
        UI.UiFixture.Click(g.Host, "ShoppingCavasHide");
        g.Host.StepFrames(2);

        // The next fetch turns it on: the shop asks again as it opens.
        using (g.Host.Enter()) FirebaseController.Instance!._GadoDemais = "true";
        Open(g);
        Assert.True(Visible(g, "ShoppingGadoButtonPressed"));
    }
}
