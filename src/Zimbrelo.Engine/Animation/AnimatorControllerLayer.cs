namespace Zimbrelo.Engine.Animation;

/// <summary>A layer of a controller: its states, its transitions from any state, its default state and weight.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();
    private AnimatorState? _defaultState;

    internal AnimatorControllerLayer(AnimatorController controller, string name, float weight)
    {
        this.controller = controller;
        this.name = name;
        defaultWeight = weight;
    }

    public AnimatorController controller { get; }
    public string name { get; }

    /// <summary>How much the layer overrides the layers below it (the first layer always counts fully).</summary>
    public float defaultWeight { get; set; }

    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;

    /// <summary>The state the layer starts in: the one set, else the first added.</summary>
    public AnimatorState? defaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value is not null && value.layer != this) throw new ArgumentException("the default state must belong to this layer");
            _defaultState = value;
            controller.Invalidate();
        }
    }

    internal int index;
    internal AnimatorStateTransition[] compiledAnyState = [];
    internal AnimatorState[] compiledStates = [];

    /// <summary>Adds a state; names are unique within a layer.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (FindState(stateName) is not null) throw new ArgumentException($"layer '{name}' already has a state '{stateName}'");
        var s = new AnimatorState(this, stateName, clip);
        _states.Add(s);
        controller.Invalidate();
        return s;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states)
            if (s.name == stateName || s.fullPath == stateName) return s;
        return null;
    }

    public AnimatorState this[string stateName] => FindState(stateName) ?? throw new KeyNotFoundException($"layer '{name}' has no state '{stateName}'");

    /// <summary>Adds a transition that may fire whatever state the layer is in (checked before the state's own).</summary>
    public AnimatorStateTransition FromAny(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(this, null, destination, null);
        _anyState.Add(t);
        controller.Invalidate();
        return t;
    }

    public AnimatorStateTransition FromAny(string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        var t = new AnimatorStateTransition(this, null, null, destination);
        _anyState.Add(t);
        controller.Invalidate();
        return t;
    }

    /// <summary>Makes <paramref name="state"/> the default state and returns the layer.</summary>
    public AnimatorControllerLayer StartIn(AnimatorState state)
    {
        defaultState = state;
        return this;
    }

    internal void Compile(List<string> problems)
    {
        for (var i = 0; i < _states.Count; i++) _states[i].index = i;
        compiledStates = _states.ToArray();
        foreach (var s in _states) s.Compile(controller, problems);
        foreach (var t in _anyState)
        {
            controller.CompileTransition(t, problems);
            if (t.conditions.Count == 0 && !t.hasExitTime)
                problems.Add($"layer '{name}': {t.Describe()} has no condition and would fire every frame");
        }
        compiledAnyState = _anyState.ToArray();
    }

    public override string ToString() => name;
}
