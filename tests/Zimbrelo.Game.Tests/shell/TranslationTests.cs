/*
 * Pins down the text lookup that turns the game's Portuguese into English. Translate matches a
 * whole text without regard to case and gives back its input when there is no entry;
 * TranslateString first looks at the player's language. Entries come from two places, the fixed
 * table in Translation and the game's own texts in GameTexts, and both are searched by the same
 * call. The expected table is repeated here by hand, so a deliberate change to an entry has to be
 * made in both copies.
 */
using System.Globalization;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Shell;

public class TranslationTests
{
    /// <summary>
    /// Case is ignored but accents and spaces are not: "Nao" and "Não" each need an entry, and "Sim
    /// " misses the entry for "Sim". The English comes back exactly as stored, so "VOCÊ GANHOU"
    /// gives "You won " with its trailing space. A text without an entry returns unchanged.
    /// </summary>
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
    // The table has it with a broken letter only; the game's own spelling, which Portuguese players read, has an entry of its own.
    [InlineData("Deslize para baixo para deslizar por baixo de obstáculos", "Swipe down to slide under obstacle")]
    [InlineData("Olá, mundo", "Olá, mundo")]
    [InlineData("", "")]
    public void LooksUpWholeTextsIgnoringCaseAndGivesTheEnglishAsWritten(string text, string expected)
        => Assert.Equal(expected, Translation.Translate(text));

    [Fact]
    public void AMissingTextComesBackMissing() => Assert.Null(Translation.Translate(null!));

    // The fixed table as the game must ship it, written out here so a changed entry fails (the game's own
    // copy cannot check itself).
    private static readonly (string Portuguese, string English)[] Table =
    [
        ("Tem versão nova! Deseja atualizar ?", "There's a new version! Would you like to update ?"),
        ("Tem certeza que deseja reiniciar ?", "Are you sure you want to restart ?"),
        ("Sair", "Quit"),
        ("Tem certeza que deseja sair ?", "Are you sure you want to leave ?"),
        ("Parabéns", "Congrats"),
        ("Sim", "Yes"),
        ("Nao", "No"),
        ("Não", "No"),
        ("Reiniciar", "Restart"),
        ("Confirmação", "Confirmation"),
        ("Parabéns! Você ganhou ", "Congratulations! You won "),
        ("CERTIFIQUE-SE DE ESTAR NUM AMBIENTE ILUMINADO PARA FACILITAR A PROJEÇÃO", "Make sure to be on a properly illuminated room to help with the projection"),
        ("Atualização", "Update"),
        ("Você precisa atualizar", "You need to update to the newest version"),
        ("Filtro", "Face Filter"),
        ("Corre, zuco!", "Run, Vumbo!"),
        ("Modo Avatar", "Avatar Mode"),
        ("Ajuda", "Help"),
        ("APRESENTA", "PRESENTS"),
        ("Carregando...", "Loading..."),
        ("Máscara do Vumbo", "Vumbo Face Filter"),
        ("o quê é o quê", "What is what"),
        ("No mini game \"Corre, zuco!\", você ajuda o Vumbo a fugir do Fantasma do Comunismo", "In the \"Run Vumbo\" mini game, you help Vumbo to run away from the ghost of communism"),
        ("No modo de filtro de rosto, você projeta a cara do Vumbo no seu rosto", "In the Face Filter mode, you project Vumbo's face on your face"),
        ("No modo Avatar, você projeta o Vumbo em Realidade Aumentada e se diverte com ele", "In the Avatar Mode, you project an Augmented Reality Vumbo and have fun with him"),
        ("Modos", "Modes"),
        ("Jogo de Luta", "Fighting Game"),
        ("Loja", "Shop"),
        ("Faixa", "Sash"),
        ("Palhaço", "Clown"),
        ("Saco de Laranjas", "Orange sack"),
        ("ANIMAÇÕES", "Animations"),
        ("NOVIDADES", "News"),
        ("Atenção", "Warning"),
        ("Arremesso de laranja", "Orange throwing"),
        (" moedas", " coins"),
        ("VOCÊ", "You"),
        ("Perdeu, talkei!", "You lost!"),
        ("Ganhou, petista!", "You won!"),
        ("Empatou, petista!", "Draw"),
        ("Vai!", "Go!"),
        ("Corre", "RUN"),
        ("Zuco", "VUMBO"),
        ("Recorde", "Record"),
        ("Pausa", "Pause"),
        ("Distância", "Distance"),
        ("o fantasma do comunismo venceu!", "The ghost of Communism won!"),
        ("Continuar ?", "Continue ?"),
        ("Aprendendo a jogar", "Learning how to play"),
        ("Corra a maior distância possível coletando o maior número de laranjas", "Run the largest distance possible while collecting the largest amount of oranges in the process"),
        ("Ajude o zuco a fugir do fantasma do comunismo!", "Help Vumbo to run away from the ghost of Communism"),
        ("Deslize para a esquerda", "Swipe left"),
        ("Deslize para a direita", "Swipe right"),
        ("Deslize para cima para pular obstáculos", "Swipe up to jump obstacles"),
        ("Deslize para baixo para deslizar por baixo de obst\uFFFDculos", "Swipe down to slide under obstacle"),
        ("disponíveis", "available"),
        ("Você ganhou", "You won "),
    ];

    /// <summary>
    /// The comparison covers wording, spacing, the number of entries and their order, so swapping
    /// two entries fails just as a changed letter does.
    /// </summary>
    [Fact]
    public void TheTableHoldsExactlyTheFiftySevenEntriesAsWrittenInOrder()
    {
        // Guards the expected list itself: a row dropped from both copies would otherwise go
        // unnoticed.
        Assert.Equal(57, Table.Length);
        Assert.Equal(Table, Translation.Entries);
        // Being listed is not enough; each text must also be reachable through the lookup, with no
        // other entry answering in its place.
        foreach (var (pt, en) in Table) Assert.Equal(en, Translation.Translate(pt));
    }

    /// <summary>
    /// Works from the shipped entries rather than the copy above, and checks the first and last of
    /// them to fix both ends of the order.
    /// </summary>
    [Fact]
    public void EveryEntryTranslatesToItsOwnEnglishInTheOrderWritten()
    {
        Assert.Equal(57, Translation.Entries.Count);
        // The total covers both sources, so adding a game text raises Count but leaves the fixed
        // table at 57.
        Assert.Equal(57 + GameTexts.Entries.Count, Translation.Count);
        Assert.Equal(("Tem versão nova! Deseja atualizar ?", "There's a new version! Would you like to update ?"), Translation.Entries[0]);
        Assert.Equal(("Você ganhou", "You won "), Translation.Entries[^1]);
        foreach (var (pt, en) in Translation.Entries)
        {
            Assert.Equal(en, Translation.Translate(pt));
            // Keys are stored in mixed case, such as "ANIMAÇÕES" and "Sair", so lowering them
            // shows that the stored form does not matter. The invariant form keeps the test
            // independent of the machine's culture.
            Assert.Equal(en, Translation.Translate(pt.ToLowerInvariant()));
        }
        // Exactly one key holds the replacement character U+FFFD. It must stay as it is, because a
        // text carrying that character is matched by this entry.
        Assert.Single(Translation.Entries, e => e.Portuguese.Contains('\uFFFD'));
    }

    /// <summary>
    /// If a game text repeated a key of the fixed table with different English, one of the two
    /// could not be reached, and this test or the one above would fail.
    /// </summary>
    [Fact]
    public void TheGamesOwnTextsComeAfterTheTableAndTranslateToTheirEnglish()
    {
        foreach (var (pt, en) in GameTexts.Entries)
        {
            // A blank translation would pass the equality check below, as both sides would be
            // blank, so it is ruled out first. The Portuguese text is the failure message and
            // tells which entry is at fault.
            Assert.False(string.IsNullOrWhiteSpace(en), pt);
            Assert.Equal(en, Translation.Translate(pt));
        }
    }

    /// <summary>
    /// English is the fallback for every language tried here except Portuguese, including Unknown,
    /// so a device that reports no known language shows English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Sair")]
    [InlineData(SystemLanguage.English, "Quit")]
    [InlineData(SystemLanguage.Spanish, "Quit")]
    [InlineData(SystemLanguage.Unknown, "Quit")]
    public void OnlyAPortuguesePlayerKeepsThePortugueseText(SystemLanguage language, string expected)
        => Assert.Equal(expected, Translation.TranslateString("Sair", language));

    /// <summary>
    /// Case folding must not follow the thread's culture, or a player with a Turkish device would
    /// see untranslated texts.
    /// </summary>
    [Fact]
    public void ATurkishCultureOnTheThreadDoesNotChangeTheKeys()
    {
        // The culture belongs to the running thread, which other tests may use later, so it is
        // kept here and put back even when an assertion throws.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
            // Under Turkish rules "i" upper-cases to a dotted capital, which would miss every key with an "i".
            Assert.Equal("SİM", "sim".ToUpper(CultureInfo.CurrentCulture));
            // Each of the four keys contains an "i", the letter that Turkish casing treats
            // differently.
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
