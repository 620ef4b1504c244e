using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game;

/// <summary>
/// On the character: listens to the microphone while he idles. When the player keeps talking (energy in the band
/// of a speaking voice, 85–150 Hz, loud in 21 checks in a row) he plays his listening animation and then answers
/// with one of his replies. Off in a fight; no microphone, no permission or the setting off: idle, and the game
/// goes on.
/// </summary>
public sealed class MicInput : Behaviour, IInspectable
{
    public const int Bins = 1024;
    public const float LowHz = 85f, HighHz = 150f;
    public const float Gain = 100_000_000f;
    public const float LoudLevel = 50f;
    public const int LoudChecks = 20;
    public const int ClipSeconds = 10, ClipRate = 44100;
    public const float StreamVolume = 0.001f;
    /// <summary>How long the first samples may take before the microphone is given up for this scene.</summary>
    public const float FirstSamplesTimeout = 2f;

    /// <summary>Plays the microphone stream, almost silent, so that its spectrum can be read.</summary>
    public AudioSource? audio_;
    public int accumulatedLevel;
    public AvatarController? controller;
    /// <summary>How many times the player was heard (dump and tests).</summary>
    public int heard;
    public float lastLevel;
    /// <summary>The player is heard right now, or Vumbo is listening to him (the icon lights).</summary>
    public bool hearing;

    private readonly float[] _spectrum = new float[Bins];
    private string? _device;
    private bool _waiting;
    private float _waited;
    private Trovelim? _trovelim;

    /// <summary>The stream runs (the small "listening" icon shows).</summary>
    public bool on => _device is not null && !_waiting && audio_ is { isPlaying: true };

    protected override void Start()
    {
        // A source of its own: the character's voice source is stopped by every action he starts.
        var stream = new GameObject("MicStream");
        stream.transform.SetParent(transform, false);
        audio_ = stream.AddComponent<AudioSource>();
        audio_.playOnAwake = false;
        _trovelim = GetComponent<Trovelim>();
        controller ??= GameObject.Find("Controller")?.GetComponent<AvatarController>();
        StartAudio();
    }

    public void StartAudio()
    {
        if (audio_ is null || _device is not null) return;
        if (Settings.Instance is { Microphone: false }) return;
        var devices = Microphone.devices;
        if (devices.Length == 0)
        {
            Debug.Log("MicInput: no microphone; Vumbo will not listen");
            return;
        }
        var clip = Microphone.Start(devices[0], true, ClipSeconds, ClipRate);
        if (clip is null) return;
        _device = devices[0];
        audio_.enabled = true;
        audio_.clip = clip;
        audio_.loop = true;
        audio_.volume = StreamVolume;
        // Played once the first samples are in; waited for in Update, never holding the frame.
        _waiting = true;
        _waited = 0f;
        ShowIcon();
    }

    public void StopAudio()
    {
        if (_device is not null) Microphone.End(_device);
        _device = null;
        _waiting = false;
        if (audio_ is not null)
        {
            audio_.Stop();
            audio_.clip = null;
            audio_.loop = false;
            audio_.enabled = false;
        }
        accumulatedLevel = 0;
        Hearing(false);
        ShowIcon();
    }

    protected override void OnDestroy() => StopAudio();

    protected override void Update()
    {
        if (_device is null || audio_ is null) return;
        if (_waiting)
        {
            if (Microphone.GetPosition(_device) > 0)
            {
                _waiting = false;
                audio_.Play();
                ShowIcon();
            }
            else if ((_waited += Time.deltaTime) > FirstSamplesTimeout)
            {
                Debug.LogWarning($"MicInput: no sound from the microphone in {FirstSamplesTimeout:0} s; Vumbo will not listen");
                StopAudio();
            }
            return;
        }
        Check();
    }

    private void Check()
    {
        if (controller is not { currentState: AvatarController.State.AvatarSpawned } || _trovelim is not { listening: false, animating: false } t)
        {
            Hearing(_trovelim is { listening: true });
            return;
        }
        lastLevel = BandVol(LowHz, HighHz) * Gain;
        Hearing(lastLevel > LoudLevel);
        if (lastLevel > LoudLevel)
        {
            if (++accumulatedLevel > LoudChecks)
            {
                t.Listening();
                // He is busy listening from now on: the idle gesture due this frame would cut it off before his
                // flags say so.
                controller.accumulatedTime = 0f;
                accumulatedLevel = 0;
                heard++;
            }
        }
        else accumulatedLevel = 0;
    }

    /// <summary>The average spectrum energy between two frequencies.</summary>
    public float BandVol(float fLow, float fHigh)
    {
        if (audio_ is null) return 0f;
        audio_.GetSpectrumData(_spectrum, 0, FFTWindow.BlackmanHarris);
        return BandAverage(_spectrum, AudioSettings.outputSampleRate, fLow, fHigh);
    }

    /// <summary>
    /// The average of the bins from <paramref name="fLow"/> to <paramref name="fHigh"/>. The top of the band is
    /// the last bin (the Nyquist frequency itself would be bin 1024, one past the end), and a zero output rate
    /// has no band at all.
    /// </summary>
    public static float BandAverage(float[] spectrum, int outputRate, float fLow, float fHigh)
    {
        var nyquist = (float)(outputRate / 2);
        if (nyquist <= 0f || spectrum.Length == 0) return 0f;
        fLow = Math.Clamp(fLow, 20f, nyquist);
        fHigh = Math.Clamp(fHigh, fLow, nyquist);
        var last = spectrum.Length - 1;
        var lo = Math.Min((int)MathF.Floor(fLow * spectrum.Length / nyquist), last);
        var hi = Math.Min((int)MathF.Floor(fHigh * spectrum.Length / nyquist), last);
        var sum = 0f;
        for (var i = lo; i <= hi; i++) sum += spectrum[i];
        return sum / (hi - lo + 1);
    }

    private void Hearing(bool now)
    {
        if (now == hearing) return;
        hearing = now;
        UIController.Instance?.AvatarMicHearing(now);
    }

    private void ShowIcon() => UIController.Instance?.avatarMicIcon?.SetActive(_device is not null && !_waiting);

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteBoolean("on", on);
        writer.WriteBoolean("enabled", enabled);
        writer.WriteNumber("accumulatedLevel", accumulatedLevel);
        writer.WriteBoolean("hearing", hearing);
        writer.WriteNumber("heard", heard);
    }
}
