/*
 * Works the settings screen by keyboard, gamepad and pointer, and checks that each change reaches
 * both the stored setting and what it controls, such as a mixer volume or a label. The nested
 * Keyboard class boots a game to its main menu and wraps scripted input, so that a press returns
 * only after the game has had frames to act on it. Tests read results back through its properties,
 * opening a Host.Enter() scope for audio and other engine-wide values. One test starts two games
 * in turn on the same store to show that the choices last.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.UI;

public class SettingsScreenTests
{
    /// <summary>The main menu with keys pressed one at a time, as a player at the keyboard would.</summary>
    private sealed class Keyboard : IDisposable
    {
        public readonly GameTestHost Game;
        public readonly ScriptedInputSource Input = new();

        /// <summary>
        /// The store is replaced before the menu boots, so that the settings and the menu's
        /// language come from it. With no path the host keeps the store it already has.
        /// </summary>
        public Keyboard(SystemLanguage language = SystemLanguage.Portuguese, string? storePath = null)
        {
            Game = new GameTestHost(language);
            if (storePath is not null) Game.Host.Store = SqliteStore.OpenOrRecover(storePath, Game.Host.Log);
            Game.Host.InputSource = Input;
            Game.BootMenu();
            Game.Host.StepFrames(60);
        }

        public GameHost Host => Game.Host;

        /// <summary>
        /// Each press is played out before the next begins: it steps until the script is idle, at
        /// most 5 frames, then once more for the game to react.
        /// </summary>
        public void Press(KeyCode key, int times = 1)
        {
            for (var i = 0; i < times; i++)
            {
                Input.Key(key);
                Host.StepUntil(() => !Input.Busy, 5);
                Host.Step();
            }
        }

        public void Pad(GamepadButton button, int times = 1)
        {
            for (var i = 0; i < times; i++)
            {
                Input.Pad(button);
                Host.StepUntil(() => !Input.Busy, 5);
                Host.Step();
            }
        }

        /// <summary>A touch (the mouse's press and release) at <paramref name="fraction"/> across the named element, at its middle height.</summary>
        public void Tap(string name, float fraction)
        {
            // Corner 0 is bottom-left, 1 top-left and 3 bottom-right. For a bar from x = 100 to x
            // = 500, a fraction of 0.25 taps at 200.
            System.Numerics.Vector3[] c = new System.Numerics.Vector3[4];
            using (Host.Enter())
            {
                CanvasSystem.For(Host).UpdateLayout();
                ((RectTransform)Host.Scenes.FindByName(name)!.transform).GetWorldCorners(c);
            }
            Input.Tap(c[0].X + fraction * (c[3].X - c[0].X), (c[0].Y + c[1].Y) / 2);
            Host.StepUntil(() => !Input.Busy, 10);
            Host.Step();
        }

        /// <summary>
        /// Names whatever receives the keys at present, or null when the stack is empty.
        /// </summary>
        public string? Top => FocusStack.For(Host).top?.focusName;

        public string Label(string name)
        {
            using (Host.Enter()) return Host.Scenes.FindByName(name)!.GetComponent<Text>()!.text;
        }

        public Settings Settings => Game.Get<Settings>();

        public SettingsScreen Screen => Game.Get<SettingsScreen>();

        public string? Focused => FocusGroupOf(Screen)?.focused?.name;

        /// <summary>
        /// Inactive children are searched too, so the group is found even while the screen is
        /// closed.
        /// </summary>
        private static FocusGroup? FocusGroupOf(SettingsScreen screen) =>
            screen.gameObject.GetComponentsInChildren<FocusGroup>(true).FirstOrDefault();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void TheKeyboardAloneWalksTheScreenAndEveryChangeIsHeardOrSeenAtOnce()
    {
        using var k = new Keyboard();
        // From the menu, its first button chosen: Tab to the gear (the face filter is not offered), Enter opens the screen.
        var menu = k.Game.Get<UIController>().menuButtons;
        var gear = Array.FindIndex(menu, b => b.name == "MenuShowSettings");
        // Counts only the visible buttons before the gear, since Tab skips the hidden ones. With
        // run, avatar and help in front of it, that makes 3 Tabs.
        var steps = menu.Take(gear).Count(b => b.gameObject.activeInHierarchy);
        k.Press(KeyCode.Tab, steps);
        k.Press(KeyCode.Return);
        Assert.Equal(SettingsScreen.ObjectName, k.Top);
        Assert.True(k.Screen.IsOpen);
        Assert.Equal("SettingsMasterVolume", k.Focused);

        // Left and Right change the chosen volume by a tenth; the mixer has it in the same frame.
        k.Press(KeyCode.LeftArrow, 2);
        // Two steps down from full volume. Four decimals are compared because repeated tenths are
        // not exact in a float.
        Assert.Equal(0.8f, k.Settings.MasterVolume, 4);
        using (k.Host.Enter()) Assert.Equal(0.8f, AudioListener.volume, 4);
        Assert.Equal("80%", k.Label("SettingsMasterVolumeValue"));
        // Five steps up from 0.8 would make 1.3, so this also checks that the volume stops at 1.
        k.Press(KeyCode.RightArrow, 5);
        Assert.Equal(1f, k.Settings.MasterVolume, 4);

        k.Press(KeyCode.DownArrow);
        Assert.Equal("SettingsMusicVolume", k.Focused);
        // Music starts at 0.8, not at full, so three steps leave 0.5.
        k.Press(KeyCode.LeftArrow, 3);
        using (k.Host.Enter()) Assert.Equal(0.5f, AudioController.MusicGroup.volume, 4);

        k.Press(KeyCode.DownArrow);
        k.Press(KeyCode.LeftArrow);
        using (k.Host.Enter()) Assert.Equal(0.9f, AudioListener.defaultGroup.volume, 4);

        // Enter switches a switch, and the sound goes with it.
        k.Press(KeyCode.DownArrow);
        Assert.Equal("SettingsMute", k.Focused);
        k.Press(KeyCode.Return);
        Assert.True(k.Settings.Mute);
        // Mute silences the listener without touching the master volume, which is why 1 comes back
        // when it is switched off.
        using (k.Host.Enter()) Assert.Equal(0f, AudioListener.volume);
        Assert.Equal("Ligado", k.Label("SettingsMuteValue"));
        k.Press(KeyCode.Space);
        using (k.Host.Enter()) Assert.Equal(1f, AudioListener.volume);

        // The language: every text on screen follows at once, the menu behind included, and back again.
        k.Press(KeyCode.DownArrow);
        Assert.Equal("SettingsLanguage", k.Focused);
        // Portuguese sits between the starting choice and English, so two Rights reach English and
        // one Left then gives Portuguese.
        k.Press(KeyCode.RightArrow, 2);
        Assert.Equal(SettingsLanguage.English, k.Settings.Language);
        Assert.Equal("Settings", k.Label("SettingsTitle"));
        Assert.Equal("Master volume", k.Label("SettingsMasterVolumeLabel"));
        Assert.Equal("On", k.Label("SettingsPauseOnFocusLossValue"));
        Assert.Equal("Run, Vumbo!", k.Label("MenuRunnerLabel"));
        Assert.Equal("Settings", k.Label("MenuSettingsLabel"));
        k.Press(KeyCode.LeftArrow);
        Assert.Equal(SettingsLanguage.Portuguese, k.Settings.Language);
        Assert.Equal("Ajustes", k.Label("SettingsTitle"));
        Assert.Equal("Corre, zuco!", k.Label("MenuRunnerLabel"));

        // Down to the microphone (Tab walks too), which avatar mode reads.
        k.Press(KeyCode.DownArrow);
        k.Press(KeyCode.Tab, 3);
        Assert.Equal("SettingsMicrophone", k.Focused);
        k.Press(KeyCode.Return);
        Assert.False(k.Settings.Microphone);

        // Esc closes the screen and gives the keys back to the menu.
        k.Press(KeyCode.Escape);
        Assert.False(k.Screen.IsOpen);
        Assert.NotEqual(SettingsScreen.ObjectName, k.Top);
    }

    [Fact]
    public void ChosenValuesAreKeptAndUsedFromTheNextStart()
    {
        var dir = Directory.CreateTempSubdirectory("zimbrelo-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, "store.db");
            // This first game is disposed at the end of the block, before the second opens the
            // same database.
            using (var k = new Keyboard(storePath: path))
            {
                using (k.Host.Enter())
                {
                    k.Settings.MusicVolume = 0.3f;
                    k.Settings.Language = SettingsLanguage.English;
                    k.Settings.PauseOnFocusLoss = false;
                }
            }
            // Disposed on leaving the try block, so the store is no longer in use when the finally
            // block deletes its directory.
            using var again = new Keyboard(storePath: path);
            Assert.Equal(0.3f, again.Settings.MusicVolume, 4);
            Assert.Equal(SettingsLanguage.English, again.Settings.Language);
            Assert.False(again.Settings.PauseOnFocusLoss);
            using (again.Host.Enter())
            {
                // The game was started with Portuguese as its system language, so English here can
                // only have come from the store.
                Assert.Equal(SystemLanguage.English, Application.systemLanguage);
                Assert.Equal(0.3f, AudioController.MusicGroup.volume, 4);
            }
            // The menu came up in the stored language.
            Assert.Equal("Run, Vumbo!", again.Label("MenuRunnerLabel"));
            Assert.Equal(0, again.Host.Log.WarningCount);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheRunnersPauseMenuOpensTheSettingsAndEscReturnsToThePause()
    {
        using var k = new Keyboard();
        using (k.Host.Enter()) k.Game.Get<UIController>().MenuShowRunningMode();
        var runner = k.Game.WaitForRunner();
        using (k.Host.Enter()) k.Game.Get<UIController>().RunningStartGame();
        // Pausing is tried only once the runner can be steered, and the frames after that let the
        // run get under way.
        Assert.True(k.Host.StepUntil(() => runner.IsSteering, 60));
        k.Host.StepFrames(90);
        k.Press(KeyCode.P);
        Assert.Equal(GameState.Paused, runner.State);

        Assert.True(UiFixture.Click(k.Host, "RunningShowSettings"));
        k.Host.Step();
        Assert.Equal(SettingsScreen.ObjectName, k.Top);
        // Esc shuts the settings, not the pause.
        k.Press(KeyCode.Escape);
        Assert.False(k.Screen.IsOpen);
        Assert.Equal(GameState.Paused, runner.State);
        // The settings are gone, so this Escape reaches the pause menu and the run goes on.
        k.Press(KeyCode.Escape);
        Assert.True(runner.IsSteering);
    }

    [Fact]
    public void TheGamepadAndTheMouseWorkTheScreenToo()
    {
        using var k = new Keyboard();
        Assert.True(UiFixture.Click(k.Host, "MenuShowSettings"));
        k.Host.Step();

        // The d-pad walks and changes, A switches, B closes.
        k.Pad(GamepadButton.DpadDown);
        // Down moved from the master volume to the music, whose 0.8 falls by four tenths to 0.4.
        k.Pad(GamepadButton.DpadLeft, 4);
        Assert.Equal(0.4f, k.Settings.MusicVolume, 4);
        // Two rows further on, past the effects volume, is the mute switch.
        k.Pad(GamepadButton.DpadDown, 2);
        k.Pad(GamepadButton.South);
        Assert.True(k.Settings.Mute);

        // A press on a volume's bar sets it to where the pointer is; a click on a row switches it.
        k.Tap("SettingsEffectsVolumeTrack", 0.25f);
        // A range is allowed because the value follows from where the pointer falls on the bar.
        // The mixer must then hold exactly the value that was set.
        Assert.InRange(k.Settings.EffectsVolume, 0.2f, 0.3f);
        using (k.Host.Enter()) Assert.Equal(k.Settings.EffectsVolume, AudioListener.defaultGroup.volume);
        // Mute was left on by the gamepad, so a tap on its row has to turn it off.
        k.Tap("SettingsMute", 0.2f);
        Assert.False(k.Settings.Mute);

        k.Pad(GamepadButton.East);
        Assert.False(k.Screen.IsOpen);
    }
}
