using System.Buffers;

namespace Zimbrelo.Engine.Services;

/// <summary>Reads an answer's body with a size cap that holds while reading, whatever the headers claim.</summary>
public static class HttpBody
{
    /// <summary>The body's bytes, or null as soon as it is seen to exceed <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]?> ReadCappedAsync(HttpContent content, int maxBytes, CancellationToken ct)
    {
        if (content.Headers.ContentLength is long declared && declared > maxBytes) return null;
        using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var collected = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (true)
            {
                var n = await stream.ReadAsync(chunk.AsMemory(0, chunk.Length), ct).ConfigureAwait(false);
                if (n == 0) return collected.ToArray();
                if (collected.Length + n > maxBytes) return null;
                collected.Write(chunk, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }
}
