using System.Buffers;
using Zimbrelo.Engine;

namespace Zimbrelo.Game.Levels;

/// <summary>Reads and writes block files, the stored form of a <see cref="TrafficBlock"/> layout.</summary>
public static class BlockFile
{
    /// <summary>Most cells a layout may hold; the editor writes 12.</summary>
    public const int MaxElements = 1024;

    /// <summary>Largest block file read from a stream; real ones are a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Decodes a layout from the bytes of a whole block file.</summary>
    /// <exception cref="BlockFileException">The bytes are not a block file.</exception>
    public static TrafficBlock Read(ReadOnlySpan<byte> data) => BlockFileReader.Decode(data);

    /// <summary>Decodes a layout from the rest of <paramref name="stream"/>, which must end with the file.</summary>
    /// <exception cref="BlockFileException">The bytes are not a block file, or longer than <see cref="MaxFileBytes"/>.</exception>
    public static TrafficBlock Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream is MemoryStream memory && memory.TryGetBuffer(out ArraySegment<byte> buffer))
        {
            int start = (int)memory.Position;
            int length = (int)memory.Length - start;
            if (length > MaxFileBytes)
            {
                throw new BlockFileException($"more than {MaxFileBytes} bytes", MaxFileBytes);
            }

            memory.Position = memory.Length;
            return Read(buffer.AsSpan(start, length));
        }

        byte[] rented = ArrayPool<byte>.Shared.Rent(4096);
        try
        {
            int used = 0;
            while (true)
            {
                if (used == rented.Length)
                {
                    if (used > MaxFileBytes)
                    {
                        throw new BlockFileException($"more than {MaxFileBytes} bytes", MaxFileBytes);
                    }

                    byte[] bigger = ArrayPool<byte>.Shared.Rent(used * 2);
                    Buffer.BlockCopy(rented, 0, bigger, 0, used);
                    ArrayPool<byte>.Shared.Return(rented);
                    rented = bigger;
                }

                int n = stream.Read(rented, used, rented.Length - used);
                if (n == 0)
                {
                    break;
                }

                used += n;
            }

            if (used > MaxFileBytes)
            {
                throw new BlockFileException($"more than {MaxFileBytes} bytes", MaxFileBytes);
            }

            return Read(rented.AsSpan(0, used));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Reads the block file at <paramref name="path"/>; a pipe, a device or a file over the cap is refused unread.</summary>
    /// <exception cref="BlockFileException">The file is not a block file.</exception>
    /// <exception cref="IOException">The file cannot be read, or is not a regular file (<see cref="OutsideFileException"/>).</exception>
    public static TrafficBlock ReadFile(string path) => Read(OutsideFile.ReadAllBytes(path, MaxFileBytes));

    /// <summary>Encodes <paramref name="block"/> as the bytes of a block file.</summary>
    /// <exception cref="ArgumentException">An orange pattern is not 4 × 3, or there are more than <see cref="MaxElements"/> cells.</exception>
    public static byte[] Write(TrafficBlock block)
    {
        using var memory = new MemoryStream(512);
        BlockFileWriter.Encode(block, memory);
        return memory.ToArray();
    }

    /// <summary>Encodes <paramref name="block"/> onto <paramref name="stream"/>.</summary>
    public static void Write(TrafficBlock block, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        BlockFileWriter.Encode(block, stream);
    }
}
