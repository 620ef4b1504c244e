/*
 * Forwards static calls to the scene system of the current host, looked up anew each time, so no
 * scene state is kept here. The async calls only queue work for SceneSystem.ProcessPending, while
 * LoadScene runs the scene's builder before it returns.
 */
namespace Zimbrelo.Engine;

/// <summary>Scene loading as game code calls it; resolves to the host stepping on this thread.</summary>
public static class SceneManager
{
    private static SceneSystem S => GameHost.Current.Scenes;

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadAsync(name, mode);
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadNow(name, mode);
    public static AsyncOperation UnloadSceneAsync(string name) => S.UnloadAsync(name);
    public static Scene? GetSceneByName(string name) => S.GetByName(name);
    public static Scene? GetActiveScene() => S.activeScene;
    public static bool SetActiveScene(Scene scene) => S.SetActive(scene);
    /// <summary>
    /// The persistent scene is not counted.
    /// </summary>
    public static int sceneCount => S.loadedScenes.Count;
    public static Scene GetSceneAt(int index) => S.loadedScenes[index];
    public static bool IsLoaded(string name) => S.IsLoaded(name);
}
