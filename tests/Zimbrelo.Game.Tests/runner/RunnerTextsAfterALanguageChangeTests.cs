using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;
using Zimbrelo.Game.Tests.UI;

namespace Zimbrelo.Game.Tests.Runner;

/// <summary>
/// The language chosen in the settings from the runner's pause menu rewrites every runner screen (start menu, HUD,
/// the lesson's panels, pause, continue offer, game over), the ones not on screen yet included, exactly as a
/// runner started in that language reads.
/// </summary>
public class RunnerTextsAfterALanguageChangeTests
{
    /// <summary>Every label of the runner's canvas, shown or not, by its path; numbers left out (they are the run's).</summary>
    private static Dictionary<string, string> RunnerTexts(RunnerRig r)
    {
        using var _ = r.Host.Enter();
        var canvas = r.Ui.runningCanvas.transform;
        var texts = new Dictionary<string, string>();
        foreach (var label in r.Ui.runningCanvas.gameObject.GetComponentsInChildren<Text>(true))
        {
            if (label.text.Length == 0 || label.text.All(c => char.IsDigit(c) || c == '#')) continue;
            var path = label.name;
            for (var t = label.transform.parent; t is not null && t != canvas; t = t.parent) path = t.name + "/" + path;
            texts[path] = label.text;
        }
        return texts;
    }

    private static void ChooseLanguage(RunnerRig r, SettingsLanguage language)
    {
        Assert.True(UiFixture.Click(r.Host, "RunningShowSettings"));
        r.Step(20);
        for (var i = 0; i < 3 && r.Game.Get<Settings>().Language != language; i++)
        {
            Assert.True(UiFixture.Click(r.Host, "SettingsLanguage"));
            r.Step(2);
        }
        Assert.Equal(language, r.Game.Get<Settings>().Language);
        Assert.True(UiFixture.Click(r.Host, "SettingsClose"));
        r.Step(20);
    }

    [Theory]
    [InlineData(SystemLanguage.Portuguese, SettingsLanguage.English, SystemLanguage.English)]
    [InlineData(SystemLanguage.English, SettingsLanguage.Portuguese, SystemLanguage.Portuguese)]
    public void ALanguageChosenFromThePauseMenuReadsAsARunnerStartedInIt(SystemLanguage started, SettingsLanguage chosen, SystemLanguage reads)
    {
        Dictionary<string, string> expected;
        using (var fresh = new RunnerRig(tutorialPlayed: false, language: reads)) expected = RunnerTexts(fresh);

        using var r = new RunnerRig(tutorialPlayed: false, language: started);
        r.Play();
        r.Key(KeyCode.P);
        ChooseLanguage(r, chosen);
        var texts = RunnerTexts(r);

        Assert.Equal(expected.Keys.Order(), texts.Keys.Order());
        foreach (var (path, text) in expected) Assert.True(texts[path] == text, $"{path} reads \"{texts[path]}\", not \"{text}\"");
        Assert.DoesNotContain(texts.Values, t => t.Contains('\uFFFD'));
    }
}
