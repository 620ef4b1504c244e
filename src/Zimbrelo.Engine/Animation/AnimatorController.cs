/*
 * Holds the parameters and layers of a state machine and turns the names in them into indices on
 * demand. Each edit made through AddLayer or AddParameter raises a version number; EnsureCompiled
 * compares it with the version last compiled and, when they differ, rebuilds the clip list, the
 * layer and clip indices and the problem list under a lock. Code that reads compiled data must
 * call EnsureCompiled first, as animationClips and Validate do. A faulty definition does not throw
 * while compiling: it is reported as text through Validate, and conditions that cannot be used get
 * the parameter index -1.
 */
namespace Zimbrelo.Engine.Animation;

/// <summary>
/// A state-machine definition shared by any number of animators: parameters with defaults, layers of states
/// and transitions. Made in code, for example
/// <code>
/// var c = new AnimatorController("Runner").AddTrigger("Jump").AddFloat("JumpStrafe", 0.5f);
/// var run = c.baseLayer.AddState("Running", runClip).With&lt;RunningState&gt;();
/// var jump = c.baseLayer.AddState("Jump", jumpClip);
/// run.To(jump).When("Jump").Blend(0.1f);
/// jump.To(run).ExitTime(1f).Blend(0.1f);
/// </code>
/// It compiles itself (names resolved to indices) the first time an animator uses it after a change.
/// </summary>
public sealed class AnimatorController
{
    public const string BaseLayerName = "Base Layer";

    private readonly List<AnimatorControllerLayer> _layers = new();
    /// <summary>
    /// Both dictionaries map to positions in parameterList. AddParameter only appends, so an index
    /// stays valid as more parameters are added; removing or reordering entries would break both
    /// maps and the compiled conditions.
    /// </summary>
    private readonly Dictionary<string, int> _parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _parameterByHash = new();
    private readonly object _compileLock = new();
    internal readonly List<AnimatorControllerParameter> parameterList = new();
    internal readonly List<AnimationClip> clipList = new();
    private List<string> _problems = new();
    /// <summary>
    /// Starts above _compiledVersion, which begins at 0, so the first use compiles.
    /// </summary>
    private int _version = 1;
    /// <summary>
    /// Volatile because EnsureCompiled reads it without the lock: a thread that sees the new number
    /// also sees the results written before it.
    /// </summary>
    private volatile int _compiledVersion;

    public AnimatorController(string name = "Controller")
    {
        this.name = name;
        // Every controller gets this layer at index 0, which is what lets baseLayer index the list
        // without a check.
        AddLayer(BaseLayerName);
    }

    public string name { get; set; }

    public IReadOnlyList<AnimatorControllerLayer> layers => _layers;
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;

    /// <summary>The first layer.</summary>
    public AnimatorControllerLayer baseLayer => _layers[0];

    /// <summary>Every clip the states use, without repeats.</summary>
    public IReadOnlyList<AnimationClip> animationClips
    {
        get
        {
            EnsureCompiled();
            // This is the live list, not a copy: a later compile clears and refills it, so copy it
            // to keep a snapshot.
            return clipList;
        }
    }

    internal int version => _version;

    public AnimatorControllerLayer AddLayer(string layerName, float weight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        foreach (var l in _layers)
            if (l.name == layerName) throw new ArgumentException($"controller '{name}' already has a layer '{layerName}'");
        var layer = new AnimatorControllerLayer(this, layerName, weight);
        _layers.Add(layer);
        Invalidate();
        return layer;
    }

    public AnimatorControllerLayer? FindLayer(string layerName)
    {
        foreach (var l in _layers)
            if (l.name == layerName) return l;
        return null;
    }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        // The dictionary would throw its own error on a null key, so null is looked up as an empty
        // string and the name itself is passed on to the parameter's constructor.
        if (_parameterByName.ContainsKey(parameterName ?? "")) throw new ArgumentException($"controller '{name}' already has a parameter '{parameterName}'");
        var p = new AnimatorControllerParameter(parameterName!, type);
        // Count is read before the Add below, so it is the index the new parameter is about to
        // take: the first gets 0, the second 1.
        _parameterByName[p.name] = parameterList.Count;
        // If two names share a hash, TryAdd keeps the earlier parameter; the later one can then be
        // found by name only.
        _parameterByHash.TryAdd(p.nameHash, parameterList.Count);
        parameterList.Add(p);
        Invalidate();
        return p;
    }

    public AnimatorController AddBool(string parameterName, bool defaultValue = false)
    {
        AddParameter(parameterName, AnimatorControllerParameterType.Bool).defaultBool = defaultValue;
        return this;
    }

    public AnimatorController AddFloat(string parameterName, float defaultValue = 0f)
    {
        AddParameter(parameterName, AnimatorControllerParameterType.Float).defaultFloat = defaultValue;
        return this;
    }

    public AnimatorController AddInt(string parameterName, int defaultValue = 0)
    {
        AddParameter(parameterName, AnimatorControllerParameterType.Int).defaultInt = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string parameterName)
    {
        AddParameter(parameterName, AnimatorControllerParameterType.Trigger);
        return this;
    }

    public int IndexOfParameter(string parameterName) =>
        parameterName is not null && _parameterByName.TryGetValue(parameterName, out var i) ? i : -1;

    public int IndexOfParameter(int nameHash) => _parameterByHash.TryGetValue(nameHash, out var i) ? i : -1;

    /// <summary>What is wrong with the definition (unknown names, conditions that cannot hold ...); empty when sound.</summary>
    public IReadOnlyList<string> Validate()
    {
        EnsureCompiled();
        return _problems;
    }

    /// <summary>
    /// Must be called after any change that affects compiled data, or animators go on using the old
    /// indices. The increment is interlocked because it runs outside the compile lock, and no edit
    /// may be lost from the count.
    /// </summary>
    internal void Invalidate() => Interlocked.Increment(ref _version);

    /// <summary>Resolves names to indices; called by animators whenever the definition changed since.</summary>
    internal void EnsureCompiled()
    {
        // Cheap way out for the usual case where nothing has changed, taken without the lock.
        if (_compiledVersion == _version) return;
        lock (_compileLock)
        {
            // The version is captured before the work starts. If an edit raises it from 5 to 6
            // during the compile, 5 is stored at the end, the numbers still differ, and the next
            // call compiles again.
            var v = _version;
            // Another thread may have finished this same version while this one waited for the
            // lock.
            if (_compiledVersion == v) return;
            var problems = new List<string>();
            // Cleared once, ahead of the layer loop, so a clip used in several layers shares one
            // index.
            clipList.Clear();
            for (var i = 0; i < _layers.Count; i++)
            {
                var layer = _layers[i];
                layer.index = i;
                layer.Compile(problems);
                if (layer.states.Count == 0) problems.Add($"layer '{layer.name}' has no state");
                foreach (var s in layer.states)
                {
                    // Reset first so that a state whose motion was taken away does not keep an
                    // index from an earlier compile; -1 means no clip.
                    s.clipIndex = -1;
                    if (s.motion is null) continue;
                    // States with motions A, B, A get indices 0, 1, 0 and the list holds two
                    // clips.
                    var ci = clipList.IndexOf(s.motion);
                    if (ci < 0)
                    {
                        ci = clipList.Count;
                        clipList.Add(s.motion);
                    }
                    s.clipIndex = ci;
                }
            }
            _problems = problems;
            // Stored last, since it is the signal that lets other threads skip the lock.
            _compiledVersion = v;
        }
    }

    /// <summary>
    /// Resolves one transition's target and conditions, adding to the problem list instead of
    /// throwing, so that one pass reports everything it finds.
    /// </summary>
    internal void CompileTransition(AnimatorStateTransition t, List<string> problems)
    {
        t.Resolve(problems);
        var triggers = 0;
        foreach (var c in t.conditions)
        {
            c.parameterIndex = IndexOfParameter(c.parameter);
            // Conditions keep their fields between compiles, so the flag is cleared before the
            // early continue below can skip setting it.
            c.isTrigger = false;
            if (c.parameterIndex < 0)
            {
                problems.Add($"{t.Describe()}: no parameter named '{c.parameter}'");
                continue;
            }
            var type = parameterList[c.parameterIndex].type;
            c.isTrigger = type == AnimatorControllerParameterType.Trigger;
            if (c.isTrigger) triggers++;
            // Triggers can only be tested for being set, bools for either state, and numbers only
            // by comparison. For example, Greater on a Float fits, while If on a Float does not.
            var fits = type switch
            {
                AnimatorControllerParameterType.Trigger => c.mode == AnimatorConditionMode.If,
                AnimatorControllerParameterType.Bool => c.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                _ => c.mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot),
            };
            if (!fits)
            {
                problems.Add($"{t.Describe()}: condition '{c}' cannot test a {type} parameter");
                // Marked the same way as an unknown name, so a test of the wrong kind is never
                // tied to a real parameter.
                c.parameterIndex = -1;
            }
        }
        t.triggerCount = triggers;
    }

    public override string ToString() => name;
}
