/*
 * Compares game time with the moment stored by Reset, and fires from Update once the delay has
 * elapsed.
 */
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>A delay in seconds of game time.</summary>
public sealed class Timer : BaseTimer
{
    public float time;
    public float _lastTimeExecuted;

    public override void Reset()
    {
        _lastTimeExecuted = Engine.Time.time;
        _completed = false;
    }

    public override void Update()
    {
        if (_completed) return;
        if (Engine.Time.time - _lastTimeExecuted >= time)
        {
            FireOnComplete();
            // Restarts from the current time, dropping any overshoot: period 1 fired at 1.2 is
            // next due at 2.2.
            if (loops) Reset();
        }
        else _completed = false;
    }

    public override BaseTimer CopySettings() => new Timer { time = time, loops = loops };
}
