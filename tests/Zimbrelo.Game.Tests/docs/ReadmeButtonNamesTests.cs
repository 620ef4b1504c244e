using System.Text.RegularExpressions;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Docs;

/// <summary>
/// The README's list of button names for <c>click</c> is the scenes' own: each screen's line must name exactly
/// the buttons the scene builds there, so a renamed or new button cannot leave the README behind. On a
/// mismatch the message holds the line as it should read.
/// </summary>
public partial class ReadmeButtonNamesTests
{
    private static string ReadmePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path) && Directory.Exists(Path.Combine(dir.FullName, "src", "Zimbrelo.Game"))) return path;
        }
        throw new FileNotFoundException("README.md not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"`([A-Za-z0-9]+)`")]
    private static partial Regex Name();

    /// <summary>Every button under <paramref name="root"/>, active or not, by object name, sorted.</summary>
    private static string[] ButtonsUnder(GameObject root) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.name).Distinct().Order(StringComparer.Ordinal).ToArray();

    private static string[] Listed(string screen)
    {
        var prefix = $"- {screen}: ";
        var line = File.ReadLines(ReadmePath()).SingleOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"README has no line starting \"{prefix}\"");
        return Name().Matches(line[prefix.Length..]).Select(m => m.Groups[1].Value).Order(StringComparer.Ordinal).ToArray();
    }

    private static void Check(string screen, string[] built)
    {
        var listed = Listed(screen);
        Assert.True(listed.SequenceEqual(built),
            $"README's {screen} buttons differ from the scene's; the line should read:\n- {screen}: {string.Join(", ", built.Select(b => $"`{b}`"))}");
    }

    [Fact]
    public void TheReadmeNamesEveryButtonOfTheMainMenuAndTheRunner()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        var ui = g.Get<UIController>();
        using (g.Host.Enter())
        {
            Check("main menu", ButtonsUnder(ui.MenuMode!));
            Check("runner", ButtonsUnder(ui.RunningMode!));
        }
        using (g.Host.Enter()) ui.MenuShowLeaderBoard();
        g.Host.StepFrames(5);
        using (g.Host.Enter()) Check("leaderboards", ButtonsUnder(g.Get<LeaderboardsOverlay>().gameObject));
        using (g.Host.Enter()) Check("settings", ButtonsUnder(SettingsScreen.Create().gameObject));
    }
}
