/*
 * Checks loading and unloading of scenes, object lookups, and the separation of hosts on different
 * threads. NewHost registers builder callbacks by scene name; LoadNow runs one at once, while the
 * async calls return an operation that finishes during a later Step. The static SceneManager and
 * GameObject calls act on the current thread's host, so a host must exist before they are used.
 */
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Scenes;

public class SceneTests
{
    /// <summary>
    /// Has no behaviour of its own; it gives FindObjectOfType a type that occurs once, on MenuRoot.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// Registering a scene does not load it, so the host starts without any of these roots. The
    /// caller disposes of it.
    /// </summary>
    private static GameHost NewHost()
    {
        var host = new GameHost();
        host.Scenes.Register("Menu", _ => new GameObject("MenuRoot").AddComponent<Marker>());
        host.Scenes.Register("Shared", _ => new GameObject("SharedRoot"));
        host.Scenes.Register("Game", _ => new GameObject("GameRoot"));
        return host;
    }

    [Fact]
    public void LoadsFinishInALaterFrameAdditiveKeepsSingleReplaces()
    {
        using var host = NewHost();
        host.Scenes.LoadNow("Menu");
        var op = SceneManager.LoadSceneAsync("Shared", LoadSceneMode.Additive);
        var completed = 0;
        op.completed += _ => completed++;
        Assert.False(op.isDone);
        // The builder has not run yet: the request is only queued until the next step.
        Assert.Null(GameObject.Find("SharedRoot"));
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, completed);
        Assert.Equal(["Menu", "Shared"], host.Scenes.loadedScenes.Select(s => s.name));
        // An additive load leaves the active scene as it was.
        Assert.Equal("Menu", host.Scenes.activeScene!.name);

        var persistent = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(persistent);
        var menuRoot = GameObject.Find("MenuRoot")!;
        // Without a mode the load replaces the loaded scenes, so Menu and Shared both go. Keeper
        // survives because it was marked beforehand.
        SceneManager.LoadSceneAsync("Game");
        host.Step();
        Assert.Equal(["Game"], host.Scenes.loadedScenes.Select(s => s.name));
        Assert.True(EngineObject.IsDestroyed(menuRoot));
        Assert.False(EngineObject.IsDestroyed(persistent));
        Assert.Same(persistent, GameObject.Find("Keeper"));
        Assert.Equal("Game", SceneManager.GetActiveScene()!.name);
    }

    [Fact]
    public void AnUnknownSceneLogsAnErrorAndNeverCompletes()
    {
        using var host = NewHost();
        var op = SceneManager.LoadSceneAsync("Nowhere", LoadSceneMode.Additive);
        var called = false;
        op.completed += _ => called = true;
        host.StepFrames(5);
        // Code that waits for this operation would wait for ever; the log entry is the only sign
        // of the unknown name.
        Assert.False(op.isDone);
        Assert.False(called);
        Assert.True(host.Log.Contains("Nowhere"));
    }

    [Fact]
    public void UnloadRemovesOnlyThatScene()
    {
        using var host = NewHost();
        host.Scenes.LoadNow("Menu");
        host.Scenes.LoadNow("Shared", LoadSceneMode.Additive);
        var op = SceneManager.UnloadSceneAsync("Shared");
        host.Step();
        Assert.True(op.isDone);
        Assert.False(SceneManager.IsLoaded("Shared"));
        Assert.True(SceneManager.IsLoaded("Menu"));
    }

    [Fact]
    public void LookupsSkipInactiveAndDestroyedObjectsAndFollowSceneOrder()
    {
        using var host = NewHost();
        host.Scenes.LoadNow("Menu");
        // Both twins share name and tag, so only their creation order decides which one a lookup
        // returns.
        var first = new GameObject("Twin") { tag = "Player" };
        var second = new GameObject("Twin") { tag = "Player" };
        Assert.Same(first, GameObject.Find("Twin"));
        Assert.Same(first, GameObject.FindWithTag("Player"));
        first.SetActive(false);
        Assert.Same(second, GameObject.Find("Twin"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        EngineObject.Destroy(second);
        // Lookups skip the object as soon as Destroy is called, before the step after which
        // IsDestroyed is checked.
        Assert.Null(GameObject.Find("Twin"));
        host.Step();
        Assert.True(EngineObject.IsDestroyed(second));
        Assert.Null(GameObject.FindWithTag("Player"));

        var marker = EngineObject.FindObjectOfType<Marker>();
        Assert.NotNull(marker);
        marker!.gameObject.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<Marker>());
        // Inactive objects are found only on request, and it is the same instance as before.
        Assert.Same(marker, EngineObject.FindObjectOfType<Marker>(includeInactive: true));
    }

    [Fact]
    public void TwoHostsOnTwoThreadsDoNotSeeEachOther()
    {
        var results = new string?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            // Created inside the thread, so the static calls below reach this thread's host and
            // not the other one.
            using var host = new GameHost(new GameHostOptions { Seed = i });
            host.Scenes.Register("S", _ => new GameObject($"Only{i}"));
            host.Scenes.LoadNow("S");
            for (var f = 0; f < 200; f++)
            {
                host.Step();
                Assert.Null(GameObject.Find($"Only{1 - i}"));
            }
            // Pairs the object's name with the frame count, so the text shows both that the thread
            // found its own object and that its clock made exactly 200 steps.
            results[i] = GameObject.Find($"Only{i}")?.name + "@" + Time.frameCount;
        })).ToList();
        threads.ForEach(t => t.Start());
        // Waiting for both threads makes sure the results are written before they are read.
        threads.ForEach(t => t.Join());
        Assert.Equal("Only0@200", results[0]);
        Assert.Equal("Only1@200", results[1]);
    }
}
