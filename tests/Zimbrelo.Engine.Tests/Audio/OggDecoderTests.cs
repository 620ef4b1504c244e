/*
 * Decodes a short Vorbis tone, whole and cut off, and plays the whole one through a source to
 * check its pitch and the frame in which it ends.
 */
using Zimbrelo.Engine.Audio;
using static Zimbrelo.Engine.Tests.Audio.AudioTestKit;

namespace Zimbrelo.Engine.Tests.Audio;

public class OggDecoderTests
{
    [Fact]
    public void A_vorbis_file_decodes_and_plays_its_tone_at_the_output_rate()
    {
        var clip = AudioResources.Decode(OggFixture.Tone440, "tone");
        Assert.Equal((1, 22050), (clip.channels, clip.frequency));
        Assert.Equal(0.25f, clip.length, 2);

        using var host = NewHost();
        var s = NewSource();
        s.clip = clip;
        s.Play();
        host.StepFrames(9);
        Assert.True(s.isPlaying);
        var spectrum = new float[1024];
        s.GetSpectrumData(spectrum, 0, FFTWindow.BlackmanHarris);
        var peak = Array.IndexOf(spectrum, spectrum.Max());
        // The spectrum covers 0 to 22050 Hz, half the output rate, in 1024 bins: 440 * 1024 /
        // 22050 = 20.4, so bin 20. A clip played without resampling from 22050 Hz would peak an
        // octave higher.
        Assert.Equal((int)(440 * 1024 / 22050.0), peak);
        // Each frame plays 735 output frames, half as many of the clip's own.
        var lastFrame = (int)Math.Ceiling(clip.samples / (FramesPerStep / 2.0));
        // Nine frames have been played, so this stops one short of lastFrame, and the next step
        // must end the clip.
        host.StepFrames(lastFrame - 10);
        Assert.True(s.isPlaying);
        host.Step();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_cut_vorbis_file_is_refused_or_keeps_what_decodes()
    {
        var bytes = OggFixture.Tone440;
        foreach (var cut in new[] { 40, 200, bytes.Length / 2 })
        {
            try
            {
                var clip = AudioResources.Decode(bytes[..cut], "cut");
                Assert.True(clip.length < 0.25f);
            }
            catch (InvalidDataException e)
            {
                // Both outcomes pass, but another exception type fails the test.
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }
    }
}
