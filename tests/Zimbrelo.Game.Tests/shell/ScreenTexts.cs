using System.Text.Json;
using System.Text.RegularExpressions;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Shell;

/// <summary>
/// A screen the texts walk reaches: the script that gets there from the start (each of its <c>dump</c> lines is
/// a moment whose texts are checked) and what the host needs before it starts (a failing server, a stored value).
/// </summary>
public sealed record TextScreen(string Name, string Script, Action<GameHost>? Setup = null)
{
    public override string ToString() => Name;
}

/// <summary>
/// Plays a <see cref="TextScreen"/> in Portuguese and in English and compares what the player reads, label by
/// label (by its dump name) and in the open dialog: an English label must hold no Portuguese, and where the
/// Portuguese label is one of the game's texts the English one must be that text's English, not another's.
/// </summary>
public static partial class ScreenTexts
{
    /// <summary>What one <c>dump</c> showed: every visible label by name, then the dialog's title, message and buttons.</summary>
    public sealed record Moment(Dictionary<string, string> Texts);

    public sealed record Walk(List<Moment> Moments, List<string> ScriptWarnings);

    public static Walk Play(TextScreen screen, SystemLanguage language)
    {
        using var g = new GameTestHost(language);
        var warnings = new List<string>();
        g.Host.Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Warning && e.Message.StartsWith("script:", StringComparison.Ordinal)) warnings.Add(e.Message);
        });
        screen.Setup?.Invoke(g.Host);
        var input = new ScriptedInputSource();
        g.Host.InputSource = input;
        var output = new StringWriter();
        var script = new ScriptRunner(g.Host, ScriptParser.Parse(screen.Script), input, output);
        using (g.Host.Enter()) g.Host.Scenes.LoadNow(MainMenuScene.Name);
        for (var frame = 0; frame < 30_000; frame++)
        {
            script.BeforeFrame();
            if (script.QuitRequested || script.Finished && !input.Busy) break;
            g.Host.Step();
        }
        var moments = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => Read(JsonDocument.Parse(l).RootElement)).ToList();
        return new Walk(moments, warnings);
    }

    private static Moment Read(JsonElement dump)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in dump.GetProperty("labels").EnumerateObject()) texts[p.Name] = p.Value.GetString() ?? "";
        if (dump.GetProperty("dialog") is { ValueKind: JsonValueKind.Object } d)
        {
            texts["dialog.title"] = d.GetProperty("title").GetString() ?? "";
            texts["dialog.message"] = d.GetProperty("message").GetString() ?? "";
            var i = 0;
            foreach (var b in d.GetProperty("buttons").EnumerateArray()) texts["dialog.button" + i++] = b.GetString() ?? "";
        }
        return new Moment(texts);
    }

    private static IEnumerable<(string Portuguese, string English)> AllTexts => Translation.Entries.Concat(GameTexts.Entries);

    /// <summary>Words only Portuguese texts use: every word of the Portuguese side of the tables that no English text uses.</summary>
    private static readonly Lazy<HashSet<string>> PortugueseWords = new(() =>
    {
        var english = AllTexts.SelectMany(e => Words(e.English)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var words = AllTexts.SelectMany(e => Words(e.Portuguese)).Where(w => w.Length >= 2 && !english.Contains(w));
        return words.ToHashSet(StringComparer.OrdinalIgnoreCase);
    });

    private static IEnumerable<string> Words(string text) => WordPattern().Matches(text).Select(m => m.Value);

    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex WordPattern();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    [GeneratedRegex(@"[ãõçáéíóúâêôàÃÕÇÁÉÍÓÚÂÊÔÀ\uFFFD]")]
    private static partial Regex PortugueseLetters();

    private static string Norm(string s) => s.Trim();

    /// <summary>
    /// Whether two Portuguese texts are the same text: trimmed, case-blind, and with the table's broken
    /// character standing for any letter (the table keys "obstáculos" with one, the screen spells it right).
    /// </summary>
    private static bool SamePortuguese(string a, string b)
    {
        var (x, y) = (Norm(a), Norm(b));
        if (x.Length != y.Length) return false;
        for (var i = 0; i < x.Length; i++)
            if (x[i] != '\uFFFD' && y[i] != '\uFFFD' && char.ToUpperInvariant(x[i]) != char.ToUpperInvariant(y[i])) return false;
        return true;
    }

    /// <summary>The English of a Portuguese text of the game's, or null.</summary>
    private static string? EnglishOf(string portuguese)
    {
        if (Norm(portuguese).Length == 0) return null;
        foreach (var (pt, en) in AllTexts)
            if (SamePortuguese(pt, portuguese)) return en;
        return null;
    }

    /// <summary>What in <paramref name="english"/> is Portuguese (words only Portuguese texts use, or their letters), or null.</summary>
    public static string? Portuguese(string english)
    {
        var words = Words(english).Where(PortugueseWords.Value.Contains).ToArray();
        if (words.Length > 0) return $"Portuguese words ({string.Join(", ", words)})";
        return PortugueseLetters().IsMatch(english) ? "Portuguese letters" : null;
    }

    /// <summary>Why <paramref name="english"/> is not the English player's reading of <paramref name="portuguese"/>, or null when it is.</summary>
    public static string? Fault(string portuguese, string english)
    {
        if (Portuguese(english) is { } words) return words;
        if (Words(portuguese).Any() && english.Trim().Length == 0) return "blank in English";
        if (Mismatch(portuguese, english) is { } whole) return whole;
        // A text made of game texts and numbers ("3 disponíveis", "#2 de 40"): each piece between the numbers.
        var ptParts = Digits().Split(portuguese);
        var enParts = Digits().Split(english);
        if (ptParts.Length > 1 && ptParts.Length == enParts.Length)
            for (var i = 0; i < ptParts.Length; i++)
                if (Mismatch(ptParts[i], enParts[i]) is { } piece) return piece;
        return null;
    }

    private static string? Mismatch(string portuguese, string english)
    {
        var (pt, en) = (Norm(portuguese), Norm(english));
        if (pt.Length == 0 || en.Length == 0) return null;
        // Capitals may differ (a heading made of a table word), the words may not.
        if (EnglishOf(pt) is { } expected && !string.Equals(Norm(expected), en, StringComparison.OrdinalIgnoreCase))
            return $"should read \"{expected}\"";
        var sources = AllTexts.Where(e => string.Equals(Norm(e.English), en, StringComparison.OrdinalIgnoreCase)).ToArray();
        if (sources.Length > 0 && !string.Equals(pt, en, StringComparison.Ordinal)
            && !sources.Any(e => SamePortuguese(e.Portuguese, pt)))
            return $"is the English of \"{sources[0].Portuguese}\"";
        return null;
    }

    /// <summary>Every fault of the English walk against the Portuguese one, one line each; empty when all reads right.</summary>
    public static List<string> Compare(Walk portuguese, Walk english)
    {
        var faults = new List<string>();
        if (portuguese.Moments.Count != english.Moments.Count)
        {
            faults.Add($"{portuguese.Moments.Count} dumps in Portuguese, {english.Moments.Count} in English");
            return faults;
        }
        for (var m = 0; m < portuguese.Moments.Count; m++)
        {
            var (pt, en) = (portuguese.Moments[m].Texts, english.Moments[m].Texts);
            foreach (var key in pt.Keys.Union(en.Keys))
            {
                if (!pt.TryGetValue(key, out var p)) { faults.Add($"dump {m}: {key} only in English"); continue; }
                if (!en.TryGetValue(key, out var e)) { faults.Add($"dump {m}: {key} only in Portuguese"); continue; }
                if (Fault(p, e) is { } why) faults.Add($"dump {m}: {key} = \"{e}\" for \"{p}\": {why}");
            }
        }
        return faults;
    }
}
