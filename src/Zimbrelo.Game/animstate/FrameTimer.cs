/*
 * Measures frames elapsed since Reset stored the frame count, and fires from Update once they
 * reach the configured number.
 */
namespace Zimbrelo.Game;

/// <summary>A delay in rendered frames.</summary>
public sealed class FrameTimer : BaseTimer
{
    public int frame;
    public int _lastFrameExecuted;

    public override void Reset()
    {
        _lastFrameExecuted = Engine.Time.frameCount;
        _completed = false;
    }

    public override void Update()
    {
        // A fired one-shot waits here until Reset or IsComplete clears the flag.
        if (_completed) return;
        if (Engine.Time.frameCount - _lastFrameExecuted >= frame)
        {
            FireOnComplete();
            if (loops) Reset();
        }
        else _completed = false;
    }

    public override BaseTimer CopySettings() => new FrameTimer { frame = frame, loops = loops };
}
