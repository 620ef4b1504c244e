namespace Zimbrelo.Engine.Animation;

/// <summary>
/// One state of a layer: a clip played at a speed, its transitions and the behaviours attached to it.
/// Built fluently: <c>layer.AddState("Jump", jumpClip).With&lt;JumpState&gt;()</c>.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<Func<StateMachineBehaviour>> _behaviours = new();
    private AnimationClip? _clip;
    private float _speed = 1f;
    private bool? _loop;
    private float _emptyLength = 1f;
    private string? _speedParameter;
    private string _tag = "";

    internal AnimatorState(AnimatorControllerLayer layer, string name, AnimationClip? clip)
    {
        this.layer = layer;
        this.name = name;
        _clip = clip;
        nameHash = Animator.StringToHash(name);
        fullPath = layer.name + "." + name;
        fullPathHash = Animator.StringToHash(fullPath);
    }

    public AnimatorControllerLayer layer { get; }
    public string name { get; }
    public string fullPath { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }
    public int tagHash { get; private set; }

    public string tag
    {
        get => _tag;
        set
        {
            _tag = value ?? "";
            tagHash = _tag.Length == 0 ? 0 : Animator.StringToHash(_tag);
        }
    }

    public AnimationClip? motion
    {
        get => _clip;
        set { _clip = value; layer.controller.Invalidate(); }
    }

    public float speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Name of a float parameter multiplying the speed, or null.</summary>
    public string? speedParameter
    {
        get => _speedParameter;
        set { _speedParameter = value; layer.controller.Invalidate(); }
    }

    /// <summary>Whether the state loops: its own setting when given, else its clip's.</summary>
    public bool loop => _loop ?? _clip?.loop ?? false;

    /// <summary>Seconds one pass takes at speed 1: the clip's length, or <see cref="emptyLength"/> without a clip.</summary>
    public float length => _clip is { length: > 0f } c ? c.length : _emptyLength;

    /// <summary>Length of a state without a clip (1 s unless set).</summary>
    public float emptyLength
    {
        get => _emptyLength;
        set => _emptyLength = value > 0 ? value : 1f;
    }

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    public int behaviourCount => _behaviours.Count;

    internal int index;
    internal int speedParameterIndex = -1;
    internal int clipIndex = -1;
    internal AnimatorStateTransition[] compiledTransitions = [];

    public AnimatorState Speed(float value)
    {
        _speed = value;
        return this;
    }

    public AnimatorState SpeedFrom(string floatParameter)
    {
        speedParameter = floatParameter;
        return this;
    }

    public AnimatorState Loop(bool value = true)
    {
        _loop = value;
        return this;
    }

    public AnimatorState Length(float seconds)
    {
        emptyLength = seconds;
        return this;
    }

    public AnimatorState Tag(string value)
    {
        tag = value;
        return this;
    }

    /// <summary>Attaches a behaviour type; each animator running the controller gets its own instance.</summary>
    public AnimatorState With<T>() where T : StateMachineBehaviour, new() => With(static () => new T());

    /// <summary>Attaches a behaviour made with its settings; <paramref name="configure"/> runs on each animator's copy.</summary>
    public AnimatorState With<T>(Action<T> configure) where T : StateMachineBehaviour, new()
    {
        ArgumentNullException.ThrowIfNull(configure);
        return With(() =>
        {
            var b = new T();
            configure(b);
            return b;
        });
    }

    /// <summary>Attaches a behaviour factory, called once per animator.</summary>
    public AnimatorState With(Func<StateMachineBehaviour> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _behaviours.Add(factory);
        layer.controller.Invalidate();
        return this;
    }

    /// <summary>Adds a transition to another state of the same layer.</summary>
    public AnimatorStateTransition To(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(layer, this, destination, null);
        _transitions.Add(t);
        layer.controller.Invalidate();
        return t;
    }

    /// <summary>Adds a transition to a state named later (resolved when the controller is compiled).</summary>
    public AnimatorStateTransition To(string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        var t = new AnimatorStateTransition(layer, this, null, destination);
        _transitions.Add(t);
        layer.controller.Invalidate();
        return t;
    }

    internal StateMachineBehaviour[] CreateBehaviours(Action<Exception, string> onError)
    {
        if (_behaviours.Count == 0) return [];
        var list = new List<StateMachineBehaviour>(_behaviours.Count);
        foreach (var f in _behaviours)
        {
            try
            {
                var b = f();
                if (b is not null) list.Add(b);
            }
            catch (Exception e)
            {
                onError(e, $"creating a behaviour of state '{fullPath}'");
            }
        }
        return list.ToArray();
    }

    internal void Compile(AnimatorController controller, List<string> problems)
    {
        speedParameterIndex = -1;
        if (_speedParameter is not null)
        {
            var p = controller.IndexOfParameter(_speedParameter);
            if (p < 0 || controller.parameterList[p].type != AnimatorControllerParameterType.Float)
                problems.Add($"state '{fullPath}': speed parameter '{_speedParameter}' is not a float parameter");
            else speedParameterIndex = p;
        }
        foreach (var t in _transitions) controller.CompileTransition(t, problems);
        compiledTransitions = _transitions.ToArray();
    }

    public override string ToString() => fullPath;
}
