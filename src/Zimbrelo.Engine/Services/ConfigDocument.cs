/*
 * Parses the bytes into a dictionary with case-sensitive keys, all or nothing: the first value
 * that is not a string rejects the whole document. Malformed JSON is reported through the error
 * text instead of an exception, and the text is empty on success.
 */
using System.Text.Json;

namespace Zimbrelo.Engine.Services;

/// <summary>Reads a remote-configuration document: one JSON object whose values are all strings.</summary>
public static class ConfigDocument
{
    /// <summary>
    /// Nesting beyond 4 levels makes Parse throw a JsonException and so counts as invalid JSON; a
    /// shallower nested value parses and is then refused by the string check.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The values, or null with the reason in <paramref name="error"/>.</summary>
    public static Dictionary<string, string>? TryParse(ReadOnlyMemory<byte> utf8, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"expected a JSON object, found {Describe(doc.RootElement.ValueKind)}";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    error = $"the value of \"{Shorten(p.Name)}\" is {Describe(p.Value.ValueKind)}, not a string";
                    return null;
                }
                // With duplicate names the last one wins; Add would throw an ArgumentException,
                // which the catch below does not take.
                values[p.Name] = p.Value.GetString()!;
            }
            error = "";
            return values;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({e.Message})";
            return null;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "a string",
        _ => "nothing",
    };

    /// <summary>
    /// Bounds the name's share of the error text: a 41-character name becomes its first 40
    /// characters and an ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
