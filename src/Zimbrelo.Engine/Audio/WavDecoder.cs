/*
 * Converts between WAVE files and interleaved float samples. Decode walks the chunks after the
 * RIFF header, remembers the format chunk and passes the first data chunk to Convert, which checks
 * the format and scales the samples into a clip. Unusable input ends in InvalidDataException.
 * Encode16 goes the other way and writes a plain 44-byte header followed by 16-bit samples.
 */
using System.Buffers.Binary;

namespace Zimbrelo.Engine.Audio;

/// <summary>Decodes RIFF WAVE sound files (8-, 16-, 24- and 32-bit PCM, 32- and 64-bit float) when clips are loaded.</summary>
public static class WavDecoder
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    /// <summary>
    /// Bytes 4 to 7 hold the RIFF size, which is not compared with the real length.
    /// </summary>
    public static bool LooksLikeWav(ReadOnlySpan<byte> bytes)
        => bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Decodes a whole file; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (!LooksLikeWav(bytes)) throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        // The first chunk follows the 12-byte RIFF header; each chunk starts with a 4-byte id and
        // a 4-byte size.
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            // Capped at the bytes that are left, so a cut-off data chunk still decodes as far as
            // it goes. Comparing as uint also keeps a size above int.MaxValue from turning
            // negative in the cast.
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("the format chunk is too short");
                var f = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Read as signed: a rate above int.MaxValue turns negative and fails the range
                // check in Convert.
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format is the first two bytes of the sub-format GUID.
                    if (available < 26) throw new InvalidDataException("the extensible format chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The samples are converted as soon as they are met, so the format has to be known
                // by then.
                if (!haveFormat) throw new InvalidDataException("the sound data comes before its format");
                return Convert(bytes.Slice(body, available), format, channels, rate, bits, name);
            }
            // Chunks are padded to an even size.
            var next = (long)body + size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "the file has no sound data" : "the file has no format chunk");
    }

    private static AudioClip Convert(ReadOnlySpan<byte> raw, int format, int channels, int rate, int bits, string name)
    {
        if (channels is < 1 or > 8) throw new InvalidDataException($"unsupported channel count {channels}");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"unsupported sample rate {rate}");
        var bytesPer = bits / 8;
        var supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        // Must come before the division below: it rejects bit depths under 8, for which bytesPer
        // would be 0.
        if (!supported) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and leave 2 bytes unused.
        var frames = raw.Length / (bytesPer * channels);
        if (frames == 0) throw new InvalidDataException("the sound data is empty");
        var outSamples = new float[frames * channels];
        for (var i = 0; i < outSamples.Length; i++)
        {
            var s = raw.Slice(i * bytesPer, bytesPer);
            // Integer samples are divided by half their range, giving -1 up to just under 1. 8-bit
            // data is unsigned around 128, so 0 becomes -1 and 128 becomes 0. For 24 bits,
            // shifting left and back right by 8 copies the sign bit down, so FF FF FF reads as -1
            // and not 16777215.
            outSamples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => Sanitize(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Sanitize((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return AudioClip.FromInterleaved(name, outSamples, channels, rate);
    }

    // A NaN or a huge value in a float file would poison the whole mix.
    private static float Sanitize(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Builds a 16-bit PCM WAVE file (tests, generated sounds written to disk).</summary>
    public static byte[] Encode16(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        var dataBytes = interleaved.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own id and size field, so it is the file length minus 8.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), FormatPcm);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second; the next field is bytes per frame. Both count 2 bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        // Scaling by 32768 matches the decoder, so 0.5 is stored as 16384 and reads back as 0.5.
        // The clamp is needed because 1.0 would give 32768, one more than a short can hold.
        for (var i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Clamp(Math.Round(interleaved[i] * 32768.0), -32768, 32767));
        return b;
    }
}
