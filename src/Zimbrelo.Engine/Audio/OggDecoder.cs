/*
 * Turns a whole Ogg Vorbis file in memory into an AudioClip. Decode checks the signature, reads
 * chunks into a growing interleaved buffer, trims it to the exact sample count and hands it to the
 * clip. The exception types a damaged stream is expected to raise are turned into
 * InvalidDataException, so a caller has one type to catch.
 */
using NVorbis;

namespace Zimbrelo.Engine.Audio;

/// <summary>Decodes Ogg Vorbis sound files when clips are loaded (through the managed NVorbis decoder).</summary>
public static class OggDecoder
{
    public static bool LooksLikeOgg(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8);

    /// <summary>Decodes a whole file; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static AudioClip Decode(byte[] bytes, string name)
    {
        if (!LooksLikeOgg(bytes)) throw new InvalidDataException("not an Ogg file");
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is < 1 or > 8 || rate is < 1000 or > 384000)
                throw new InvalidDataException($"unsupported Vorbis stream ({channels} channels, {rate} Hz)");
            // The total is only a hint in damaged files; read until the decoder stops.
            var hint = reader.TotalSamples > 0 && reader.TotalSamples < 50_000_000 ? reader.TotalSamples * channels : rate * channels;
            // The hint is below 50,000,000 * 8 channels, so it fits an int. A missing or absurd
            // total starts with room for one second.
            var buffer = new float[Math.Max(channels, (int)hint)];
            var filled = 0;
            var chunk = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                // At least doubling the buffer keeps the number of copies low when the hint was
                // too small.
                if (filled + read > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, filled + read));
                Array.Copy(chunk, 0, buffer, filled, read);
                filled += read;
            }
            // Drops an incomplete last frame: 7 stereo samples become 6.
            filled -= filled % channels;
            if (filled == 0) throw new InvalidDataException("the Vorbis stream has no samples");
            if (filled != buffer.Length) Array.Resize(ref buffer, filled);
            // NaN and infinities become silence, since they would spread through any later mixing.
            for (var i = 0; i < buffer.Length; i++)
                if (!float.IsFinite(buffer[i])) buffer[i] = 0f;
            return AudioClip.FromInterleaved(name, buffer, channels, rate);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException)
        {
            throw new InvalidDataException($"damaged Vorbis stream: {e.Message}", e);
        }
    }
}
