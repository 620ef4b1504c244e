/*
 * Builds scenes by running code registered under a name, and keeps track of which are loaded and
 * which one is active. LoadNow builds at once; LoadAsync and UnloadAsync queue a request that
 * ProcessPending carries out in order, finishing its AsyncOperation. While a builder runs,
 * _building directs new objects into its scene. Objects moved to the persistent scene survive
 * single-mode loads, because that scene is kept outside _loaded, and the lookups visit it last.
 */
namespace Zimbrelo.Engine;

/// <summary>The host's scenes: the registry of builders, what is loaded, pending loads, and lookups over them.</summary>
public sealed class SceneSystem
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingLoad> _pending = new();
    private readonly List<PendingLoad> _processing = new();
    private Scene? _active;
    private Scene? _building;
    private Scene? _fallback;

    internal SceneSystem(GameHost host)
    {
        _host = host;
        persistentScene = new Scene("DontDestroyOnLoad") { isLoaded = true };
    }

    private sealed record PendingLoad(string Name, LoadSceneMode Mode, AsyncOperation Op, bool Unload);

    /// <summary>Where persistent objects live; never reported among the loaded scenes.</summary>
    internal Scene persistentScene { get; }

    public IReadOnlyList<Scene> loadedScenes => _loaded;

    public Scene? activeScene => _active;

    public IEnumerable<string> registeredNames => _builders.Keys;

    /// <summary>
    /// Registering a name again replaces its builder; names are case-sensitive.
    /// </summary>
    public void Register(string sceneName, Action<Scene> builder) => _builders[sceneName] = builder;

    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>
    /// The scene being built wins even when another one is active; the fallback is made only when
    /// there is neither.
    /// </summary>
    internal Scene SceneForNewObjects => _building ?? _active ?? (_fallback ??= CreateFallback());

    private Scene CreateFallback()
    {
        var s = new Scene("Untitled") { isLoaded = true };
        // Unlike the persistent scene, the fallback counts as loaded, so a single-mode load
        // unloads it too.
        _loaded.Add(s);
        _active ??= s;
        return s;
    }

    public bool IsLoaded(string sceneName)
    {
        foreach (var s in _loaded) if (s.name == sceneName) return true;
        return false;
    }

    public Scene? GetByName(string sceneName)
    {
        foreach (var s in _loaded) if (s.name == sceneName) return s;
        return null;
    }

    public bool SetActive(Scene scene)
    {
        // This also refuses the persistent scene, which is never in _loaded.
        if (!_loaded.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    public AsyncOperation LoadAsync(string sceneName, LoadSceneMode mode)
    {
        var op = new AsyncOperation();
        // The name is checked only when the queue runs, so a builder registered in the meantime is
        // still found.
        _pending.Add(new PendingLoad(sceneName, mode, op, false));
        return op;
    }

    public AsyncOperation UnloadAsync(string sceneName)
    {
        var op = new AsyncOperation();
        // The mode is not read for an unload.
        _pending.Add(new PendingLoad(sceneName, LoadSceneMode.Additive, op, true));
        return op;
    }

    /// <summary>Loads at once (single mode replaces every loaded scene).</summary>
    public void LoadNow(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Checked before DoLoad, so an unknown name leaves the loaded scenes untouched.
        if (!_builders.ContainsKey(sceneName))
        {
            _host.Log.Error($"Scene '{sceneName}' couldn't be loaded because it has not been registered.");
            return;
        }
        DoLoad(sceneName, mode);
    }

    /// <summary>Runs the loads and unloads asked for before this frame; called by the host at the start of a frame.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        // Works on a copy, so builders and completion callbacks can queue more requests during the
        // loop; those run at the next call.
        _processing.Clear();
        _processing.AddRange(_pending);
        _pending.Clear();
        foreach (var p in _processing)
        {
            if (p.Unload)
            {
                var s = GetByName(p.Name);
                if (s is null)
                {
                    _host.Log.Error($"Scene '{p.Name}' is not loaded and cannot be unloaded.");
                    continue;
                }
                UnloadNow(s);
                p.Op.Finish();
                continue;
            }
            if (!_builders.ContainsKey(p.Name))
            {
                // Never completes: callers waiting on it wait forever, as they would on a missing scene.
                _host.Log.Error($"Scene '{p.Name}' couldn't be loaded because it has not been registered.");
                continue;
            }
            if (!p.Op.allowSceneActivation)
            {
                // A held load goes back into the queue and is tried again at each call until
                // allowSceneActivation is true. Entries after it are not held up.
                p.Op.progress = 0.9f;
                _pending.Add(p);
                continue;
            }
            DoLoad(p.Name, p.Mode);
            p.Op.Finish();
        }
        _processing.Clear();
    }

    private void DoLoad(string sceneName, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Loops over a copy because UnloadNow removes the scene from _loaded.
            foreach (var s in _loaded.ToArray()) UnloadNow(s);
            _loaded.Clear();
            _fallback = null;
            _active = null;
        }
        var scene = new Scene(sceneName) { isLoaded = true };
        // Listed before its builder runs, so the builder can already find the scene by name. An
        // additive load becomes active only if no scene is.
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null) _active = scene;
        // Remembered because a builder may itself call LoadNow: if A's builder loads B additively,
        // objects it creates afterwards must go to A again.
        var previous = _building;
        _building = scene;
        try
        {
            _builders[sceneName](scene);
        }
        catch (Exception e)
        {
            // A failing builder leaves the scene loaded with whatever it had made so far, and the
            // operation of a queued load still finishes.
            _host.Log.Exception(e, $"building scene {sceneName}");
        }
        finally
        {
            _building = previous;
        }
        _host.Log.Trace($"scene loaded: {sceneName} ({mode})");
    }

    private void UnloadNow(Scene s)
    {
        // The copy lets the root list change while its objects are being destroyed.
        foreach (var root in s.roots.ToArray()) _host.DestroyNow(root);
        s.roots.Clear();
        s.isLoaded = false;
        _loaded.Remove(s);
        // The earliest loaded scene left takes over: with A, B and C loaded and A active,
        // unloading A makes B active.
        if (_active == s) _active = _loaded.Count > 0 ? _loaded[0] : null;
        if (_fallback == s) _fallback = null;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.sceneRef == persistentScene) return;
        root.sceneRef?.RemoveRoot(root);
        // Children carry their own scene reference, so the whole subtree is updated, while only
        // the top object is listed as a root.
        SetScene(root, persistentScene);
        persistentScene.AddRoot(root);
    }

    private static void SetScene(GameObject go, Scene s)
    {
        go.sceneRef = s;
        foreach (var c in go.transformRef.children) SetScene(c.gameObject, s);
    }

    /// <summary>Every loaded scene in load order, then the persistent objects.</summary>
    internal IEnumerable<Scene> SearchOrder()
    {
        // An index is used because callers pull scenes lazily, and a list enumerator would throw
        // if a scene were loaded or unloaded between two steps.
        for (var i = 0; i < _loaded.Count; i++) yield return _loaded[i];
        yield return persistentScene;
    }

    /// <summary>All objects depth-first in scene order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var s in SearchOrder())
            foreach (var root in s.roots.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.destroyed || go.destroyQueued) yield break;
        // Stopping here skips the whole subtree, which is why activeSelf is enough: an object
        // under an inactive parent is never reached.
        if (!includeInactive && !go.activeSelf) yield break;
        yield return go;
        foreach (var c in go.transformRef.children.ToArray())
            foreach (var d in Walk(c.gameObject, includeInactive))
                yield return d;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // Without includeInactive, a disabled Behaviour is passed over even on an active object;
        // components that are not Behaviours have no such check.
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && !c.destroyQueued && (includeInactive || c is not Behaviour b || b.enabled))
                    return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && !c.destroyQueued && (includeInactive || c is not Behaviour b || b.enabled))
                    list.Add(t);
        return list;
    }

    public GameObject? FindByName(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // Only the first segment is matched against roots: "A/B/C" looks for a root "A" and
            // asks its transform for "B/C". If that fails, the search goes on to other roots with
            // the same name.
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            var rest = nameOrPath[(slash + 1)..];
            foreach (var s in SearchOrder())
                foreach (var r in s.roots)
                    if (r.name == rootName && r.activeInHierarchy && !r.destroyQueued)
                    {
                        var t = r.transform.Find(rest);
                        if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                    }
            return null;
        }
        // A plain name matches at any depth, and the first active object in search order wins.
        foreach (var go in AllObjects(false)) if (go.name == nameOrPath) return go;
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        foreach (var go in AllObjects(false)) if (go.CompareTag(tag)) return go;
        return null;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in AllObjects(false)) if (go.CompareTag(tag)) list.Add(go);
        return list.ToArray();
    }
}
