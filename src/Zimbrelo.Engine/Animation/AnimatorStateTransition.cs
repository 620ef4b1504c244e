namespace Zimbrelo.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state): it fires when all its conditions hold and, with an exit time,
/// once the source state has played that far. Built fluently: <c>run.To(jump).When("Jump").Blend(0.1f)</c>.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly AnimatorControllerLayer _layer;
    private AnimatorState? _destination;
    private string? _destinationName;

    internal AnimatorStateTransition(AnimatorControllerLayer layer, AnimatorState? source, AnimatorState? destination, string? destinationName)
    {
        _layer = layer;
        this.source = source;
        _destination = destination;
        _destinationName = destination?.name ?? destinationName;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? source { get; }

    public bool isAnyState => source is null;

    /// <summary>The state it goes to (resolved by name when the controller is compiled).</summary>
    public AnimatorState? destinationState => _destination;

    public string destinationName => _destinationName ?? "";

    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    public bool hasExitTime { get; set; }

    /// <summary>Normalized time of the source state from which the transition may fire.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Blend length in seconds; 0 switches at once.</summary>
    public float duration { get; set; }

    /// <summary>Normalized time the destination starts at.</summary>
    public float offset { get; set; }

    /// <summary>Only for transitions from any state: whether they may restart the state already playing.</summary>
    public bool canTransitionToSelf { get; set; }

    internal int destinationIndex = -1;
    internal int triggerCount;

    /// <summary>Adds a condition. Bools and triggers use If/IfNot, numbers Greater/Less/Equals/NotEqual.</summary>
    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        _layer.controller.Invalidate();
        return this;
    }

    /// <summary>A trigger is set or a bool is true.</summary>
    public AnimatorStateTransition When(string parameter) => When(parameter, AnimatorConditionMode.If);

    /// <summary>A bool is false.</summary>
    public AnimatorStateTransition WhenNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorStateTransition WhenGreater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorStateTransition WhenLess(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorStateTransition WhenEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);

    public AnimatorStateTransition WhenNotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>Fires only once the source has played to this normalized time (1 = its end).</summary>
    public AnimatorStateTransition ExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    /// <summary>Blends over this many seconds.</summary>
    public AnimatorStateTransition Blend(float seconds)
    {
        duration = Math.Max(0f, seconds);
        return this;
    }

    public AnimatorStateTransition Offset(float normalizedTime)
    {
        offset = normalizedTime;
        return this;
    }

    public AnimatorStateTransition ToSelf(bool allowed = true)
    {
        canTransitionToSelf = allowed;
        return this;
    }

    internal void Resolve(List<string> problems)
    {
        if (_destination is null && _destinationName is not null) _destination = _layer.FindState(_destinationName);
        if (_destination is null || _destination.layer != _layer)
        {
            destinationIndex = -1;
            problems.Add($"{Describe()}: no state named '{destinationName}' in layer '{_layer.name}'");
        }
        else destinationIndex = _destination.index;
    }

    internal string Describe() => $"transition {(source?.name ?? "Any State")} -> {destinationName}";

    public override string ToString() => Describe();
}
