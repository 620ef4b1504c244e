namespace Zimbrelo.Engine.Animation;

/// <summary>What one layer of one animator is doing: the playing state, the state it blends into, a requested jump.</summary>
internal sealed class AnimatorLayerRuntime
{
    public float weight;

    public int current = -1;
    public double currentTime;
    /// <summary>The current state's behaviours were entered and not yet exited.</summary>
    public bool currentLive;
    public bool currentJustEntered;

    public bool inTransition;
    public int next = -1;
    public double nextTime;
    public bool nextLive;
    public bool nextJustEntered;
    public float blendElapsed;
    public float blendDuration;

    /// <summary>The default state still has to be entered (first update after a reset).</summary>
    public bool needsEnter;

    /// <summary>A Play or CrossFade asked for since the last update: state index, or -1.</summary>
    public int pendingState = -1;
    public float pendingTime;
    public float pendingFade;

    public void Reset(int defaultState, float layerWeight)
    {
        weight = layerWeight;
        current = defaultState;
        currentTime = 0;
        currentLive = false;
        currentJustEntered = false;
        inTransition = false;
        next = -1;
        nextTime = 0;
        nextLive = false;
        nextJustEntered = false;
        blendElapsed = 0;
        blendDuration = 0;
        needsEnter = defaultState >= 0;
        pendingState = -1;
    }

    /// <summary>Blend weight of the next state, 0 when not blending.</summary>
    public float blendWeight => inTransition && blendDuration > 0 ? Math.Clamp(blendElapsed / blendDuration, 0f, 1f) : 0f;
}
