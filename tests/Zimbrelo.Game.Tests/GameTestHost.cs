using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests;

/// <summary>A headless game with every scene installed, stepped at a fixed frame time, that remembers the order scenes were loaded in.</summary>
internal sealed class GameTestHost : IDisposable
{
    private const string LoadedPrefix = "scene loaded: ";

    public GameTestHost(SystemLanguage language = SystemLanguage.Portuguese, string? dataDir = null, string? face = null, int seed = 1)
    {
        var options = new GameHostOptions { Language = language, DataDir = dataDir, Seed = seed };
        if (face is not null) options.Settings[Zimbrelo.Engine.AR.SimulatedARSupport.FaceSetting] = face;
        Host = new GameHost(options);
        Host.Log.TraceEnabled = true;
        Host.Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Trace && e.Message.StartsWith(LoadedPrefix, StringComparison.Ordinal))
                Loads.Add(e.Message[LoadedPrefix.Length..].Split(' ')[0]);
        });
        ZimbreloGame.Install(Host);
    }

    public GameHost Host { get; }

    /// <summary>Every scene load, in order, by name.</summary>
    public List<string> Loads { get; } = new();

    public string[] Loaded => Host.Scenes.loadedScenes.Select(s => s.name).ToArray();

    public string? Active => Host.Scenes.activeScene?.name;

    public T? Find<T>() where T : class => Host.Scenes.FindObjectOfType<T>(false);

    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {string.Join(", ", Loaded)}");

    /// <summary>Starts the game as the application does and waits for the menu to hand over to the UI.</summary>
    public MenuController BootMenu()
    {
        Host.Scenes.LoadNow(MainMenuScene.Name);
        Assert.True(Host.StepUntil(() => Find<MenuController>()?.Booted == true, 60), "the menu did not boot");
        return Get<MenuController>();
    }

    /// <summary>Steps until the active scene is <paramref name="scene"/> and its start is done (the runner and the editor: the database is in and the controller has left Idle; the face filter and avatar mode: their controller is ready).</summary>
    public void WaitForMode(string scene)
    {
        Assert.True(Host.StepUntil(() => Active == scene && (Find<FaceController>()?.Ready == true
            || Find<AvatarController>()?.Ready == true
            || Find<RunningControl>() is { State: not GameState.Idle } && Loaded.Contains(DatabaseScene.Name)), 120),
            $"{scene} did not get ready; active {Active}, loaded {string.Join(", ", Loaded)}");
    }

    /// <summary>Steps until the runner scene is ready and returns its controller.</summary>
    public RunningControl WaitForRunner()
    {
        WaitForMode(RunnerScene.Name);
        return Get<RunningControl>();
    }

    /// <summary>Presses a button of the open message dialog as a player would, then lets a frame pass.</summary>
    public void Press(int index)
    {
        using var _ = Host.Enter();
        var name = "DialogButton" + index;
        var button = Host.Scenes.FindObjectsOfType<Zimbrelo.Engine.UI.Button>(false).Single(b => b.name == name);
        Assert.True(button.ScriptClick(), $"{name} could not be pressed");
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
