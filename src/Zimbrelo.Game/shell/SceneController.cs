using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>Starts scene loads and remembers the scene to return to ("back" from the runner and the face filter).</summary>
public static class SceneController
{
    private sealed class State
    {
        public string lastScene = "MainMenu";
    }

    private static readonly PerHost<State> Current = new(static () => new State());

    /// <summary>The scene that was active when the last single load went through <see cref="LoadAsyncScene"/>.</summary>
    public static string lastScene
    {
        get => Current.Value.lastScene;
        set => Current.Value.lastScene = value;
    }

    /// <summary>Starts an asynchronous load; a single load first records the active scene in <see cref="lastScene"/>.</summary>
    public static AsyncOperation LoadAsyncScene(string sceneName, LoadSceneMode loadSceneMode)
    {
        if (loadSceneMode == LoadSceneMode.Single)
        {
            var active = SceneManager.GetActiveScene();
            if (active is not null) lastScene = active.name;
        }
        return SceneManager.LoadSceneAsync(sceneName, loadSceneMode);
    }

    public static AsyncOperation LoadPreviousScene() => LoadAsyncScene(lastScene, LoadSceneMode.Single);

    /// <summary>Unloads the active scene.</summary>
    public static AsyncOperation? UnloadScene()
    {
        var active = SceneManager.GetActiveScene();
        return active is null ? null : SceneManager.UnloadSceneAsync(active.name);
    }
}
