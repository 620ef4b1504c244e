using System.Globalization;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Shell;

public class TranslationTests
{
    [Theory]
    [InlineData("sim", "Yes")]
    [InlineData("SIM", "Yes")]
    [InlineData("Sim", "Yes")]
    [InlineData("Sim ", "Sim ")] // compared whole: a trailing space is another text
    [InlineData(" moedas", " coins")]
    [InlineData("Você ganhou", "You won ")]
    [InlineData("VOCÊ GANHOU", "You won ")]
    [InlineData("você", "You")]
    [InlineData("animações", "Animations")]
    [InlineData("O QUÊ É O QUÊ", "What is what")]
    [InlineData("Nao", "No")]
    [InlineData("Não", "No")]
    [InlineData("Carregando...", "Loading...")]
    [InlineData("Carregando", "Carregando")] // only the variant with dots is in the table
    [InlineData("No mini game \"Corre, zuco!\", você ajuda o Vumbo a fugir do Fantasma do Comunismo",
        "In the \"Run Vumbo\" mini game, you help Vumbo to run away from the ghost of communism")]
    [InlineData("Deslize para baixo para deslizar por baixo de obst\uFFFDculos", "Swipe down to slide under obstacle")]
    [InlineData("Deslize para baixo para deslizar por baixo de obstáculos", "Deslize para baixo para deslizar por baixo de obstáculos")]
    [InlineData("Olá, mundo", "Olá, mundo")]
    [InlineData("", "")]
    public void LooksUpWholeTextsIgnoringCaseAndGivesTheEnglishAsWritten(string text, string expected)
        => Assert.Equal(expected, Translation.Translate(text));

    [Fact]
    public void AMissingTextComesBackMissing() => Assert.Null(Translation.Translate(null!));

    [Fact]
    public void EveryEntryTranslatesToItsOwnEnglishInTheOrderWritten()
    {
        Assert.Equal(57, Translation.Entries.Count);
        Assert.Equal(57 + GameTexts.Entries.Count, Translation.Count);
        Assert.Equal(("Tem versão nova! Deseja atualizar ?", "There's a new version! Would you like to update ?"), Translation.Entries[0]);
        Assert.Equal(("Você ganhou", "You won "), Translation.Entries[^1]);
        foreach (var (pt, en) in Translation.Entries)
        {
            Assert.Equal(en, Translation.Translate(pt));
            Assert.Equal(en, Translation.Translate(pt.ToLowerInvariant()));
        }
        Assert.Single(Translation.Entries, e => e.Portuguese.Contains('\uFFFD'));
    }

    [Fact]
    public void TheGamesOwnTextsComeAfterTheTableAndTranslateToTheirEnglish()
    {
        foreach (var (pt, en) in GameTexts.Entries)
        {
            Assert.False(string.IsNullOrWhiteSpace(en), pt);
            Assert.Equal(en, Translation.Translate(pt));
        }
    }

    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Sair")]
    [InlineData(SystemLanguage.English, "Quit")]
    [InlineData(SystemLanguage.Spanish, "Quit")]
    [InlineData(SystemLanguage.Unknown, "Quit")]
    public void OnlyAPortuguesePlayerKeepsThePortugueseText(SystemLanguage language, string expected)
        => Assert.Equal(expected, Translation.TranslateString("Sair", language));

    [Fact]
    public void ATurkishCultureOnTheThreadDoesNotChangeTheKeys()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
            // Under Turkish rules "i" upper-cases to a dotted capital, which would miss every key with an "i".
            Assert.Equal("SİM", "sim".ToUpper(CultureInfo.CurrentCulture));
            Assert.Equal("Yes", Translation.Translate("sim"));
            Assert.Equal("Face Filter", Translation.Translate("filtro"));
            Assert.Equal("available", Translation.Translate("disponíveis"));
            Assert.Equal("Restart", Translation.Translate("reiniciar"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
