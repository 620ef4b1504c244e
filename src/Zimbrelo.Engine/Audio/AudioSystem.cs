namespace Zimbrelo.Engine.Audio;

/// <summary>
/// The host's mixer: once per frame, after LateUpdate, advances every audio source by the frame's unscaled time
/// and, when the device wants sound, mixes them to stereo at 44100 Hz and hands the result to the device.
/// Made on first use through <see cref="Get"/>.
/// </summary>
public sealed class AudioSystem : IHostSystem, IDisposable
{
    /// <summary>A third of a second: the clock never reports a longer frame.</summary>
    private const int MaxFramesPerStep = 16384;

    private readonly GameHost _host;
    private readonly List<AudioSource> _sources = new();
    private readonly float[] _mix = new float[MaxFramesPerStep * 2];
    private double _pendingFrames;
    private IAudioDevice _device = NullAudioDevice.Instance;

    private AudioSystem(GameHost host) => _host = host;

    public static AudioSystem Get(GameHost host) => host.GetSystem(static h => new AudioSystem(h));

    /// <summary>Runs after the other systems' late hooks, when every behaviour has had its say for the frame.</summary>
    public int Order => 900;

    /// <summary>The output; the null device unless a backend attached one. The system disposes the device it holds at the end.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set => _device = value ?? NullAudioDevice.Instance;
    }

    private float _master = 1f;

    /// <summary>The master volume (0..1), applied to the whole mix.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The group of the sources that name none.</summary>
    public AudioMixerGroup DefaultGroup { get; } = new("Default");

    private IAudioTap? tap_;

    /// <summary>Also hears the mix (a screen recording's sound track); the mixer mixes while one is set even without a sound device.</summary>
    public IAudioTap? Tap
    {
        get => tap_;
        set => tap_ = value;
    }

    /// <summary>Output frames mixed (or timed) in the last frame.</summary>
    public int LastFrameCount { get; private set; }

    public int SourceCount => _sources.Count;

    internal SpectrumAnalyzer Spectrum { get; } = new();

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    public void LateFrame()
    {
        // Unscaled time, so a paused game (time scale 0) still hears its menus and fades.
        _pendingFrames += _host.Clock.unscaledDeltaTime * (double)AudioSettings.OutputSampleRate;
        var frames = (int)Math.Floor(_pendingFrames + 1e-3);
        if (frames > MaxFramesPerStep) frames = MaxFramesPerStep;
        if (frames < 0) frames = 0;
        _pendingFrames -= frames;
        if (_pendingFrames < 0) _pendingFrames = 0;
        LastFrameCount = frames;

        var device = _device;
        var tap = tap_;
        var mixing = device.WantsSamples || tap is not null;
        var mix = mixing ? _mix.AsSpan(0, frames * 2) : Span<float>.Empty;
        mix.Clear();
        for (var i = 0; i < _sources.Count; i++)
        {
            try
            {
                _sources[i].Advance(frames, mix);
            }
            catch (Exception e)
            {
                _host.Log.Exception(e, "audio mixing");
            }
        }
        if (!mixing) return;
        var master = _master;
        for (var i = 0; i < mix.Length; i++)
        {
            var v = mix[i] * master;
            mix[i] = v > 1f ? 1f : v < -1f ? -1f : v;
        }
        if (device.WantsSamples) device.Submit(mix);
        tap?.Write(mix);
    }

    public void Dispose()
    {
        var d = _device;
        _device = NullAudioDevice.Instance;
        d.Dispose();
    }
}
