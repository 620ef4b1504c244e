/*
 * Checks that booting the menu translates the labels below its controller, hidden ones included,
 * unless the player's language is Portuguese.
 */
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Shell;

public class TextTranslationTests
{
    [Theory]
    [InlineData(SystemLanguage.English, "Quit", "Yes")]
    [InlineData(SystemLanguage.Spanish, "Quit", "Yes")]
    [InlineData(SystemLanguage.Portuguese, "Sair", "Sim")]
    public void TheMenuBootTranslatesItsTextsOnlyForAPlayerWhoIsNotPortuguese(SystemLanguage language, string quit, string yes)
    {
        using var g = new GameTestHost(language);
        g.Host.Scenes.LoadNow(MainMenuScene.Name);
        var controller = g.Get<MenuController>().gameObject;
        // The labels must be in place before the boot finishes, since that is when texts are
        // translated.
        var visible = TestLabel.Under(controller, "Sair");
        var hidden = TestLabel.Under(controller, "Sim", active: false);
        var untranslated = TestLabel.Under(controller, "Vumbo");

        Assert.True(g.Host.StepUntil(() => g.Get<MenuController>().Booted, 60));

        Assert.Equal(quit, visible.text);
        Assert.Equal(yes, hidden.text);
        Assert.Equal("Vumbo", untranslated.text);
        // Zero reads proves that the pass is skipped, not merely that it changed nothing.
        if (language == SystemLanguage.Portuguese) Assert.Equal(0, visible.reads + hidden.reads + untranslated.reads);
    }
}
