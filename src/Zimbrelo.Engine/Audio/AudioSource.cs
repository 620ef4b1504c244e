namespace Zimbrelo.Engine.Audio;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, optionally looping) and any number of
/// overlapping one-shots. Advanced by the audio system once per frame after LateUpdate on the unscaled clock,
/// so a time scale of 0 does not stop it; game code pauses its own sounds where it needs to.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const int MaxOneShots = 32;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private AudioVoice _main = new();
    private List<AudioVoice> _shots = new(4);
    private List<AudioVoice> _pool = new(4);
    private bool _paused;
    private double _startPosition;
    private AudioSystem? _system;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            // A new clip starts from its beginning; what was playing stops.
            _main.Reset();
            _startPosition = 0;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0..3 (1 is normal; the pitch rises with it).</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool loop { get; set; }

    /// <summary>Whether the main clip starts when the source is enabled; off for sources made in code.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>The group whose volume scales this source; null: the listener's default group.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>A muted source keeps playing silently.</summary>
    public bool mute { get; set; }

    /// <summary>Kept for scene data; every sound is heard flat (2D).</summary>
    public float spatialBlend { get; set; }

    /// <summary>True while the main clip or a one-shot plays (also while a delayed start waits); false when paused or disabled.</summary>
    public bool isPlaying => !_paused && isActiveAndEnabled && (_main.active || _shots.Count > 0);

    /// <summary>How many one-shots are sounding now, oldest first (for the dump and for checks of who played what).</summary>
    public int oneShotCount => _shots.Count;

    /// <summary>The clip of the <paramref name="index"/>-th sounding one-shot, oldest first.</summary>
    public AudioClip GetOneShotClip(int index) => _shots[index].clip!;

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get
        {
            if (_clip is null) return 0f;
            return (float)((_main.active ? _main.position : _startPosition) / _clip.frequency);
        }
        set
        {
            if (_clip is null) return;
            var frames = Math.Clamp((double)(float.IsNaN(value) ? 0f : value) * _clip.frequency, 0, _clip.samples - 1);
            if (_main.active) _main.position = frames;
            else _startPosition = frames;
        }
    }

    /// <summary>The playhead of the main clip in its own frames.</summary>
    public int timeSamples
    {
        get => (int)(_main.active ? _main.position : _startPosition);
        set
        {
            if (_clip is null) return;
            var frames = Math.Clamp(value, 0, _clip.samples - 1);
            if (_main.active) _main.position = frames;
            else _startPosition = frames;
        }
    }

    /// <summary>Starts the main clip from its start (or from <see cref="time"/> when it was set while stopped).</summary>
    public void Play() => PlayAfter(0);

    /// <summary>Starts the main clip after <paramref name="delay"/> seconds; it counts as playing while it waits.</summary>
    public void PlayDelayed(float delay) => PlayAfter(float.IsNaN(delay) ? 0 : Math.Max(0f, delay));

    /// <summary>Plays a clip once over whatever the source plays, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        if (!CanPlay()) return;
        if (_shots.Count >= MaxOneShots)
        {
            // The oldest gives way, so a burst of clicks cannot grow the list without end.
            Recycle(_shots[0]);
            _shots.RemoveAt(0);
        }
        var v = _pool.Count > 0 ? TakeFromPool() : new AudioVoice();
        v.clip = oneShot;
        v.position = 0;
        v.delayFrames = 0;
        v.volumeScale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        v.active = true;
        _shots.Add(v);
        _paused = false;
    }

    public void Stop()
    {
        _main.Reset();
        _startPosition = 0;
        foreach (var v in _shots) Recycle(v);
        _shots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        if (_main.active || _shots.Count > 0) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>
    /// Fills <paramref name="samples"/> (a power of two, 64..8192 values) with the amplitude spectrum of what this
    /// source plays now on <paramref name="channel"/>, volume included. Bin k covers frequencies
    /// k..k+1 times (output rate / 2) / samples.Length.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FFTWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var n = samples.Length;
        if (n < 64 || n > 8192 || (n & (n - 1)) != 0)
            throw new ArgumentException("the spectrum needs a power of two of 64 to 8192 values", nameof(samples));
        var analyzer = System.Spectrum;
        var input = analyzer.Input(2 * n);
        input.Clear();
        if (isPlaying && !mute)
        {
            var g = _volume;
            _main.ReadRecent(input, channel, loop, Step(_main.clip), g);
            foreach (var v in _shots) v.ReadRecent(input, channel, false, Step(v.clip), g * v.volumeScale);
        }
        analyzer.Transform(2 * n, window, samples);
    }

    private AudioSystem System => _system ??= AudioSystem.Get(host ?? GameHost.Current);

    private void PlayAfter(float delay)
    {
        if (_clip is null || !CanPlay()) return;
        _main.clip = _clip;
        _main.position = _startPosition;
        _startPosition = 0;
        _main.volumeScale = 1f;
        _main.delayFrames = (long)Math.Round(delay * (double)AudioSettings.OutputSampleRate);
        _main.active = true;
        _paused = false;
    }

    private bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        (host ?? GameHost.CurrentOrNull)?.Log.Warning($"cannot play a disabled audio source on '{name}'");
        return false;
    }

    private double Step(AudioClip? c) => c is null ? 0 : _pitch * c.frequency / (double)AudioSettings.OutputSampleRate;

    /// <summary>Advances every sound of this source by one frame's output frames, mixing into <paramref name="mix"/> when given.</summary>
    internal void Advance(int frames, Span<float> mix)
    {
        if (_paused || !isActiveAndEnabled) return;
        // The group scales what is heard; the spectrum leaves it out, so what the game reads of a sound never
        // hangs on the player's volume settings.
        var gain = mute ? 0f : _volume * (outputAudioMixerGroup ?? System.DefaultGroup).volume;
        if (_main.active) _main.Render(frames, loop, Step(_main.clip), gain * _main.volumeScale, mix);
        for (var i = _shots.Count - 1; i >= 0; i--)
        {
            var v = _shots[i];
            v.Render(frames, false, Step(v.clip), gain * v.volumeScale, mix);
            if (!v.active)
            {
                _shots.RemoveAt(i);
                Recycle(v);
            }
        }
    }

    private AudioVoice TakeFromPool()
    {
        var v = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        return v;
    }

    private void Recycle(AudioVoice v)
    {
        v.Reset();
        _pool.Add(v);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    // A disabled or inactive source falls silent and forgets where it was.
    protected internal override void OnDisable() => Stop();

    internal override void OnAttached()
    {
        base.OnAttached();
        _system = AudioSystem.Get(host!);
        _system.Add(this);
    }

    internal override void OnDestroyedInternal()
    {
        Stop();
        _system?.Remove(this);
        base.OnDestroyedInternal();
    }

    internal override void OnCloned(Dictionary<EngineObject, EngineObject> map)
    {
        // A copy shares settings, not playback: it starts stopped, with voices of its own.
        _main = new AudioVoice();
        _shots = new List<AudioVoice>(4);
        _pool = new List<AudioVoice>(4);
        _paused = false;
        _startPosition = 0;
        _system = null;
        base.OnCloned(map);
    }
}
