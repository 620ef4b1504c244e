using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// The fixed Portuguese-to-English table. Keys are the Portuguese texts upper-cased with the invariant
/// culture, so a lookup is case-blind in the same way on every machine (a Turkish locale would otherwise
/// turn "i" into a dotted capital and miss keys); the English value comes back exactly as written.
/// </summary>
public static class Translation
{
    /// <summary>The fixed table in insertion order, Portuguese text before upper-casing. It stays exactly as
    /// written; texts of the game's own that it lacks live in <see cref="GameTexts"/>.</summary>
    public static readonly IReadOnlyList<(string Portuguese, string English)> Entries =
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

    private static readonly Dictionary<string, string> translate = Build();

    // English back to Portuguese, for a language changed while texts are on screen. Two Portuguese texts with one
    // English ("Nao", "Não") give the later, the properly written one; a table text with a broken letter gives way
    // to the game's own spelling of it.
    private static readonly Dictionary<string, string> back = BuildBack();

    private static Dictionary<string, string> BuildBack()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (pt, en) in Entries) map[Key(en)] = pt;
        foreach (var (pt, en) in GameTexts.Entries)
            if (!map.TryGetValue(Key(en), out var known) || known.Contains('\uFFFD')) map[Key(en)] = pt;
        return map;
    }

    /// <summary>
    /// A text of the game's as it reads in <paramref name="language"/>, whichever of the two languages it is in now;
    /// a text of neither table comes back unchanged.
    /// </summary>
    public static string ToLanguage(string str, SystemLanguage language)
    {
        if (string.IsNullOrEmpty(str)) return str;
        var key = Key(str);
        var portuguese = translate.ContainsKey(key) ? str : back.TryGetValue(key, out var pt) ? pt : str;
        return language == SystemLanguage.Portuguese ? portuguese : Translate(portuguese);
    }

    public static int Count => translate.Count;

    private static Dictionary<string, string> Build()
    {
        var map = new Dictionary<string, string>(Entries.Count + GameTexts.Entries.Count, StringComparer.Ordinal);
        // Add, not the indexer: two texts that upper-case alike would be a fault in the table, and a game
        // text must never shadow one of the table's.
        foreach (var (pt, en) in Entries) map.Add(Key(pt), en);
        foreach (var (pt, en) in GameTexts.Entries) map.Add(Key(pt), en);
        return map;
    }

    private static string Key(string text) => text.ToUpperInvariant();

    /// <summary>The English text for <paramref name="str"/> (compared whole, case-blind), else <paramref name="str"/> unchanged.</summary>
    public static string Translate(string str)
    {
        if (string.IsNullOrEmpty(str)) return str;
        return translate.TryGetValue(Key(str), out var en) ? en : str;
    }

    /// <summary><paramref name="str"/> unchanged for a Portuguese player, else <see cref="Translate"/>.</summary>
    public static string TranslateString(string str, SystemLanguage language)
        => language == SystemLanguage.Portuguese ? str : Translate(str);

    /// <summary>The same for the running game's language.</summary>
    public static string TranslateString(string str) => TranslateString(str, Application.systemLanguage);
}
