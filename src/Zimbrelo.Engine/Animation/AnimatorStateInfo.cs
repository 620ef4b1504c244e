namespace Zimbrelo.Engine.Animation;

/// <summary>What a layer is playing: which state, how far into it and how fast; read by game code every frame.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speedMultiplier)
    {
        _state = state;
        this.normalizedTime = normalizedTime;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>Passes of the state played so far: 0.5 is halfway through the first, past 1 once it looped or ended.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds one pass lasts at speed 1.</summary>
    public float length => _state?.length ?? 0f;

    /// <summary>The state's own speed.</summary>
    public float speed => _state?.speed ?? 0f;

    /// <summary>The value of the state's speed parameter (1 without one).</summary>
    public float speedMultiplier { get; }

    public bool loop => _state?.loop ?? false;

    public int shortNameHash => _state?.nameHash ?? 0;
    public int fullPathHash => _state?.fullPathHash ?? 0;
    public int nameHash => fullPathHash;
    public int tagHash => _state?.tagHash ?? 0;

    /// <summary>The state's name, or empty when nothing plays.</summary>
    public string name => _state?.name ?? "";

    /// <summary>True for the state's short name ("Jump") or its full path ("Base Layer.Jump").</summary>
    public bool IsName(string stateName) => _state is not null && (_state.name == stateName || _state.fullPath == stateName);

    public bool IsTag(string stateTag) => _state is not null && _state.tag.Length > 0 && _state.tag == stateTag;

    public override string ToString() => _state is null ? "(none)" : $"{_state.fullPath} @ {normalizedTime:0.###}";
}
