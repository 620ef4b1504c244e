/*
 * Turns float stereo sound into 16-bit PCM, streamed to disk as it arrives. The constructor writes
 * a 44-byte header with a zero data size, Write converts and appends samples while counting their
 * bytes, and Finish returns to the start to write the header again with the real count. Finish has
 * to be the last call, because it also closes the file.
 */
namespace Zimbrelo.Desktop.Capture;

/// <summary>A 16-bit stereo 44100 Hz WAV file written as the sound comes; the header's sizes are filled in at the end.</summary>
internal sealed class WavWriter : IDisposable
{
    private const int Rate = 44100;
    private readonly FileStream _file;
    private readonly BufferedStream _out;
    private byte[] _scratch = new byte[8192];
    private long _dataBytes;

    public WavWriter(string path)
    {
        _file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read);
        _out = new BufferedStream(_file, 256 * 1024);
        _out.Write(Header(0));
    }

    /// <summary>
    /// One sample here is a left and right pair, 4 bytes.
    /// </summary>
    public long samples => _dataBytes / 4;

    public void Write(ReadOnlySpan<float> stereo)
    {
        var bytes = stereo.Length * 2;
        if (_scratch.Length < bytes) _scratch = new byte[bytes * 2];
        for (var i = 0; i < stereo.Length; i++)
        {
            // 1.0 becomes 32767, stored low byte first as FF 7F; 1.5 gives 49150 and is clamped to
            // 32767, where a bare cast would wrap to a negative value.
            var v = (short)Math.Clamp((int)MathF.Round(stereo[i] * 32767f), short.MinValue, short.MaxValue);
            _scratch[2 * i] = (byte)v;
            _scratch[2 * i + 1] = (byte)(v >> 8);
        }
        _out.Write(_scratch, 0, bytes);
        _dataBytes += bytes;
    }

    /// <summary>Fills in the sizes and closes the file.</summary>
    public void Finish()
    {
        // Buffered sound must reach the file before the position moves, or it would land on the
        // header.
        _out.Flush();
        _file.Position = 0;
        _file.Write(Header(_dataBytes));
        _file.Flush(true);
        Dispose();
    }

    private static byte[] Header(long dataBytes)
    {
        var h = new byte[44];
        // The cap keeps 36 + data within 32 bits.
        var data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        void U32(int at, uint v) => BitConverter.TryWriteBytes(h.AsSpan(at), v);
        void U16(int at, ushort v) => BitConverter.TryWriteBytes(h.AsSpan(at), v);
        "RIFF"u8.CopyTo(h);
        U32(4, 36 + data);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        U32(16, 16);
        U16(20, 1);
        U16(22, 2);
        U32(24, Rate);
        U32(28, Rate * 4);
        U16(32, 4);
        U16(34, 16);
        "data"u8.CopyTo(h.AsSpan(36));
        U32(40, data);
        return h;
    }

    public void Dispose()
    {
        _out.Dispose();
        _file.Dispose();
    }
}
