namespace Zimbrelo.Engine;

/// <summary>An input source that hands every frame's sampled input to a recorder after the real source has filled it.</summary>
public sealed class RecordingInputSource(IInputSource inner, InputRecorder recorder) : IInputSource
{
    public InputRecorder Recorder => recorder;

    public void Sample(InputState state, int screenWidth, int screenHeight)
    {
        inner.Sample(state, screenWidth, screenHeight);
        recorder.Frame(state);
    }
}
