using System.Text.Json;

namespace Zimbrelo.Server;

/// <summary>Reads a request's JSON body with a size cap that holds while reading, whatever Content-Length says.</summary>
public static class JsonBody
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web) { MaxDepth = 8 };

    /// <summary>The body, or an error result (413 too large, 400 not the expected JSON).</summary>
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpContext ctx, int maxBytes) where T : class
    {
        var bytes = await ReadBytesAsync(ctx, maxBytes);
        if (bytes is null) return (null, Results.Problem($"the body is larger than {maxBytes} bytes", statusCode: 413));
        try
        {
            var value = JsonSerializer.Deserialize<T>(bytes, Options);
            return value is null ? (null, Results.Problem("expected a JSON object", statusCode: 400)) : (value, null);
        }
        catch (JsonException)
        {
            return (null, Results.Problem("the body is not the expected JSON", statusCode: 400));
        }
    }

    /// <summary>The body's bytes, or null as soon as it is seen to exceed <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]?> ReadBytesAsync(HttpContext ctx, int maxBytes)
    {
        if (ctx.Request.ContentLength > maxBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
