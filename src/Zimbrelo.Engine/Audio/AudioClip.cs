namespace Zimbrelo.Engine.Audio;

/// <summary>
/// Sound data played by audio sources: interleaved float samples at its own rate and channel count. Loaded by
/// resource path (the same object for the same path), made in code with <see cref="Create(string, int, int, int)"/>,
/// filled by the microphone as it records, or made in the background (<see cref="loadState"/> says when it is there).
/// </summary>
public sealed class AudioClip
{
    internal float[] data;
    private Task<float[]>? _loading;
    private AudioDataLoadState _state = AudioDataLoadState.Loaded;

    private AudioClip(string name, float[] data, int frames, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>The clip's label; the game renames loaded clips to tag them.</summary>
    public string name { get; set; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Check(lengthSamples, channels, frequency);
        return new AudioClip(name ?? "", new float[checked(lengthSamples * channels)], lengthSamples, channels, frequency);
    }

    private static void Check(int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "a clip needs at least one sample");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 to 8 channels");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "1000 to 384000 Hz");
        _ = checked(lengthSamples * channels);
    }

    /// <summary>Wraps decoded interleaved samples without copying them (decoders).</summary>
    internal static AudioClip FromInterleaved(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels < 1 || interleaved.Length < channels || interleaved.Length % channels != 0)
            throw new InvalidDataException("the sound has no complete sample frames");
        return new AudioClip(name, interleaved, interleaved.Length / channels, channels, frequency);
    }

    /// <summary>
    /// A clip of a known length whose samples are still being made by <paramref name="samples"/> (on another thread):
    /// a source can play it at once and is silent, its playhead held at the start, until they arrive. Samples that
    /// fail or do not fill the clip leave it silent for good (<see cref="AudioDataLoadState.Failed"/>).
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, Task<float[]> samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(lengthSamples, channels, frequency);
        return new AudioClip(name ?? "", [], lengthSamples, channels, frequency)
        {
            _loading = samples,
            _state = AudioDataLoadState.Loading,
        };
    }

    /// <summary>Whether the samples are there; a clip made in the background takes them in when it is asked.</summary>
    public AudioDataLoadState loadState
    {
        get
        {
            TakeLoaded();
            return _state;
        }
    }

    /// <summary>True once there are samples to play (or a failed load's silence); the mixer asks before reading <see cref="data"/>.</summary>
    internal bool ready => _loading is null || TakeLoaded();

    // Runs on the thread that plays the clip, so the samples change hands there and nowhere else.
    private bool TakeLoaded()
    {
        if (_loading is not { IsCompleted: true } task) return _loading is null;
        _loading = null;
        if (task.IsCompletedSuccessfully && task.Result is { } made && made.Length == samples * channels)
        {
            data = made;
            _state = AudioDataLoadState.Loaded;
        }
        else
        {
            data = new float[samples * channels];
            _state = AudioDataLoadState.Failed;
        }
        return true;
    }

    /// <summary>Copies interleaved samples into the clip from frame <paramref name="offsetSamples"/> on, wrapping at the end.</summary>
    public bool SetData(float[] values, int offsetSamples) => SetData(values.AsSpan(), offsetSamples);

    public bool SetData(ReadOnlySpan<float> values, int offsetSamples)
    {
        if (!ready) return false;
        if (offsetSamples < 0 || offsetSamples >= samples) return false;
        var total = data.Length;
        var start = offsetSamples * channels;
        var n = Math.Min(values.Length, total);
        var first = Math.Min(n, total - start);
        values[..first].CopyTo(data.AsSpan(start));
        if (n > first) values.Slice(first, n - first).CopyTo(data);
        return true;
    }

    /// <summary>Copies interleaved samples out of the clip from frame <paramref name="offsetSamples"/> on, wrapping at the end.</summary>
    public bool GetData(float[] values, int offsetSamples) => GetData(values.AsSpan(), offsetSamples);

    public bool GetData(Span<float> values, int offsetSamples)
    {
        if (!ready) return false;
        if (offsetSamples < 0 || offsetSamples >= samples) return false;
        var total = data.Length;
        var start = offsetSamples * channels;
        var n = Math.Min(values.Length, total);
        var first = Math.Min(n, total - start);
        data.AsSpan(start, first).CopyTo(values);
        if (n > first) data.AsSpan(0, n - first).CopyTo(values[first..]);
        return true;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
