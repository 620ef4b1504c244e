/*
 * Tests how the application deals with its surroundings: choosing the language, finding the data
 * folder, opening web links and rolling its log file over. Language and folder lookups take the
 * environment as a function, so the tests feed in values without touching the process's real
 * variables.
 */
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.App;

public class AppFactsTests
{
    /// <summary>
    /// The sources rank option, LC_ALL, LC_MESSAGES, LANG. Region and encoding do not matter:
    /// pt_BR.UTF-8 and pt_PT both give Portuguese, while the C locale names no language and gives
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("pt", null, null, null, SystemLanguage.Portuguese)]
    [InlineData("en", "pt_BR.UTF-8", null, null, SystemLanguage.English)]
    [InlineData(null, "pt_BR.UTF-8", "en_US.UTF-8", null, SystemLanguage.Portuguese)]
    [InlineData(null, null, "pt_PT", "en_US", SystemLanguage.Portuguese)]
    [InlineData(null, null, null, "en_GB.UTF-8", SystemLanguage.English)]
    [InlineData(null, "", null, "C.UTF-8", SystemLanguage.Unknown)]
    public void LanguageComesFromTheOptionThenTheLocaleVariables(string? option, string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, LanguageDetector.Detect(option, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void TheDataFolderFollowsTheOptionThenXdg()
    {
        // On other systems the test returns early and counts as passed, since these paths follow a
        // Linux convention.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("/tmp/mine", DataFolder.Resolve("/tmp/mine", _ => null));
        // The lookup answers /home/p for other names, so a usable HOME is present and
        // XDG_DATA_HOME must win over it. The folder name is appended here, but not to a path
        // given as the option.
        Assert.Equal("/x/data/zimbrelo", DataFolder.Resolve(null, k => k == "XDG_DATA_HOME" ? "/x/data" : "/home/p"));
        Assert.Equal("/home/p/.local/share/zimbrelo", DataFolder.Resolve(null, k => k == "HOME" ? "/home/p" : null));
        // A relative XDG_DATA_HOME is invalid by the convention and ignored.
        Assert.Equal("/home/p/.local/share/zimbrelo", DataFolder.Resolve(null, k => k == "HOME" ? "/home/p" : k == "XDG_DATA_HOME" ? "rel" : null));
    }

    [Theory]
    [InlineData("https://example.org/loja", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void OnlyWebLinksAreOpened(string url, bool opened)
    {
        using var host = new GameHost();
        var opener = new RecordingUrlOpener();
        // Set before the call so that OpenURL reaches the recorder instead of a real browser.
        host.UrlOpener = opener;
        Assert.Equal(opened, Application.OpenURL(url));
        // A refused address must not only return false but also never reach the opener.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void TheLogFileRollsOverAtItsLimit()
    {
        var dir = Directory.CreateTempSubdirectory("zimbrelo-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "logs", "zimbrelo.log");
            // The inner scope closes the log before the checks and before the folder is deleted.
            // The messages alone come to 10·6 + 40·7 = 340 characters against a limit of 200, and
            // with keep at 2 no third old file may remain.
            using (var log = new RotatingLogFile(path, maxBytes: 200, keep: 2))
                for (var i = 0; i < 50; i++) log.Write(new LogEntry(i, LogLevel.Info, $"line {i}"));
            Assert.True(File.Exists(path));
            Assert.True(File.Exists(path + ".1"));
            Assert.True(File.Exists(path + ".2"));
            Assert.False(File.Exists(path + ".3"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
