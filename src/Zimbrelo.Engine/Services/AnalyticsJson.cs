/*
 * Turns one event into a self-contained UTF-8 JSON object, built in a memory buffer. Parameters
 * are written in the order given, each by its kind, and the user object is left out when there are
 * no properties. The bytes carry no enclosing array, so a sender can join several with commas.
 */
using System.Text.Json;

namespace Zimbrelo.Engine.Services;

/// <summary>The JSON form of an analytics event: {"time": ISO UTC, "name": …, "params": {…}, "user": {…}}.</summary>
public static class AnalyticsJson
{
    public static byte[] Serialize(DateTime time, string name, ReadOnlySpan<AnalyticsParameter> parameters, IReadOnlyDictionary<string, string>? userProperties)
    {
        using var buffer = new MemoryStream(128);
        // This block must end before the buffer is read: disposing the writer flushes what it
        // still holds.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                // A default parameter has a null name, kind String and a null value, so it goes
                // out as an empty key with empty text.
                var key = p.Name ?? "";
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Long: w.WriteNumber(key, p.LongValue); break;
                    case AnalyticsValueKind.Double when double.IsFinite(p.DoubleValue): w.WriteNumber(key, p.DoubleValue); break;
                    // JSON has no NaN or infinity; the text keeps what was meant.
                    case AnalyticsValueKind.Double: w.WriteString(key, p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    default: w.WriteString(key, p.StringValue ?? ""); break;
                }
            }
            w.WriteEndObject();
            if (userProperties is { Count: > 0 })
            {
                w.WriteStartObject("user");
                foreach (var (k, v) in userProperties) w.WriteString(k, v);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
