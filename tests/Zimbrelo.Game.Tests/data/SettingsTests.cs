/*
 * Checks how Settings takes its values from the key-value store, and what its focus options do to
 * a run in progress. The store tests go through Start, which fills the store, loads the "Database"
 * scene and returns the Settings part of the host's state dump. The focus test uses a RunnerRig
 * instead and toggles the host's Focused flag, stepping a frame after each change so that the game
 * can react.
 */
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Game;
using Zimbrelo.Game.Tests.Runner;

namespace Zimbrelo.Game.Tests.Data;

public class SettingsTests
{
    /// <summary>The "Database" scene loaded over a store holding <paramref name="seed"/>; returns the settings' dump.</summary>
    private static (GameTestHost game, JsonElement dump) Start(Action<IKeyValueStore> seed)
    {
        var g = new GameTestHost();
        // The store is filled before the scene loads, so the settings find the values when they
        // start. The caller owns the returned host and must dispose it.
        seed(g.Host.Store);
        g.Host.Scenes.LoadNow(DatabaseScene.Name);
        g.Host.Step();
        var dump = JsonDocument.Parse(DumpWriter.Dump(g.Host)).RootElement.GetProperty("state").GetProperty("Settings");
        return (g, dump);
    }

    /// <summary>
    /// Range and kind are both checked: 1.5 is too loud for a volume, and an int 1 is refused where
    /// a float belongs. In that EffectsVolume case the default is also 1, so only the warning shows
    /// that the stored value was rejected.
    /// </summary>
    [Theory]
    [InlineData(StoredKeys.SettingsMasterVolume, "float", "1.5", "MasterVolume", "1")]
    [InlineData(StoredKeys.SettingsMusicVolume, "float", "-0.2", "MusicVolume", "0.8")]
    [InlineData(StoredKeys.SettingsMusicVolume, "string", "loud", "MusicVolume", "0.8")]
    [InlineData(StoredKeys.SettingsEffectsVolume, "int", "1", "EffectsVolume", "1")]
    [InlineData(StoredKeys.SettingsMute, "int", "2", "Mute", "false")]
    [InlineData(StoredKeys.SettingsPauseOnFocusLoss, "string", "yes", "PauseOnFocusLoss", "true")]
    [InlineData(StoredKeys.SettingsMicrophone, "float", "1", "Microphone", "true")]
    [InlineData(StoredKeys.SettingsLanguage, "string", "fr", "Language", "system")]
    [InlineData(StoredKeys.SettingsLanguage, "int", "1", "Language", "system")]
    public void AStoredValueOutOfRangeOrOfAnotherKindFallsBackToItsDefaultWithAWarning(string key, string kind, string value, string field, string expected)
    {
        var (g, dump) = Start(store =>
        {
            switch (kind)
            {
                case "int": store.SetInt(key, int.Parse(value)); break;
                // The invariant culture keeps "1.5" from being misread on a machine that uses a
                // decimal comma.
                case "float": store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: store.SetString(key, value); break;
            }
        });
        using (g)
        {
            // A JSON boolean turns into "True" or "False" as text, so the case is lowered to match
            // the expected strings.
            Assert.Equal(expected, dump.GetProperty(field).ToString().ToLowerInvariant());
            // Exactly one warning, naming the bad key: the settings that are merely absent stay
            // silent.
            Assert.Equal(1, g.Host.Log.WarningCount);
            Assert.True(g.Host.Log.Contains(key));
        }
    }

    [Fact]
    public void GoodStoredValuesAreUsedAndAFreshStoreGivesTheDefaultsSilently()
    {
        var (g, dump) = Start(store =>
        {
            store.SetFloat(StoredKeys.SettingsMusicVolume, 0.25f);
            store.SetInt(StoredKeys.SettingsMuteOnFocusLoss, 1);
            store.SetString(StoredKeys.SettingsLanguage, "en");
        });
        using (g)
        {
            Assert.Equal(0.25, dump.GetProperty("MusicVolume").GetDouble(), 4);
            Assert.True(dump.GetProperty("MuteOnFocusLoss").GetBoolean());
            Assert.Equal("en", dump.GetProperty("Language").GetString());
            // The stored language has to reach the engine as well as the dump; the static
            // Application is read with the host entered.
            using (g.Host.Enter()) Assert.Equal(SystemLanguage.English, Application.systemLanguage);
            Assert.Equal(0, g.Host.Log.WarningCount);
        }

        var (fresh, defaults) = Start(_ => { });
        using (fresh)
        {
            Assert.Equal(1, defaults.GetProperty("MasterVolume").GetDouble());
            Assert.Equal(0.8, defaults.GetProperty("MusicVolume").GetDouble(), 4);
            Assert.True(defaults.GetProperty("PauseOnFocusLoss").GetBoolean());
            Assert.False(defaults.GetProperty("MuteOnFocusLoss").GetBoolean());
            Assert.True(defaults.GetProperty("Microphone").GetBoolean());
            Assert.Equal("system", defaults.GetProperty("Language").GetString());
            Assert.Equal(0, fresh.Host.Log.WarningCount);
            // Defaults are used without being written back, so the store stays empty.
            Assert.Empty(fresh.Host.Store.Keys);
        }
    }

    /// <summary>
    /// One option is on in each case, which shows that they work independently: pausing leaves the
    /// volume at 1, and muting leaves the run going.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ARunPausesWhenTheWindowLosesTheFocusAndTheSoundFollowsTheMuteOption(bool pause, bool mute)
    {
        using var r = new RunnerRig();
        using (r.Host.Enter())
        {
            var settings = r.Game.Get<Settings>();
            settings.PauseOnFocusLoss = pause;
            settings.MuteOnFocusLoss = mute;
        }
        r.Play();
        r.Step(30);

        r.Host.Focused = false;
        r.Step();
        Assert.Equal(pause ? GameState.Paused : GameState.Running, r.Control.State);
        Assert.Equal(pause, r.Ui.RunningPauseMenu!.activeSelf);
        using (r.Host.Enter()) Assert.Equal(mute ? 0f : 1f, AudioListener.volume);
        var distance = r.Db.runningDistance;
        r.Step(30);
        // Checked in both directions: over 30 frames a paused run must keep its distance, and a
        // run that was not paused must have moved on.
        Assert.Equal(pause, distance == r.Db.runningDistance);

        // Back in the window: the sound returns; the pause menu waits for the player.
        r.Host.Focused = true;
        r.Step();
        using (r.Host.Enter()) Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(pause ? GameState.Paused : GameState.Running, r.Control.State);
    }
}
