using System.Collections;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>Base of every scene controller: the scene-change operations and the bulk translation of the scene's texts.</summary>
public abstract class ParentController : Behaviour
{
    /// <summary>
    /// The one scene change the game uses. A scene that is not loaded yet is loaded by a routine on this
    /// controller and <paramref name="result"/> runs when it is; a loaded one is reloaded at once only when
    /// <paramref name="forceReload"/> is set (without touching <see cref="SceneController.lastScene"/>), then
    /// <paramref name="result"/> runs. With <paramref name="bypass"/> only <paramref name="result"/> runs.
    /// <paramref name="message"/> is a loading text that is carried along but not shown.
    /// </summary>
    public virtual void CallSceneAsync(string sceneName, string message, LoadSceneMode sceneMode = LoadSceneMode.Single,
        Action? result = null, bool forceReload = false, bool bypass = false)
    {
        if (bypass)
        {
            result?.Invoke();
            return;
        }
        if (!SceneManager.IsLoaded(sceneName))
        {
            StartCoroutine(LoadRoutine(sceneName, sceneMode, result));
            return;
        }
        if (forceReload) SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
        result?.Invoke();
    }

    /// <summary>Starts the load and returns at once, with no callback.</summary>
    public virtual void CallSceneSync(string sceneName, string message, LoadSceneMode sceneMode = LoadSceneMode.Single)
        => SceneController.LoadAsyncScene(sceneName, sceneMode);

    private static IEnumerator LoadRoutine(string sceneName, LoadSceneMode sceneMode, Action? result)
    {
        var op = SceneController.LoadAsyncScene(sceneName, sceneMode);
        while (!op.isDone) yield return null;
        result?.Invoke();
    }

    public void UnloadScene(string name) => SceneManager.UnloadSceneAsync(name);

    /// <summary>Returns to <see cref="SceneController.lastScene"/>; the message is not used.</summary>
    public void CallPreviousScene(string message) => SceneController.LoadPreviousScene();

    /// <summary>Passes every text of this object's hierarchy, inactive ones included, through the translation table.</summary>
    public void TranslateText() => TextTranslation.Apply(gameObject, Translation.Translate);
}
