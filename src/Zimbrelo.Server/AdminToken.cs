using System.Security.Cryptography;
using System.Text;

namespace Zimbrelo.Server;

/// <summary>The admin side's check: "Authorization: Bearer TOKEN" against the token of the settings, in constant time.</summary>
public static class AdminToken
{
    /// <summary>True when the request carries the configured token; false when none is configured.</summary>
    public static bool Check(HttpContext ctx, string configured)
    {
        if (string.IsNullOrEmpty(configured)) return false;
        var header = ctx.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.Ordinal)) return false;
        // Hashing both first makes the comparison's length fixed, so its time says nothing about the token's length.
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(header[scheme.Length..].Trim()));
        var wanted = SHA256.HashData(Encoding.UTF8.GetBytes(configured));
        return CryptographicOperations.FixedTimeEquals(given, wanted);
    }
}
