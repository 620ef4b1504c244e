/*
 * Drives one running game frame by frame: Step fixes the order of clock, input, scene changes,
 * Start calls, fixed steps, updates, rendering and destruction, and guards behaviour and system
 * hooks so that a fault is logged and the frame goes on. Behaviours enter through Register, go
 * live through Activate, which queues their Start for RunStarts, and end in DestroyNow, called
 * directly or from the queues that RunDestroys empties. Destroyed behaviours stay in the shared
 * lists as nulls or flagged entries until CompactBehaviours runs at the end of the frame. Step,
 * Enter and Dispose make this the thread's current host while they last.
 */
namespace Zimbrelo.Engine;

/// <summary>
/// One running game: its scenes, clock, input, store, log and subsystems. <see cref="Step"/> runs one frame;
/// the static facades (Time, Input, SceneManager, PlayerPrefs, Debug ...) resolve to the host stepping on the
/// current thread, so many hosts can run side by side in tests.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>
    /// Each thread has its own slot, empty at first, so Current throws on a thread where no host
    /// was made, entered or is stepping.
    /// </summary>
    [ThreadStatic] private static GameHost? _current;

    /// <summary>
    /// A behaviour's hostIndex is its slot here. Destruction nulls the slot instead of removing it,
    /// so the other indices stay right until CompactBehaviours renumbers them.
    /// </summary>
    private readonly List<Behaviour?> _behaviours = new();
    /// <summary>
    /// The three hook lists hold only behaviours whose kind has that hook, in order of
    /// registration; CallAll skips the dead ones until they are compacted away.
    /// </summary>
    private readonly List<Behaviour?> _updaters = new();
    private readonly List<Behaviour?> _lateUpdaters = new();
    private readonly List<Behaviour?> _fixedUpdaters = new();
    /// <summary>
    /// Enabled behaviours whose Start has not run; startQueued keeps each to a single entry.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyBatch = new();
    /// <summary>
    /// Due times are in seconds of Clock.timeAsDouble, not counted down each frame.
    /// </summary>
    private readonly List<(EngineObject obj, double due)> _delayedDestroys = new();
    private readonly List<IHostSystem> _systems = new();
    private readonly Dictionary<Type, IHostSystem> _systemsByType = new();
    /// <summary>
    /// The number of null slots now in _behaviours; zero lets CompactBehaviours return at once.
    /// </summary>
    private int _removedBehaviours;
    private bool _quitRequested;

    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        Clock = new GameClock();
        Input = new InputState();
        Log = new GameLog(this);
        Scenes = new SceneSystem(this);
        Routines = new RoutineScheduler(this);
        Resources = new ResourceRegistry();
        GameRandom = new GameRng(Options.Seed);
        // A separate stream keeps cosmetic draws from shifting the game's draws. Seed 1 gives 7936
        // here; large seeds wrap round instead of throwing.
        CosmeticRandom = new GameRng(unchecked(Options.Seed * 7919 + 17));
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        Store = new MemoryStore();
        // The newest host made on a thread is its current one until another steps there.
        _current = this;
    }

    /// <summary>The host stepping on this thread (or the one made last on it).</summary>
    public static GameHost Current => _current ?? throw new InvalidOperationException("No game host is running on this thread.");

    public static GameHost? CurrentOrNull => _current;

    public GameHostOptions Options { get; }
    public GameClock Clock { get; }
    public InputState Input { get; }
    public GameLog Log { get; }
    public SceneSystem Scenes { get; }
    public RoutineScheduler Routines { get; }
    public ResourceRegistry Resources { get; }
    public GameRng GameRandom { get; }
    public GameRng CosmeticRandom { get; }
    public IKeyValueStore Store { get; set; }

    public IFrameClock FrameClock { get; set; } = new FixedFrameClock();
    public IInputSource? InputSource { get; set; }
    public IRenderer Renderer { get; set; } = new NullRenderer();
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();
    public IWindow? Window { get; set; }

    /// <summary>
    /// Whether the player is in the game's window: the window loop sets it when the window gains or loses the
    /// focus, and a script's "focus lost" / "focus gained" lines set it in headless runs.
    /// </summary>
    public bool Focused { get; set; } = true;

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>
    /// Step does not look at this, so the loop that calls Step has to check it and stop.
    /// </summary>
    public bool QuitRequested => _quitRequested || (Window?.CloseRequested ?? false);

    /// <summary>Fired once per frame after the end-of-frame routines, before destroys (scripts take screenshots here).</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Subtracting the null slots keeps the count right between a destruction and the compaction:
    /// 10 slots with 3 nulled give 7.
    /// </summary>
    public int BehaviourCount => _behaviours.Count - _removedBehaviours;

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Makes this the current host of the calling thread until disposed.</summary>
    public IDisposable Enter()
    {
        // The scope remembers the host it replaced, so nested scopes must be disposed in reverse
        // order, and on the thread that entered them.
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    private sealed class Scope(GameHost? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    /// <summary>The subsystem of type T, made on first use.</summary>
    public T GetSystem<T>(Func<GameHost, T> create) where T : class, IHostSystem
    {
        // The key is the T asked for, not the made object's own type, so callers must agree on T
        // to share one system. The entry is stored only after create returns, so create must not
        // ask for the same T.
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _systemsByType[typeof(T)] = made;
        _systems.Add(made);
        // Every loop over the systems follows Order. List.Sort is not stable, so systems with
        // equal Order have no promised sequence among themselves.
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return made;
    }

    public T? FindSystem<T>() where T : class, IHostSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame in the engine's order.</summary>
    public void Step()
    {
        // Put back in the finally, so a host stepped from inside another one's frame hands the
        // thread back even when something throws.
        var previous = _current;
        _current = this;
        try
        {
            Clock.BeginFrame(FrameClock.NextFrameSeconds());
            Input.BeginFrame();
            // Sampling has to fall between BeginFrame and EndFrame; without a source the pair
            // still runs, with nothing new fed in.
            InputSource?.Sample(Input, ScreenWidth, ScreenHeight);
            Input.EndFrame();

            WatchStore();
            Scenes.ProcessPending();
            // Runs after the pending scene work, so behaviours activated there get Start before
            // their first update in this same frame.
            RunStarts();
            // An index loop, because a hook may make a new system through GetSystem, and a foreach
            // would throw when the list changes.
            for (var i = 0; i < _systems.Count; i++) Safe(_systems[i], static s => s.EarlyUpdate());

            // The clock decides how many fixed steps fit, so the body may run several times in one
            // frame or not at all.
            while (Clock.TakeFixedStep())
            {
                Clock.inFixedTimeStep = true;
                try
                {
                    CallAll(_fixedUpdaters, static b => b.FixedUpdate());
                    var dt = Clock.fixedDeltaTime;
                    for (var i = 0; i < _systems.Count; i++) SafeFixedStep(_systems[i], dt);
                    Routines.StepFixed();
                }
                finally
                {
                    // Cleared in a finally so that an exception cannot leave the clock in
                    // fixed-step mode for the rest of the game.
                    Clock.inFixedTimeStep = false;
                }
            }

            CallAll(_updaters, static b => b.Update());
            Routines.StepFrame();
            var adt = Clock.deltaTime;
            for (var i = 0; i < _systems.Count; i++) SafeAnimationUpdate(_systems[i], adt);
            // Comes after the routines and the animation update, so late updates see what those
            // changed in this frame.
            CallAll(_lateUpdaters, static b => b.LateUpdate());
            for (var i = 0; i < _systems.Count; i++) Safe(_systems[i], static s => s.LateFrame());

            Renderer.Render(this);

            Routines.StepEndOfFrame();
            for (var i = 0; i < _systems.Count; i++) Safe(_systems[i], static s => s.EndOfFrame());
            FrameEnded?.Invoke();
            // Destruction waits until after rendering and FrameEnded, so an object destroyed
            // during Update is still drawn, and still gets its LateUpdate, in that frame.
            RunDestroys();
            CompactBehaviours();
        }
        finally
        {
            _current = previous;
        }
    }

    /// <summary>
    /// The health at the last check; comparing with it makes the log report changes only, not every
    /// frame of a lasting failure.
    /// </summary>
    private StoreHealth _storeHealthSeen;

    // The store writes off the frame; when its writes start or stop failing, the log says so once.
    private void WatchStore()
    {
        var health = Store.Health;
        if (health == _storeHealthSeen) return;
        var was = _storeHealthSeen;
        _storeHealthSeen = health;
        // Failing is reported whatever came before it, but Saving only when it follows
        // WritesFailing, so a store that simply begins to save logs nothing.
        if (health == StoreHealth.WritesFailing)
            Log.Warning($"The player store cannot be written now ({Store.Problem}); the game keeps its values and tries again.");
        else if (health == StoreHealth.Saving && was == StoreHealth.WritesFailing)
            Log.Info("The player store is saving again; the values kept meanwhile are written.");
    }

    /// <summary>Steps until the predicate holds or the frame limit passes; returns whether it held (tests).</summary>
    public bool StepUntil(Func<bool> predicate, int maxFrames)
    {
        // The predicate is tested before each step and once after the last: with maxFrames 3 there
        // are at most three steps and four tests, and with 0 only one test.
        for (var i = 0; i < maxFrames; i++)
        {
            if (predicate()) return true;
            Step();
        }
        return predicate();
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    private void Safe(IHostSystem s, Action<IHostSystem> call)
    {
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            Log.Exception(e, s.GetType().Name);
        }
    }

    // The physics step and the animation update are guarded like every other hook: a fault is logged and the
    // frame goes on. Written out (not through Safe) so no closure over the step's time is made each frame.
    private void SafeFixedStep(IHostSystem s, float dt)
    {
        try
        {
            s.FixedStep(dt);
        }
        catch (Exception e)
        {
            Log.Exception(e, s.GetType().Name);
        }
    }

    private void SafeAnimationUpdate(IHostSystem s, float dt)
    {
        try
        {
            s.AnimationUpdate(dt);
        }
        catch (Exception e)
        {
            Log.Exception(e, s.GetType().Name);
        }
    }

    private void CallAll(List<Behaviour?> list, Action<Behaviour> call)
    {
        // The count is taken first, so behaviours registered during the pass wait for a later one.
        // Destruction does not shrink these lists, so the indices stay valid.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            // Tested just before each call, so a behaviour that an earlier one in this pass
            // disabled or destroyed is skipped at once.
            if (b is null || !b.enabledCalled || !b.started || b.destroyed) continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name} on '{b.name}'");
            }
        }
    }

    internal void Register(Behaviour b)
    {
        // The index must be taken before the Add, so that it equals the slot the behaviour gets.
        // Nothing here looks for repeats: register a behaviour once.
        b.hostIndex = _behaviours.Count;
        _behaviours.Add(b);
        if (b.kind.HasUpdate) _updaters.Add(b);
        if (b.kind.HasLateUpdate) _lateUpdaters.Add(b);
        if (b.kind.HasFixedUpdate) _fixedUpdaters.Add(b);
    }

    internal void Activate(Behaviour b)
    {
        // Awake runs once in a lifetime, even for a disabled behaviour, while OnEnable also needs
        // the behaviour enabled and its object active. Each flag is set before its callback, so a
        // callback that leads back here does not run twice, and one that throws is not tried
        // again.
        if (b.destroyed || b.owner is null) return;
        if (!b.awoken)
        {
            b.awoken = true;
            try
            {
                b.Awake();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Awake of {b.GetType().Name} on '{b.name}'");
            }
        }
        // Checked after Awake because Awake itself may disable or destroy the behaviour or switch
        // its object off.
        if (b.enabledCalled || !b.enabled || b.destroyed || !b.gameObject.activeInHierarchy) return;
        b.enabledCalled = true;
        try
        {
            b.OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"OnEnable of {b.GetType().Name} on '{b.name}'");
        }
        // Start is queued once: going off and on again before it has run adds no second entry, and
        // after it has run none is added.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            _pendingStart.Add(b);
        }
    }

    internal void Deactivate(Behaviour b, bool stopRoutines)
    {
        // OnDisable runs only to match an earlier OnEnable. The flag drops first, so a nested call
        // does not repeat it.
        if (b.enabledCalled)
        {
            b.enabledCalled = false;
            try
            {
                b.OnDisable();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"OnDisable of {b.GetType().Name} on '{b.name}'");
            }
        }
        // Outside the test above, so routines stop even for a behaviour that was not enabled.
        if (stopRoutines) Routines.StopAll(b);
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBatch.Clear();
        // Works on a copy, so a Start that activates other behaviours can add to _pendingStart;
        // their Start then comes in the next frame.
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var b in _startBatch)
        {
            if (b.destroyed) continue;
            if (!b.enabledCalled)
            {
                // Disabled before its Start: it goes back to waiting with startQueued still true,
                // so Activate will not add it a second time.
                _pendingStart.Add(b);
                continue;
            }
            // Set before the call, so a Start that throws is not repeated and the behaviour still
            // gets its updates.
            b.started = true;
            b.startQueued = false;
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Start of {b.GetType().Name} on '{b.name}'");
            }
        }
        _startBatch.Clear();
    }

    internal void QueueDestroy(EngineObject obj, float delaySeconds)
    {
        // A positive delay only notes a due time and leaves destroyQueued unset, so an immediate
        // request can still overtake it. At time 10 a delay of 0.5 is met in the first frame that
        // reaches 10.5. Zero or less means the end of this frame.
        if (delaySeconds > 0)
        {
            _delayedDestroys.Add((obj, Clock.timeAsDouble + delaySeconds));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    private void RunDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Clock.timeAsDouble;
            for (var i = 0; i < _delayedDestroys.Count; i++)
            {
                var (obj, due) = _delayedDestroys[i];
                if (due > now) continue;
                // The step back of i makes the loop visit the entry that slides into the freed
                // place.
                _delayedDestroys.RemoveAt(i--);
                if (!obj.destroyed && !obj.destroyQueued)
                {
                    obj.destroyQueued = true;
                    _destroyQueue.Add(obj);
                }
            }
        }
        // OnDestroy may queue more objects; the loop goes on until none are left, so they go in
        // this frame too. The batch copy lets the queue grow meanwhile.
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyBatch) DestroyNow(o);
        }
        _destroyBatch.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        // Destroying a Transform destroys its whole object, since an object cannot be without one;
        // other components go alone.
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c, detach: true);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        // Children first, so a parent's OnDestroy still finds its children gone, like most engines do it.
        // PERF: the copies come from the shared pool, so destroying an object (a picked orange) allocates nothing.
        var children = go.transformRef.children;
        if (children.Count > 0)
        {
            // Each child removes itself from this list as it goes, so the loop needs a copy. The
            // rented array may be longer than asked for, hence the separate n.
            var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(children.Count);
            var n = children.Count;
            children.CopyTo(copy);
            try
            {
                for (var i = 0; i < n; i++) DestroyGameObject(copy[i].gameObject);
            }
            finally
            {
                // Cleared on return so that the shared pool does not keep destroyed objects alive.
                System.Buffers.ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
            }
        }
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(1, go.components.Count));
        var count = go.components.Count;
        go.components.CopyTo(comps);
        try
        {
            // With detach true, the Transform in the list would lead back into this method before
            // go is marked destroyed, without end. The list is left whole; lookups skip entries by
            // their destroyed flag.
            for (var i = 0; i < count; i++) DestroyComponent(comps[i], detach: false);
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true);
        }
        go.destroyed = true;
        var t = go.transformRef;
        // A child is unlinked from its parent and a root from its scene, so neither search nor
        // activation reaches it again.
        if (t.parentRef is not null) t.parentRef.children.Remove(t);
        else go.sceneRef?.RemoveRoot(go);
        t.parentRef = null;
        t.destroyed = true;
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed) return;
        if (c is Transform && detach)
        {
            DestroyGameObject(c.gameObject);
            return;
        }
        if (c is Behaviour b)
        {
            // Before OnDestroy, so a behaviour sees OnDisable first and its routines have stopped.
            Deactivate(b, stopRoutines: true);
            // A behaviour that never woke gets no OnDestroy, as there was no Awake to undo.
            if (b.awoken)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"OnDestroy of {b.GetType().Name} on '{b.name}'");
                }
            }
            // -1 marks a behaviour with no slot, which keeps the removed count from rising twice.
            if (b.hostIndex >= 0)
            {
                // PERF: the update lists skip destroyed behaviours and are compacted once per frame.
                _behaviours[b.hostIndex] = null;
                _removedBehaviours++;
                b.hostIndex = -1;
            }
        }
        else
        {
            try
            {
                c.OnHierarchyDeactivated();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"disabling {c.GetType().Name}");
            }
        }
        c.OnDestroyedInternal();
        c.destroyed = true;
        if (detach) c.owner?.RemoveComponent(c);
    }

    /// <summary>
    /// Must not run while a list is being walked, since it shifts entries; Step calls it last.
    /// </summary>
    private void CompactBehaviours()
    {
        if (_removedBehaviours == 0) return;
        _behaviours.RemoveAll(static b => b is null);
        _updaters.RemoveAll(static b => b is null || b.destroyed);
        _lateUpdaters.RemoveAll(static b => b is null || b.destroyed);
        _fixedUpdaters.RemoveAll(static b => b is null || b.destroyed);
        // DestroyComponent nulls slots by hostIndex, so a stale index would wipe another
        // behaviour. With slots A, null, C, the index of C goes from 2 to 1.
        for (var i = 0; i < _behaviours.Count; i++) _behaviours[i]!.hostIndex = i;
        _removedBehaviours = 0;
    }

    /// <summary>Calls OnApplicationQuit, destroys every scene and closes the store.</summary>
    public void Dispose()
    {
        var previous = _current;
        _current = this;
        try
        {
            // Quit callbacks come while the scenes are whole, then the objects go, then the
            // systems, and the store last, so OnDestroy can still use both. The copies allow
            // callbacks to change the lists.
            foreach (var b in _behaviours.ToArray())
                if (b is { destroyed: false, awoken: true })
                    try { b.OnApplicationQuit(); } catch (Exception e) { Log.Exception(e, "OnApplicationQuit"); }
            foreach (var s in Scenes.SearchOrder().ToArray())
                foreach (var root in s.roots.ToArray())
                    DestroyNow(root);
            foreach (var s in _systems) (s as IDisposable)?.Dispose();
            Store.Dispose();
            // Read after Dispose, so the count shows what closing still left unwritten.
            if (Store is SqliteStore { Unsaved: > 0 } lost)
                Log.Warning($"{lost.Unsaved} changes to the player store could not be written before closing ({lost.Problem}).");
        }
        finally
        {
            // A disposed host must not stay current: if it was, the slot is emptied, otherwise the
            // earlier host returns.
            _current = previous == this ? null : previous;
        }
    }
}
