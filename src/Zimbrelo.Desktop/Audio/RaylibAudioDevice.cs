using Raylib_cs;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Desktop.Audio;

/// <summary>
/// Plays the mixer's output through a raylib audio stream (stereo float, 44100 Hz). The mixer hands over one
/// game frame of sound after LateUpdate; a ring buffer keeps a little ahead of the card so that the uneven
/// frame lengths never leave the stream empty, and drops the oldest sound when the game runs far ahead.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Each of raylib's two stream buffers: 1024 frames, about 23 ms.</summary>
    public const int SubBufferFrames = 1024;

    /// <summary>Sound kept queued ahead of the stream: about 46 ms, on top of raylib's own two buffers.</summary>
    public const int LeadFrames = 2 * SubBufferFrames;

    /// <summary>Beyond this much queued sound (about 186 ms) the oldest is dropped, so latency stays bounded.</summary>
    public const int MaxQueuedFrames = 8192;

    private const int RingFrames = 32768;

    private readonly float[] _ring = new float[RingFrames * 2];
    private readonly float[] _staging = new float[SubBufferFrames * 2];
    private int _read;
    private int _count;
    private AudioStream _stream;
    private bool _playing;
    private bool _disposed;
    private readonly bool _ownsDevice;

    private RaylibAudioDevice(AudioStream stream, bool ownsDevice)
    {
        _stream = stream;
        _ownsDevice = ownsDevice;
        // Start with a short silence so the first frames have a lead to fill into.
        _count = LeadFrames;
    }

    /// <summary>Frames waiting in the ring buffer (tests and the diagnostics overlay).</summary>
    public int QueuedFrames => _count;

    /// <summary>Frames handed to raylib so far.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>Frames dropped because the game ran ahead of the card.</summary>
    public long FramesDropped { get; private set; }

    public bool WantsSamples => !_disposed;

    /// <summary>
    /// Opens the sound card through raylib; without one (raylib reports the device not ready) logs one line and
    /// returns the silent device, so the game runs on with the same timing.
    /// </summary>
    public static IAudioDevice Open(GameLog log)
    {
        var ownsDevice = false;
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                ownsDevice = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Info("audio: no sound device found, the game runs without sound");
                return NullAudioDevice.Instance;
            }
            Raylib.SetAudioStreamBufferSizeDefault(SubBufferFrames);
            var stream = Raylib.LoadAudioStream(AudioSettings.OutputSampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                log.Info("audio: the sound device refused a stream, the game runs without sound");
                if (ownsDevice) Raylib.CloseAudioDevice();
                return NullAudioDevice.Instance;
            }
            return new RaylibAudioDevice(stream, ownsDevice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"audio: no sound library ({e.Message}), the game runs without sound");
            return NullAudioDevice.Instance;
        }
    }

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (_disposed) return;
        Enqueue(stereo);
        if (_count > MaxQueuedFrames)
        {
            var drop = _count - LeadFrames;
            Skip(drop);
            FramesDropped += drop;
        }
        Pump();
    }

    private void Enqueue(ReadOnlySpan<float> stereo)
    {
        var frames = stereo.Length / 2;
        if (frames > RingFrames) { stereo = stereo[^(RingFrames * 2)..]; frames = RingFrames; }
        var free = RingFrames - _count;
        if (frames > free)
        {
            Skip(frames - free);
            FramesDropped += frames - free;
        }
        var write = (_read + _count) % RingFrames;
        var first = Math.Min(frames, RingFrames - write);
        stereo[..(first * 2)].CopyTo(_ring.AsSpan(write * 2));
        if (frames > first) stereo[(first * 2)..(frames * 2)].CopyTo(_ring);
        _count += frames;
    }

    private void Skip(int frames)
    {
        frames = Math.Min(frames, _count);
        _read = (_read + frames) % RingFrames;
        _count -= frames;
    }

    /// <summary>Refills every stream buffer raylib has finished with, while a whole buffer's worth is queued.</summary>
    private void Pump()
    {
        while (_count >= SubBufferFrames && Raylib.IsAudioStreamProcessed(_stream))
        {
            var first = Math.Min(SubBufferFrames, RingFrames - _read);
            _ring.AsSpan(_read * 2, first * 2).CopyTo(_staging);
            if (first < SubBufferFrames) _ring.AsSpan(0, (SubBufferFrames - first) * 2).CopyTo(_staging.AsSpan(first * 2));
            fixed (float* p = _staging)
                Raylib.UpdateAudioStream(_stream, p, SubBufferFrames);
            Skip(SubBufferFrames);
            FramesPlayed += SubBufferFrames;
            if (!_playing)
            {
                Raylib.PlayAudioStream(_stream);
                _playing = true;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }
}
