/*
 * Builds WAVE files in memory, sound and damaged, and checks what the decoder makes of them. Wav
 * writes the header fields just as given, so the same helper yields valid files and ones with
 * impossible values. Decoded clips are read back through GetData and compared with the expected
 * samples, while damaged files go through AudioResources.Decode and must raise
 * InvalidDataException.
 */
using System.Buffers.Binary;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Engine.Tests.Audio;

public class WavDecoderTests
{
    /// <summary>A WAVE file with any format fields, an extra chunk before the data and the given raw sample bytes.</summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool extraChunk = true)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, which is filled in at offset 4 once the whole length is
        // known.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // An odd-sized chunk: readers must skip its pad byte.
            w.Write("LIST"u8);
            // The size counts three bytes and leaves out the fourth, the pad. A reader that trusts
            // the size alone would look for "fmt " one byte too early.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 16-bit mono at 8000 Hz gives 16000 and 2.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Raw little-endian bytes beside the floats they must become. 8-bit samples are unsigned
    /// around 128, so 255 gives 127 / 128; the 24-bit 0xC00000 is -4194304, which over 8388608
    /// gives -0.5. In float files NaN turns into 0 and 4 is clamped to 1.
    /// </summary>
    public static TheoryData<string, int, int, byte[], float[]> Formats => new()
    {
        { "8-bit", 1, 8, [0, 128, 255], [-1f, 0f, 127f / 128f] },
        { "16-bit", 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x3F], [-1f, 0f, 0x3FFF / 32768f] },
        { "24-bit", 1, 24, [0x00, 0x00, 0xC0, 0xFF, 0xFF, 0x3F], [-0.5f, 0x3FFFFF / 8388608f] },
        { "float", 3, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f), .. BitConverter.GetBytes(float.NaN), .. BitConverter.GetBytes(4f)], [0.25f, -0.75f, 0f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Sample_formats_decode_to_floats_within_full_scale(string label, int format, int bits, byte[] raw, float[] expected)
    {
        var clip = WavDecoder.Decode(Wav(format, 1, 8000, bits, raw), label);
        Assert.Equal(expected.Length, clip.samples);
        var got = new float[expected.Length];
        clip.GetData(got, 0);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], got[i], 6);
    }

    [Fact]
    public void A_generated_stereo_file_round_trips_through_16_bits()
    {
        var samples = new float[2 * 441];
        for (var i = 0; i < 441; i++)
        {
            // Samples are interleaved, left then right; the right channel is inverted and halved
            // so that swapped channels would be noticed.
            samples[2 * i] = MathF.Sin(i * 0.1f) * 0.9f;
            samples[2 * i + 1] = -samples[2 * i] * 0.5f;
        }
        var clip = WavDecoder.Decode(WavDecoder.Encode16(samples, 2, 44100), "tone");
        Assert.Equal((2, 441, 44100), (clip.channels, clip.samples, clip.frequency));
        Assert.Equal(0.01f, clip.length, 5);
        var back = new float[samples.Length];
        clip.GetData(back, 0);
        // The tolerance is one 16-bit step.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back[i], 1f / 32768);
    }

    [Fact]
    public void A_truncated_data_chunk_keeps_the_whole_frames_it_has()
    {
        // Ten stereo frames of 4 bytes make 40 bytes. Cutting 6 leaves 34, which is 8 whole frames
        // and 2 spare bytes, while the header still claims 40.
        var bytes = Wav(1, 2, 8000, 16, new byte[4 * 10]);
        var clip = WavDecoder.Decode(bytes.AsSpan(0, bytes.Length - 6), "cut");
        Assert.Equal(8, clip.samples);
    }

    /// <summary>
    /// Apart from the broken headers, each case spoils one thing in an otherwise regular file: the
    /// format code, the channel count, the rate or the amount of data.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not RIFF", "RIFX\0\0\0\0WAVEfmt "u8.ToArray() },
        { "empty", [] },
        { "no chunks", "RIFF\0\0\0\0WAVE"u8.ToArray() },
        { "ADPCM", Wav(2, 1, 8000, 4, new byte[16]) },
        { "no channels", Wav(1, 0, 8000, 16, new byte[16]) },
        { "silly rate", Wav(1, 1, 12, 16, new byte[16]) },
        { "no samples", Wav(1, 1, 8000, 16, []) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_files_are_refused_with_a_reason(string label, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioResources.Decode(bytes, label));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
