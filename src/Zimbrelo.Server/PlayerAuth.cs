using System.Buffers.Text;
using System.Security.Cryptography;
using Dapper;

namespace Zimbrelo.Server;

/// <summary>
/// Players are an id and a per-install secret made by the game. The server keeps only the secret's SHA-256:
/// the secret is 32 random bytes, so a slow password hash would add nothing but cost. Every request of a
/// player carries both in headers and is checked against the stored hash in constant time.
/// </summary>
public static class PlayerAuth
{
    public const string IdHeader = "X-Zimbrelo-Player";
    public const string SecretHeader = "X-Zimbrelo-Secret";

    /// <summary>The player's id as the item key of the request once checked.</summary>
    public const string ItemKey = "zimbrelo.player";

    /// <summary>32 lowercase hex digits (a GUID without dashes).</summary>
    public static bool IsValidId(string? id)
    {
        if (id is not { Length: 32 }) return false;
        foreach (var c in id) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>The secret's bytes when it is 32 bytes in unpadded base64url, else null.</summary>
    public static byte[]? DecodeSecret(string? secret)
    {
        if (secret is not { Length: 43 }) return null;
        var bytes = new byte[32];
        return Base64Url.TryDecodeFromChars(secret, bytes, out var n) && n == 32 ? bytes : null;
    }

    public static byte[] Hash(byte[] secret) => SHA256.HashData(secret);

    /// <summary>The checked player id of a request, or null (the caller answers 401).</summary>
    public static async Task<string?> CheckAsync(HttpContext ctx, ServerDatabase db)
    {
        var id = ctx.Request.Headers[IdHeader].ToString();
        var secret = DecodeSecret(ctx.Request.Headers[SecretHeader].ToString());
        if (!IsValidId(id) || secret is null) return null;
        await using var c = await db.OpenAsync(ctx.RequestAborted);
        var stored = await c.ExecuteScalarAsync<byte[]?>("SELECT secret_hash FROM players WHERE id = @id", new { id });
        // An unknown id costs the same comparison as a known one.
        var expected = stored ?? new byte[32];
        var ok = CryptographicOperations.FixedTimeEquals(expected, Hash(secret)) && stored is not null;
        return ok ? id : null;
    }
}
