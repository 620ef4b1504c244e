namespace Zimbrelo.Engine.AR;

/// <summary>
/// The one-euro filter: a low-pass filter whose cut-off rises with the speed of the signal, so a still value
/// stops shaking while a moving one lags little. <see cref="minCutoff"/> (Hz) sets the smoothing at rest,
/// <see cref="beta"/> how fast the cut-off grows with speed (in the signal's units per second).
/// </summary>
public sealed class OneEuroFilter(float minCutoff, float beta, float derivativeCutoff = 1f)
{
    private bool _started;
    private double _lastTime;
    private float _value, _derivative;

    public float minCutoff { get; set; } = minCutoff;
    public float beta { get; set; } = beta;
    public float derivativeCutoff { get; set; } = derivativeCutoff;

    public float value => _value;

    public void Reset() => _started = false;

    /// <summary>Filters <paramref name="x"/> measured at <paramref name="time"/> seconds; the first value passes unchanged.</summary>
    public float Filter(float x, double time)
    {
        if (!_started)
        {
            _started = true;
            _lastTime = time;
            _value = x;
            _derivative = 0f;
            return x;
        }
        var dt = (float)(time - _lastTime);
        // A repeated or backward time stamp carries no new information about speed.
        if (dt <= 1e-6f) dt = 1f / 60f;
        _lastTime = time;
        var dx = (x - _value) / dt;
        _derivative += Alpha(derivativeCutoff, dt) * (dx - _derivative);
        var cutoff = minCutoff + beta * MathF.Abs(_derivative);
        _value += Alpha(cutoff, dt) * (x - _value);
        return _value;
    }

    private static float Alpha(float cutoff, float dt)
    {
        var tau = 1f / (2f * MathF.PI * Math.Max(cutoff, 1e-3f));
        return 1f / (1f + tau / dt);
    }
}
