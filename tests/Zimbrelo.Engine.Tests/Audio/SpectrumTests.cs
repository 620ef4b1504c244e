/*
 * Plays known sines through a source and reads them back with GetSpectrumData, checking the bin,
 * the level, silence and the sizes accepted. The host has to be stepped after Play so that the
 * playback position moves into the clip before the spectrum is read.
 */
using Zimbrelo.Engine.Audio;
using static Zimbrelo.Engine.Tests.Audio.AudioTestKit;

namespace Zimbrelo.Engine.Tests.Audio;

public class SpectrumTests
{
    /// <summary>
    /// Index of the largest value; on a tie the lowest index wins, so an all-zero spectrum gives 0.
    /// </summary>
    private static int Peak(float[] s)
    {
        var best = 0;
        for (var i = 1; i < s.Length; i++) if (s[i] > s[best]) best = i;
        return best;
    }

    [Theory]
    [InlineData(100.0)]
    [InlineData(120.0)]
    [InlineData(440.0)]
    [InlineData(1000.0)]
    [InlineData(5000.0)]
    public void A_sine_peaks_in_the_bin_whose_range_holds_its_frequency(double hz)
    {
        using var host = NewHost();
        var s = NewSource();
        s.clip = SineClip(hz, 1.0);
        s.loop = true;
        s.Play();
        host.StepFrames(10);
        var spectrum = new float[1024];
        s.GetSpectrumData(spectrum, 0, FFTWindow.BlackmanHarris);
        var nyquist = AudioSettings.outputSampleRate / 2;
        // Rounds down to the bin that contains the frequency: with a Nyquist frequency of 22050,
        // 100 Hz gives 4.64 and so bin 4, and 5000 Hz gives 232.2 and so bin 232.
        Assert.Equal((int)Math.Floor(hz * 1024 / nyquist), Peak(spectrum));
    }

    [Fact]
    public void The_spectrum_scales_with_volume_and_is_silent_when_stopped()
    {
        using var host = NewHost();
        var s = NewSource();
        s.clip = SineClip(100, 1.0);
        s.loop = true;
        s.Play();
        host.StepFrames(10);
        var full = new float[1024];
        s.GetSpectrumData(full, 0, FFTWindow.BlackmanHarris);
        // No step runs between the change and the next read, so the spectrum must use the volume
        // of the moment it is read, on the same stretch of the clip.
        s.volume = 0.001f;
        var quiet = new float[1024];
        s.GetSpectrumData(quiet, 0, FFTWindow.BlackmanHarris);
        Assert.Equal(full[4] * 0.001f, quiet[4], 7);
        // A 0.5 sine, Blackman-Harris window: about 0.5 / 2 * 0.36 at the peak.
        Assert.InRange(full[4], 0.06f, 0.1f);
        s.Stop();
        var none = new float[1024];
        s.GetSpectrumData(none, 0, FFTWindow.BlackmanHarris);
        Assert.All(none, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_clip_that_has_not_reached_the_sine_yet_shows_no_energy()
    {
        using var host = NewHost();
        // Silence first, the tone only from the second half.
        var frames = Rate;
        var data = new float[frames];
        Array.Copy(Sine(440, frames / 2), 0, data, frames / 2, frames / 2);
        var clip = AudioClip.Create("late", frames, 1, Rate);
        clip.SetData(data, 0);
        var s = NewSource();
        s.clip = clip;
        s.Play();
        // Ten frames play 7350 samples, well inside the silent first 22050. Forty more reach
        // 36750, inside the tone, where 440 Hz falls in bin 20.
        host.StepFrames(10);
        var spectrum = new float[1024];
        s.GetSpectrumData(spectrum, 0, FFTWindow.BlackmanHarris);
        Assert.True(spectrum.Max() < 1e-6f);
        host.StepFrames(40);
        s.GetSpectrumData(spectrum, 0, FFTWindow.BlackmanHarris);
        Assert.Equal(20, Peak(spectrum));
    }

    /// <summary>
    /// 1000 is no power of two; 32 and 16384 are, and are refused for being too small and too
    /// large.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(32)]
    [InlineData(16384)]
    public void Spectrum_sizes_that_are_not_powers_of_two_in_range_are_refused(int n)
    {
        using var host = NewHost();
        var s = NewSource();
        Assert.Throws<ArgumentException>(() => s.GetSpectrumData(new float[n], 0, FFTWindow.BlackmanHarris));
    }
}
