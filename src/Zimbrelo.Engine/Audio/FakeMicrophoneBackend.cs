namespace Zimbrelo.Engine.Audio;

/// <summary>
/// A microphone for tests and scripted runs: delivers the samples given to <see cref="Feed"/>, at most
/// <see cref="SamplesPerRead"/> in each frame, as if they arrived from a device.
/// </summary>
public sealed class FakeMicrophoneBackend(params string[] devices) : IMicrophoneBackend
{
    private readonly Queue<float> _pending = new();
    private readonly string[] _devices = devices.Length == 0 ? ["Fake microphone"] : devices;

    /// <summary>When true every device refuses to open, like a microphone without permission.</summary>
    public bool Deny { get; set; }

    public int SamplesPerRead { get; set; } = int.MaxValue;

    /// <summary>The frequency the last capture was opened with.</summary>
    public int OpenedFrequency { get; private set; }

    public int OpenCaptures { get; private set; }

    public IReadOnlyList<string> Devices => _devices;

    /// <summary>Queues samples for the running capture (or the next one).</summary>
    public void Feed(ReadOnlySpan<float> samples)
    {
        foreach (var s in samples) _pending.Enqueue(s);
    }

    public int Pending => _pending.Count;

    public IMicrophoneCapture? Open(string device, int frequency)
    {
        if (Deny || Array.IndexOf(_devices, device) < 0) return null;
        OpenedFrequency = frequency;
        OpenCaptures++;
        return new Capture(this);
    }

    public void Dispose() { }

    private sealed class Capture(FakeMicrophoneBackend owner) : IMicrophoneCapture
    {
        private bool _closed;
        private int _frame = -1;
        private int _deliveredThisFrame;

        public int Read(Span<float> dst)
        {
            if (_closed) return 0;
            var frame = GameHost.CurrentOrNull?.Clock.frameCount ?? 0;
            if (frame != _frame)
            {
                _frame = frame;
                _deliveredThisFrame = 0;
            }
            var allowed = owner.SamplesPerRead - _deliveredThisFrame;
            var n = Math.Min(Math.Min(dst.Length, allowed), owner._pending.Count);
            for (var i = 0; i < n; i++) dst[i] = owner._pending.Dequeue();
            _deliveredThisFrame += n;
            return n;
        }

        public void Dispose()
        {
            if (_closed) return;
            _closed = true;
            owner.OpenCaptures--;
        }
    }
}
