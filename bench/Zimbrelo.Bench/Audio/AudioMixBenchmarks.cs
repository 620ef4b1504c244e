/*
 * Measures audio mixing through whole host frames, and a spectrum read on its own. Setup installs
 * a device that throws its samples away, starts the looping sources and a very quiet listener
 * source, and steps ten frames so playback is under way before timing. BenchmarkDotNet repeats
 * this for each value of Sources.
 */
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Bench.Audio;

/// <summary>One game frame of mixing with the sources a busy runner scene has, and one spectrum read of the microphone listener.</summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    private sealed class DiscardDevice : IAudioDevice
    {
        public float Last;
        public bool WantsSamples => true;
        /// <summary>
        /// Keeping one sample is the only work done per buffer, so the device adds next to nothing
        /// to the mix; the span must not be empty.
        /// </summary>
        public void Submit(ReadOnlySpan<float> stereo) => Last = stereo[^1];
        public void Dispose() { }
    }

    private GameHost _host = null!;
    private AudioSource _listener = null!;
    private AudioClip _click = null!;
    private readonly float[] _spectrum = new float[1024];

    [Params(4, 16)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        AudioSystem.Get(_host).Device = new DiscardDevice();
        var music = Clip("music", 44100 * 4, 2, 44100);
        var ambience = Clip("ambience", 22050 * 4, 1, 22050);
        _click = Clip("click", 4410, 1, 44100);
        for (var i = 0; i < Sources; i++)
        {
            var s = new GameObject("S" + i).AddComponent<AudioSource>();
            s.clip = i % 2 == 0 ? music : ambience;
            s.loop = true;
            s.volume = 0.2f;
            // Clip and pitch alternate on different periods, so even four sources cover each
            // pairing: music at 1.1, ambience at 1, music at 1, ambience at 1.1.
            s.pitch = i % 3 == 0 ? 1.1f : 1f;
            s.Play();
        }
        _listener = new GameObject("Mic").AddComponent<AudioSource>();
        _listener.clip = music;
        _listener.loop = true;
        _listener.volume = 0.001f;
        _listener.Play();
        _host.StepFrames(10);
    }

    private static AudioClip Clip(string name, int frames, int channels, int rate)
    {
        var c = AudioClip.Create(name, frames, channels, rate);
        var d = new float[frames * channels];
        for (var i = 0; i < d.Length; i++) d[i] = MathF.Sin(i * 0.01f) * 0.5f;
        c.SetData(d, 0);
        return c;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame with mixing")]
    public void MixFrame()
    {
        // The click lasts 4410 / 44100 = 0.1 s and one is started every frame.
        _listener.PlayOneShot(_click, 0.5f);
        _host.Step();
    }

    [Benchmark(Description = "spectrum 1024, Blackman-Harris")]
    public float Spectrum()
    {
        _listener.GetSpectrumData(_spectrum, 0, FFTWindow.BlackmanHarris);
        // Returning a bin gives the benchmark a result to consume.
        return _spectrum[4];
    }
}
