/*
 * Keeps one runtime record per layer and one value slot per parameter, all built from the
 * controller on first use and rebuilt when the controller or its version changes. Setters and Play
 * requests only store values; Evaluate consumes them, stepping the layers in index order and then
 * blending the clips of the playing states into one pose. A layer holds a current state and,
 * during a blend, a next one, with times counted in passes of the state. Callbacks run in the
 * middle of a step and may call back into the animator, so flags and pending requests are cleared
 * before the calls they guard.
 */
namespace Zimbrelo.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: keeps the parameter values, steps each layer's
/// state machine and writes the sampled clips onto the object's parts once per frame, in the host's
/// animation update (after Update and the routines, before LateUpdate), on the game clock (time scale 0
/// freezes it). Parameters and Play requests made by scripts during Update are seen in the same frame.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Slack, in passes, for comparing a state's time with an exit time. Times are summed from many
    /// small steps, so one that should reach 1 may stop at 0.999999 and would otherwise wait a
    /// further frame.
    /// </summary>
    private const double TimeEpsilon = 1e-5;

    private AnimatorController? _controller;
    /// <summary>
    /// The controller the arrays below were built from, with its version at that moment. It differs
    /// from _controller until the next EnsureBound, which compares both and binds again on a
    /// mismatch.
    /// </summary>
    private AnimatorController? _boundController;
    private int _boundVersion;
    /// <summary>
    /// The three arrays run parallel to the controller's parameter list: each has a slot for every
    /// parameter, and the parameter's type decides which one is read. One index therefore serves
    /// all of them.
    /// </summary>
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private AnimatorLayerRuntime[] _layers = [];
    /// <summary>
    /// Behaviour instances by layer, then state, then order in the state. They are created in Bind
    /// for this animator, so two animators on one controller do not share them through this array.
    /// </summary>
    private StateMachineBehaviour[][][] _behaviours = [];
    private AnimatorPose? _pose;
    /// <summary>
    /// True between OnActivated and OnDeactivated of the behaviours, so that each call to one is
    /// paired with the other however often enabling, binding and unbinding overlap.
    /// </summary>
    private bool _behavioursActive;
    /// <summary>
    /// Set by OnEnable and cleared by OnDisable. While it is false, binding still fills the arrays
    /// but leaves the behaviours inactive.
    /// </summary>
    private bool _running;
    private bool _frozen;
    private AnimationSystem? _system;
    /// <summary>
    /// These sets remember what was already warned about, so a script that uses a wrong name every
    /// frame logs it once. They stay null until the first warning.
    /// </summary>
    private HashSet<string>? _missingParameters;
    private HashSet<string>? _mismatchedParameters;
    private HashSet<string>? _missingStates;

    /// <summary>
    /// Place in the animation system's list, or -1 when not registered. AnimationSystem writes it
    /// on adding, removing and compacting, and uses it to find the animator without a search.
    /// </summary>
    internal int systemIndex = -1;

    /// <summary>The controller this animator runs; changing it starts the new one from its default states.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Assigning the same controller again is not a restart; use Rebind for that. A
            // different one is bound at once only while running, otherwise on the first call that
            // needs it.
            if (ReferenceEquals(value, _controller)) return;
            Unbind();
            _controller = value;
            if (_running) EnsureBound();
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>
    /// UnscaledTime makes Tick ignore the game delta it is handed and read the host clock's
    /// unscaled one.
    /// </summary>
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>When false (the default) disabling the animator returns it to its default states and parameter defaults.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>
    /// Tells whether a bind has happened without causing one, unlike layerCount and parameterCount,
    /// which bind on demand and give 0 without a controller.
    /// </summary>
    public bool isInitialized => _boundController is not null;

    public int layerCount => EnsureBound() ? _layers.Length : 0;

    public int parameterCount => EnsureBound() ? _floats.Length : 0;

    public IReadOnlyList<AnimatorControllerParameter> parameters =>
        _controller is null ? Array.Empty<AnimatorControllerParameter>() : _controller.parameters;

    /// <summary>A stable id for a state or parameter name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 units of the name, used because string.GetHashCode differs
        // between runs. The arithmetic must wrap: the start value does not fit an int and becomes
        // -2128831035, which is also the result for null or an empty name.
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name ?? "")
            {
                h ^= ch;
                h *= 16777619;
            }
            return h;
        }
    }

    // ---- parameters ----

    public void SetTrigger(string name) => SetBoolValue(FindParameter(name, AnimatorControllerParameterType.Trigger), true);
    public void SetTrigger(int id) => SetBoolValue(FindParameter(id, AnimatorControllerParameterType.Trigger), true);
    public void ResetTrigger(string name) => SetBoolValue(FindParameter(name, AnimatorControllerParameterType.Trigger), false);
    public void ResetTrigger(int id) => SetBoolValue(FindParameter(id, AnimatorControllerParameterType.Trigger), false);

    public void SetBool(string name, bool value) => SetBoolValue(FindParameter(name, AnimatorControllerParameterType.Bool), value);
    public void SetBool(int id, bool value) => SetBoolValue(FindParameter(id, AnimatorControllerParameterType.Bool), value);

    public bool GetBool(string name) => GetBoolValue(FindParameter(name, AnimatorControllerParameterType.Bool));
    public bool GetBool(int id) => GetBoolValue(FindParameter(id, AnimatorControllerParameterType.Bool));

    public void SetFloat(string name, float value) => SetNumber(FindParameter(name, AnimatorControllerParameterType.Float), value);
    public void SetFloat(int id, float value) => SetNumber(FindParameter(id, AnimatorControllerParameterType.Float), value);

    public float GetFloat(string name) => GetNumber(FindParameter(name, AnimatorControllerParameterType.Float));
    public float GetFloat(int id) => GetNumber(FindParameter(id, AnimatorControllerParameterType.Float));

    public void SetInteger(string name, int value) => SetNumber(FindParameter(name, AnimatorControllerParameterType.Int), value);
    public void SetInteger(int id, int value) => SetNumber(FindParameter(id, AnimatorControllerParameterType.Int), value);

    /// <summary>
    /// A Float parameter can be read here too and is rounded, halves going to the even neighbour:
    /// 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public int GetInteger(string name) => (int)MathF.Round(GetNumber(FindParameter(name, AnimatorControllerParameterType.Int)));
    public int GetInteger(int id) => (int)MathF.Round(GetNumber(FindParameter(id, AnimatorControllerParameterType.Int)));

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => _controller is not null && _controller.IndexOfParameter(name) >= 0;

    /// <summary>
    /// Turns a name into an index in the parameter arrays, binding first so that the index fits
    /// them. Gives -1 without a controller (silently) or for an unknown name (warned once); the
    /// value accessors ignore -1 on writing and return false or 0 on reading.
    /// </summary>
    private int FindParameter(string name, AnimatorControllerParameterType wanted)
    {
        if (!EnsureBound()) return -1;
        var i = _controller!.IndexOfParameter(name);
        if (i < 0)
        {
            _missingParameters ??= new HashSet<string>(StringComparer.Ordinal);
            if (_missingParameters.Add(name ?? "")) Warn($"parameter '{name}' does not exist");
            return -1;
        }
        CheckType(i, wanted);
        return i;
    }

    private int FindParameter(int id, AnimatorControllerParameterType wanted)
    {
        if (!EnsureBound()) return -1;
        var i = _controller!.IndexOfParameter(id);
        if (i < 0)
        {
            _missingParameters ??= new HashSet<string>(StringComparer.Ordinal);
            if (_missingParameters.Add("#" + id)) Warn($"no parameter with id {id}");
            return -1;
        }
        CheckType(i, wanted);
        return i;
    }

    /// <summary>
    /// Only warns. The refusal itself happens in the value accessors through IsFlag, so SetBool on
    /// a Trigger works without a message, while SetFloat on a Bool logs once and changes nothing.
    /// </summary>
    private void CheckType(int i, AnimatorControllerParameterType wanted)
    {
        var p = _controller!.parameterList[i];
        var isFlag = p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        var wantsFlag = wanted is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        // Bools and triggers share their storage, as do floats and ints; only a flag read as a number (or back) is refused.
        if (p.type == wanted || isFlag == wantsFlag) return;
        _mismatchedParameters ??= new HashSet<string>(StringComparer.Ordinal);
        if (_mismatchedParameters.Add(p.name)) Warn($"parameter '{p.name}' is a {p.type}, not a {wanted}");
    }

    private void SetBoolValue(int i, bool value)
    {
        if (i < 0 || !IsFlag(i)) return;
        _bools[i] = value;
    }

    private bool GetBoolValue(int i) => i >= 0 && IsFlag(i) && _bools[i];

    /// <summary>
    /// Stores by the parameter's own type, not the caller's: SetFloat with 2.6 on an Int parameter
    /// stores 3, and SetInteger on a Float parameter stores the number as it is.
    /// </summary>
    private void SetNumber(int i, float value)
    {
        if (i < 0 || IsFlag(i)) return;
        if (_controller!.parameterList[i].type == AnimatorControllerParameterType.Int) _ints[i] = (int)MathF.Round(value);
        else _floats[i] = value;
    }

    private float GetNumber(int i)
    {
        if (i < 0 || IsFlag(i)) return 0f;
        return _controller!.parameterList[i].type == AnimatorControllerParameterType.Int ? _ints[i] : _floats[i];
    }

    private bool IsFlag(int i) =>
        _controller!.parameterList[i].type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;

    // ---- states ----

    /// <summary>Jumps to a state at the next animation update, restarting it when it is already playing (layer -1: the first layer that has it).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Request(stateName, 0, layer, normalizedTime, 0f, false);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Request(null, stateNameHash, layer, normalizedTime, 0f, false);

    /// <summary>Blends into a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(stateName, 0, layer, normalizedTimeOffset, normalizedTransitionDuration, true);

    /// <summary>Blends into a state over a number of seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(stateName, 0, layer, normalizedTimeOffset, seconds, false);

    /// <summary>
    /// Records the jump in the layer's pending fields; StepLayer carries it out at the next
    /// evaluation. Until then the state queries still report the old state, and a later request for
    /// the same layer replaces this one.
    /// </summary>
    private void Request(string? stateName, int hash, int layer, float normalizedTime, float fade, bool fadeIsNormalized)
    {
        if (!EnsureBound()) return;
        var layers = _controller!.layers;
        // With a negative layer the loop tries each layer until one has the state. With a given
        // layer it runs once, or not at all when the index is past the end, which then ends in the
        // warning below.
        for (var l = layer < 0 ? 0 : layer; l < layers.Count && (layer < 0 || l == layer); l++)
        {
            var s = stateName is not null ? layers[l].FindState(stateName) : FindState(layers[l], hash);
            if (s is null) continue;
            var rt = _layers[l];
            rt.pendingState = s.index;
            rt.pendingTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
            if (!float.IsFinite(fade) || fade < 0) fade = 0;
            // Turns the fraction into seconds here, with the state playing at the time of the
            // request: 0.25 of a 2 second state gives a fade of 0.5 seconds. A layer that plays
            // nothing uses the length of the target.
            if (fadeIsNormalized) fade *= rt.current >= 0 ? layers[l].compiledStates[rt.current].length : s.length;
            rt.pendingFade = fade;
            return;
        }
        var key = stateName ?? "#" + hash;
        _missingStates ??= new HashSet<string>(StringComparer.Ordinal);
        if (_missingStates.Add(key + "@" + layer)) Warn($"state '{key}' could not be found{(layer >= 0 ? $" in layer {layer}" : "")}");
    }

    /// <summary>
    /// Accepts the hash of the short name or of the full path; the first match in compiled order
    /// wins, and null means no match.
    /// </summary>
    private static AnimatorState? FindState(AnimatorControllerLayer layer, int hash)
    {
        foreach (var s in layer.compiledStates)
            if (s.nameHash == hash || s.fullPathHash == hash) return s;
        return null;
    }

    public bool HasState(int layer, int stateHash) =>
        EnsureBound() && layer >= 0 && layer < _layers.Length && FindState(_controller!.layers[layer], stateHash) is not null;

    /// <summary>The state a layer plays (during a blend, the one it blends out of).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        // A missing controller or a layer index out of range gives the default value rather than
        // an exception, as in the other layer queries.
        if (!EnsureBound() || layerIndex < 0 || layerIndex >= _layers.Length) return default;
        var rt = _layers[layerIndex];
        return rt.current < 0 ? default : Info(layerIndex, rt.current, rt.currentTime);
    }

    /// <summary>The state a layer blends into, or nothing outside a blend.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!EnsureBound() || layerIndex < 0 || layerIndex >= _layers.Length) return default;
        var rt = _layers[layerIndex];
        return rt.inTransition ? Info(layerIndex, rt.next, rt.nextTime) : default;
    }

    public bool IsInTransition(int layerIndex) =>
        EnsureBound() && layerIndex >= 0 && layerIndex < _layers.Length && _layers[layerIndex].inTransition;

    public float GetLayerWeight(int layerIndex) =>
        EnsureBound() && layerIndex >= 0 && layerIndex < _layers.Length ? (layerIndex == 0 ? 1f : _layers[layerIndex].weight) : 0f;

    /// <summary>
    /// The base layer is left out because it is sampled at full weight whatever is stored. The new
    /// weight shows at the next sampled pose and lasts until the layers are reset.
    /// </summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (EnsureBound() && layerIndex > 0 && layerIndex < _layers.Length) _layers[layerIndex].weight = Math.Clamp(weight, 0f, 1f);
    }

    public int GetLayerIndex(string layerName)
    {
        if (_controller is null) return -1;
        var layers = _controller.layers;
        for (var i = 0; i < layers.Count; i++)
            if (layers[i].name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layerIndex) =>
        _controller is not null && layerIndex >= 0 && layerIndex < _controller.layers.Count ? _controller.layers[layerIndex].name : "";

    /// <summary>This animator's own instance of a behaviour type attached to one of its states.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!EnsureBound()) return null;
        foreach (var layer in _behaviours)
            foreach (var state in layer)
                foreach (var b in state)
                    if (b is T t) return t;
        return null;
    }

    /// <summary>
    /// Collects matches in layer, state and attachment order, so the first element is the one
    /// GetBehaviour returns.
    /// </summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        if (!EnsureBound()) return [];
        var list = new List<T>();
        foreach (var layer in _behaviours)
            foreach (var state in layer)
                foreach (var b in state)
                    if (b is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Finds the animated parts again and returns every layer to its default state and every parameter to its default.</summary>
    public void Rebind()
    {
        // After a fresh bind the reset below merely repeats itself. Dropping the pose makes the
        // next SamplePose build a new one from the object's current parts.
        if (!EnsureBound()) return;
        ResetState();
        _pose = null;
    }

    /// <summary>Holds the pose and the state machines where they are until <see cref="StopPlayback"/>.</summary>
    public void StartPlayback() => _frozen = true;

    public void StopPlayback() => _frozen = false;

    /// <summary>Steps the animator by <paramref name="deltaTime"/> game seconds now (the animation system calls this every frame).</summary>
    public void Evaluate(float deltaTime)
    {
        if (!EnsureBound() || _frozen) return;
        var dt = deltaTime * speed;
        // An infinite or undefined product, such as from a speed of NaN, becomes a zero step,
        // since it would otherwise stay in the state times for good.
        if (!float.IsFinite(dt)) dt = 0f;
        var layers = _layers;
        for (var i = 0; i < layers.Length; i++)
        {
            // Layers share the parameters and run in index order, so a trigger used up by a
            // transition in layer 0 is already off when layer 1 is stepped. With a speed of 0 this
            // still runs with a zero step, and transitions without an exit time can fire.
            StepLayer(i, layers[i], dt);
            // A behaviour may have swapped the controller or rebound the animator.
            if (!ReferenceEquals(layers, _layers)) return;
        }
        // Sampling comes after all layers have stepped, so a state entered in this step is already
        // part of this frame's pose.
        SamplePose();
    }

    internal void Tick(float gameDeltaTime)
    {
        var dt = updateMode == AnimatorUpdateMode.UnscaledTime ? (host ?? GameHost.Current).Clock.unscaledDeltaTime : gameDeltaTime;
        // A stopped clock (time scale 0, the pause) freezes the machine too: no transition fires until time runs again.
        if (dt == 0f) return;
        try
        {
            Evaluate(dt);
        }
        catch (Exception e)
        {
            Log()?.Exception(e, $"animator on '{name}'");
        }
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        var h = host ?? GameHost.Current;
        _system = h.GetSystem(static x => new AnimationSystem(x));
        _system.Add(this);
        // Must be set before EnsureBound: a bind that happens there then activates the behaviours
        // itself. When the arrays were already bound, the explicit call does it, and
        // _behavioursActive prevents a second activation.
        _running = true;
        if (EnsureBound()) ActivateBehaviours();
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _running = false;
        // Behaviours are told before the reset, so in OnDeactivated they can still read the state
        // and parameters the animator had. The reset itself sends no OnStateExit.
        DeactivateBehaviours();
        if (!keepAnimatorStateOnDisable && _boundController is not null) ResetState();
    }

    internal override void OnCloned(Dictionary<EngineObject, EngineObject> map)
    {
        // The copy shares the controller but none of the template's running state.
        _boundController = null;
        _boundVersion = 0;
        _floats = [];
        _ints = [];
        _bools = [];
        _layers = [];
        _behaviours = [];
        _pose = null;
        // Cleared without calling OnDeactivated, because the activated instances belong to the
        // template, which goes on using them.
        _behavioursActive = false;
        _running = false;
        _system = null;
        _missingParameters = null;
        _mismatchedParameters = null;
        _missingStates = null;
        // A copied index would make AnimationSystem.Add take the clone for registered and return
        // early, so the clone would never be stepped.
        systemIndex = -1;
    }

    /// <summary>
    /// The gate in front of code that uses the bound arrays. It binds when the controller or its
    /// version changed, which also returns parameters and states to their defaults, and gives false
    /// only when there is no controller.
    /// </summary>
    private bool EnsureBound()
    {
        var c = _controller;
        if (c is null) return false;
        if (!ReferenceEquals(_boundController, c) || _boundVersion != c.version) Bind(c);
        return true;
    }

    private void Bind(AnimatorController c)
    {
        // Old behaviours are let go while their array is still in place; after the arrays are
        // replaced below they could no longer be reached.
        DeactivateBehaviours();
        c.EnsureCompiled();
        _boundController = c;
        // Read after EnsureCompiled, so that a version change made while compiling would not count
        // as a new one and cause another bind.
        _boundVersion = c.version;
        var ps = c.parameterList;
        // Every vehicle of a block lay binds its animator: a controller without parameters shares the empty arrays.
        _floats = ps.Count == 0 ? [] : new float[ps.Count];
        _ints = ps.Count == 0 ? [] : new int[ps.Count];
        _bools = ps.Count == 0 ? [] : new bool[ps.Count];
        var layers = c.layers;
        Action<Exception, string> onError = LogException;
        _layers = new AnimatorLayerRuntime[layers.Count];
        _behaviours = new StateMachineBehaviour[layers.Count][][];
        for (var l = 0; l < layers.Count; l++)
        {
            _layers[l] = new AnimatorLayerRuntime();
            var states = layers[l].compiledStates;
            var perState = new StateMachineBehaviour[states.Length][];
            for (var s = 0; s < states.Length; s++) perState[s] = states[s].CreateBehaviours(onError);
            _behaviours[l] = perState;
        }
        ResetState();
        _pose = null;
        (host ?? GameHost.CurrentOrNull)?.GetSystem(static x => new AnimationSystem(x)).ReportProblems(c);
        // Comes last, when controller, arrays and states are all in place: a behaviour that calls
        // the animator from OnActivated finds it bound and does not start a second bind.
        if (_running) ActivateBehaviours();
    }

    private void Unbind()
    {
        DeactivateBehaviours();
        _boundController = null;
        _boundVersion = 0;
        _floats = [];
        _ints = [];
        _bools = [];
        _layers = [];
        _behaviours = [];
        _pose = null;
    }

    /// <summary>
    /// Writes defaults into the existing arrays without calling any behaviour. It relies on
    /// _boundController being set and on the arrays having the controller's sizes.
    /// </summary>
    private void ResetState()
    {
        var c = _boundController!;
        var ps = c.parameterList;
        for (var i = 0; i < ps.Count; i++)
        {
            _floats[i] = ps[i].defaultFloat;
            _ints[i] = ps[i].defaultInt;
            // A trigger starts switched off even if its definition carries a true default; only a
            // Bool takes defaultBool.
            _bools[i] = ps[i].type == AnimatorControllerParameterType.Bool && ps[i].defaultBool;
        }
        for (var l = 0; l < _layers.Length; l++)
        {
            var layer = c.layers[l];
            // A layer without a default state gets -1, which StepLayer and SamplePose skip. The
            // base layer has weight 1 whatever its definition says; the others are clamped to 0 to
            // 1.
            _layers[l].Reset(layer.defaultState?.index ?? -1, l == 0 ? 1f : Math.Clamp(layer.defaultWeight, 0f, 1f));
        }
    }

    private void ActivateBehaviours()
    {
        if (_behavioursActive) return;
        // Set before the calls, so a behaviour that triggers activation again from OnActivated
        // does not start the loop anew. One that throws is logged and the rest are still
        // activated.
        _behavioursActive = true;
        foreach (var layer in _behaviours)
            foreach (var state in layer)
                foreach (var b in state)
                {
                    try { b.OnActivated(this); }
                    catch (Exception e) { LogException(e, $"{b.GetType().Name}.OnActivated on '{name}'"); }
                }
    }

    private void DeactivateBehaviours()
    {
        if (!_behavioursActive) return;
        _behavioursActive = false;
        foreach (var layer in _behaviours)
            foreach (var state in layer)
                foreach (var b in state)
                {
                    try { b.OnDeactivated(this); }
                    catch (Exception e) { LogException(e, $"{b.GetType().Name}.OnDeactivated on '{name}'"); }
                }
    }

    // ---- the state machine ----

    private void StepLayer(int li, AnimatorLayerRuntime rt, float dt)
    {
        if (rt.current < 0) return;
        var states = _boundController!.layers[li].compiledStates;

        if (rt.pendingState >= 0) ApplyRequest(li, rt);
        else if (rt.needsEnter)
        {
            rt.needsEnter = false;
            EnterCurrent(li, rt);
        }

        // The time before the step is kept so that Holds can notice a loop wrapping round within
        // it.
        var prev = rt.currentTime;
        // Time is counted in passes, not seconds: with a length of 2 seconds and speed 1, a step
        // of 0.5 seconds adds 0.25.
        rt.currentTime += dt * Rate(states[rt.current]);
        var prevNext = rt.nextTime;
        if (rt.inTransition)
        {
            rt.nextTime += dt * Rate(states[rt.next]);
            // The blend runs in seconds at the animator's speed, independent of the states'
            // speeds. The absolute value lets it finish when the animator plays backwards.
            rt.blendElapsed += Math.Abs(dt);
        }

        // A state entered at the start of this step has had its OnStateEnter and gets its first
        // OnStateUpdate in the next step. A state already told to exit gets none.
        if (rt.currentLive && !rt.currentJustEntered) Call(li, rt.current, rt.currentTime, Callback.Update);
        if (rt.inTransition && rt.nextLive && !rt.nextJustEntered) Call(li, rt.next, rt.nextTime, Callback.Update);

        // The small tolerance allows for rounding in the summed steps, which could leave the blend
        // just short of its duration for one more frame.
        if (rt.inTransition && rt.blendElapsed >= rt.blendDuration - 1e-6f)
        {
            CompleteTransition(li, rt);
            // The state blended in is now the current one, so its own earlier time must replace
            // that of the state that left, or the loop test would compare two different states.
            prev = prevNext;
        }

        // At most one transition is taken per layer and step, so a chain of states whose
        // conditions already hold moves on by one state each frame.
        var t = FindTransition(li, rt, prev);
        if (t is not null) Fire(li, rt, t);
        rt.currentJustEntered = false;
        rt.nextJustEntered = false;
    }

    private void ApplyRequest(int li, AnimatorLayerRuntime rt)
    {
        var target = rt.pendingState;
        var time = rt.pendingTime;
        var fade = rt.pendingFade;
        // Cleared before any callback runs, so a Play made from OnStateExit or OnStateEnter below
        // survives and is handled in the next step.
        rt.pendingState = -1;
        var neverEntered = rt.needsEnter;
        rt.needsEnter = false;
        // A layer that has not yet entered its default state has nothing to blend from, so even a
        // CrossFade becomes a direct jump and the default state gets no callbacks.
        if (fade > 0 && !neverEntered)
        {
            StartTransition(li, rt, target, time, fade);
            return;
        }
        // A direct jump ends a running blend: the incoming state exits first, then the outgoing
        // one, and only then is the target entered.
        if (rt.inTransition)
        {
            ExitNext(li, rt);
            rt.inTransition = false;
            rt.next = -1;
        }
        ExitCurrent(li, rt);
        rt.current = target;
        rt.currentTime = time;
        EnterCurrent(li, rt);
    }

    /// <summary>
    /// Passes per second of a state: speed 1 with a parameter value of 2 and a length of 4 seconds
    /// gives 0.5. A negative product runs the state backwards.
    /// </summary>
    private float Rate(AnimatorState s)
    {
        var multiplier = s.speedParameterIndex >= 0 ? _floats[s.speedParameterIndex] : 1f;
        return s.speed * multiplier / s.length;
    }

    /// <summary>
    /// Returns the first transition that holds, trying those from any state before the state's own;
    /// list order is thus the priority. Exit times are measured on the current state, which during
    /// a blend is the one being left.
    /// </summary>
    private AnimatorStateTransition? FindTransition(int li, AnimatorLayerRuntime rt, double prev)
    {
        var layer = _boundController!.layers[li];
        var any = layer.compiledAnyState;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.destinationIndex < 0) continue;
            // During a blend the state to compare with is the incoming one. Without this test, a
            // condition that stays true would restart its own target on every step.
            if (!t.canTransitionToSelf && t.destinationIndex == (rt.inTransition ? rt.next : rt.current)) continue;
            if (Holds(t, layer.compiledStates[rt.current], rt.currentTime, prev)) return t;
        }
        // A blend runs to its end before the state it blends into may leave (only transitions from any state interrupt it).
        if (rt.inTransition) return null;
        var own = layer.compiledStates[rt.current].compiledTransitions;
        for (var i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (t.destinationIndex >= 0 && Holds(t, layer.compiledStates[rt.current], rt.currentTime, prev)) return t;
        }
        return null;
    }

    /// <summary>
    /// All conditions must hold, and then the exit time if there is one; with neither, the
    /// transition fires at the first chance. A condition whose parameter was not found blocks it
    /// for good.
    /// </summary>
    private bool Holds(AnimatorStateTransition t, AnimatorState source, double time, double prev)
    {
        var conditions = t.conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var p = c.parameterIndex;
            if (p < 0) return false;
            var ok = c.mode switch
            {
                AnimatorConditionMode.If => _bools[p],
                AnimatorConditionMode.IfNot => !_bools[p],
                AnimatorConditionMode.Greater => Number(p) > c.threshold,
                AnimatorConditionMode.Less => Number(p) < c.threshold,
                AnimatorConditionMode.Equals => Number(p) == c.threshold,
                AnimatorConditionMode.NotEqual => Number(p) != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        if (!t.hasExitTime) return true;
        var exit = (double)t.exitTime;
        if (source.loop && exit < 1)
        {
            // A looping state reaches its exit point once per pass: from there to the end of the pass.
            var frac = time - Math.Floor(time);
            // With an exit at 0.75, time 2.8 has a fraction of 0.8 and passes. A long step from
            // 2.6 to 3.1 leaves only 0.1, but the whole part grew from 2 to 3, so the exit point
            // was crossed and it passes too.
            return frac >= exit - TimeEpsilon || Math.Floor(time) > Math.Floor(prev);
        }
        // For a state that does not loop, or an exit of 1 or more, the total time since the start
        // offset decides: an exit of 2 on a looping state waits for time 2, and stays open after
        // it.
        return time >= exit - TimeEpsilon;
    }

    private float Number(int p) =>
        _boundController!.parameterList[p].type == AnimatorControllerParameterType.Int ? _ints[p] : _floats[p];

    private void Fire(int li, AnimatorLayerRuntime rt, AnimatorStateTransition t)
    {
        // Only the triggers named by the transition that is taken are switched off. Others stay
        // set, possibly over many frames, until a transition uses them or ResetTrigger clears
        // them.
        if (t.triggerCount > 0)
        {
            var conditions = t.conditions;
            for (var i = 0; i < conditions.Count; i++)
                if (conditions[i].isTrigger && conditions[i].parameterIndex >= 0) _bools[conditions[i].parameterIndex] = false;
        }
        StartTransition(li, rt, t.destinationIndex, t.offset, t.duration);
    }

    /// <summary>
    /// Makes the destination the next state and calls its OnStateEnter at the start of the blend,
    /// not at its end. If A was blending into B and C is requested, A exits and leaves the pose at
    /// once, and the new blend runs from B to C. A duration of 0 or less enters the destination
    /// directly.
    /// </summary>
    private void StartTransition(int li, AnimatorLayerRuntime rt, int destination, float offset, float duration)
    {
        if (rt.inTransition)
        {
            // Interrupted: the state being blended in becomes the one blended out of.
            ExitCurrent(li, rt);
            PromoteNext(rt);
        }
        if (duration <= 0f)
        {
            ExitCurrent(li, rt);
            rt.current = destination;
            rt.currentTime = offset;
            EnterCurrent(li, rt);
            return;
        }
        // Restarting the playing state: its behaviours see it leave before it starts again.
        if (destination == rt.current) ExitCurrent(li, rt);
        rt.inTransition = true;
        rt.next = destination;
        rt.nextTime = offset;
        rt.blendElapsed = 0f;
        rt.blendDuration = duration;
        rt.nextLive = true;
        rt.nextJustEntered = true;
        Call(li, rt.next, rt.nextTime, Callback.Enter);
    }

    /// <summary>
    /// When a state was blended into itself, the outgoing side has already exited, and ExitCurrent
    /// then does nothing, so no second OnStateExit is sent.
    /// </summary>
    private void CompleteTransition(int li, AnimatorLayerRuntime rt)
    {
        ExitCurrent(li, rt);
        PromoteNext(rt);
    }

    /// <summary>
    /// Moves the incoming state into the current place with its time and flags, so it plays on
    /// without a restart or a second OnStateEnter. Callers exit the old current state first, since
    /// its index is overwritten here.
    /// </summary>
    private static void PromoteNext(AnimatorLayerRuntime rt)
    {
        rt.current = rt.next;
        rt.currentTime = rt.nextTime;
        rt.currentLive = rt.nextLive;
        rt.currentJustEntered = rt.nextJustEntered;
        rt.inTransition = false;
        rt.next = -1;
        rt.nextLive = false;
        rt.nextJustEntered = false;
        rt.blendElapsed = 0f;
    }

    private void EnterCurrent(int li, AnimatorLayerRuntime rt)
    {
        rt.currentLive = true;
        rt.currentJustEntered = true;
        Call(li, rt.current, rt.currentTime, Callback.Enter);
    }

    private void ExitCurrent(int li, AnimatorLayerRuntime rt)
    {
        // The live flag pairs enter with exit: a state that was not entered, or has exited, gets
        // no OnStateExit. It is cleared before the call, so a nested exit cannot repeat it.
        if (!rt.currentLive) return;
        rt.currentLive = false;
        Call(li, rt.current, rt.currentTime, Callback.Exit);
    }

    private void ExitNext(int li, AnimatorLayerRuntime rt)
    {
        if (!rt.nextLive) return;
        rt.nextLive = false;
        Call(li, rt.next, rt.nextTime, Callback.Exit);
    }

    private enum Callback { Enter, Update, Exit }

    private void Call(int li, int stateIndex, double time, Callback which)
    {
        // The local reference keeps the loop on this list even if a callback swaps the controller
        // and replaces _behaviours. A behaviour that throws is logged, and those after it are
        // still called.
        var list = _behaviours[li][stateIndex];
        if (list.Length == 0) return;
        var info = Info(li, stateIndex, time);
        for (var i = 0; i < list.Length; i++)
        {
            var b = list[i];
            try
            {
                switch (which)
                {
                    case Callback.Enter: b.OnStateEnter(this, info, li); break;
                    case Callback.Update: b.OnStateUpdate(this, info, li); break;
                    default: b.OnStateExit(this, info, li); break;
                }
            }
            catch (Exception e)
            {
                LogException(e, $"{b.GetType().Name}.OnState{which} in '{info.name}' on '{name}'");
            }
        }
    }

    private AnimatorStateInfo Info(int li, int stateIndex, double time)
    {
        var s = _boundController!.layers[li].compiledStates[stateIndex];
        var multiplier = s.speedParameterIndex >= 0 ? _floats[s.speedParameterIndex] : 1f;
        return new AnimatorStateInfo(s, (float)time, multiplier);
    }

    // ---- the pose ----

    private void SamplePose()
    {
        // Without an owner there are no parts to write to, though the state machine has still been
        // stepped.
        if (owner is null) return;
        var c = _boundController!;
        var clips = c.clipList;
        if (clips.Count == 0) return;
        // The pose is kept between frames and rebuilt only after a bind or Rebind, or when it
        // reports itself out of date for the clip list.
        if (_pose is null || _pose.IsStale(clips)) _pose = new AnimatorPose(transform, clips);
        for (var li = 0; li < _layers.Length; li++)
        {
            var rt = _layers[li];
            if (rt.current < 0) continue;
            var states = c.layers[li].compiledStates;
            _pose.BeginLayer();
            var w = rt.blendWeight;
            // The two weights add up to 1: at a blend weight of 0.25 the state being left counts
            // 0.75 and the incoming one 0.25. Outside a blend only the current state is added.
            AccumulateState(states[rt.current], rt.currentTime, 1f - w);
            if (rt.inTransition) AccumulateState(states[rt.next], rt.nextTime, w);
            _pose.EndLayer(li == 0 ? 1f : rt.weight);
        }
        _pose.Apply();
    }

    /// <summary>
    /// Turns passes into seconds of the clip. A looping state at 3.25 passes of a 2 second clip
    /// samples 0.5 seconds, and at -0.25 it samples 1.5, so backward play wraps as well. A state
    /// that does not loop holds the clip's first or last moment. The state's loop flag decides
    /// here, not the clip's.
    /// </summary>
    private void AccumulateState(AnimatorState s, double normalizedTime, float weight)
    {
        var clip = s.motion;
        if (clip is null || s.clipIndex < 0 || weight <= 0f) return;
        var len = (double)clip.length;
        double t;
        if (len <= 0) t = 0;
        else if (s.loop)
        {
            t = (normalizedTime - Math.Floor(normalizedTime)) * len;
        }
        else t = Math.Clamp(normalizedTime, 0, 1) * len;
        _pose!.Accumulate(clip, s.clipIndex, (float)t, weight);
    }

    // ---- logging ----

    private GameLog? Log() => (host ?? GameHost.CurrentOrNull)?.Log;

    private void Warn(string message) => Log()?.Warning($"Animator on '{(owner is null ? "(unattached)" : name)}': {message}.");

    private void LogException(Exception e, string where) => Log()?.Exception(e, where);
}
