/*
 * Turns marked-up label text into one styled entry per character plus the bare text, in a single
 * pass from left to right. Parse walks the string and offers each bracketed run to TryTag, which
 * updates the open sizes and colours and the bold and italic counts; a character that is kept
 * takes its style from those at that moment. Nothing carries over between calls, since the stacks
 * live in Parse's own frame and both outputs are cleared first.
 */
using System.Globalization;
using System.Text;

namespace Zimbrelo.Engine.UI;

/// <summary>Reads the rich-text tags labels understand (&lt;size=N&gt;, &lt;color=#RRGGBB(AA)|name&gt;, &lt;b&gt;, &lt;i&gt;); anything else stays literal text.</summary>
internal static class RichText
{
    /// <summary>Splits text into styled characters; the plain text is what remains without tags.</summary>
    public static void Parse(string text, bool rich, List<StyledChar> into, StringBuilder plain)
    {
        into.Clear();
        plain.Clear();
        // Room for 16 open sizes and 16 open colours. The depths go on counting past that so
        // closing tags still pair up; a 17th open size is not stored, and text inside it keeps the
        // 16th.
        Span<float> sizes = stackalloc float[16];
        Span<Color> colors = stackalloc Color[16];
        int sizeDepth = 0, colorDepth = 0, boldDepth = 0, italicDepth = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (rich && ch == '<')
            {
                // This is -1 when no bracket closes, which leaves the '<' as text. A refused run
                // also gives up only its '<' and scanning goes on from the next character: in
                // "a<c<b>d" the run "c<b" is refused, then "<b>" is still read as bold.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, sizes, colors, ref sizeDepth, ref colorDepth, ref boldDepth, ref italicDepth))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            int cp = ch;
            // A surrogate pair makes one styled entry but two chars in the plain text, so indexes
            // into the two outputs drift apart after it.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                plain.Append(ch);
                ch = text[++i];
            }
            plain.Append(ch);
            into.Add(new StyledChar
            {
                codepoint = cp,
                size = sizeDepth > 0 ? sizes[Math.Min(sizeDepth, 16) - 1] : -1,
                bold = boldDepth > 0,
                italic = italicDepth > 0,
                hasColor = colorDepth > 0,
                color = colorDepth > 0 ? colors[Math.Min(colorDepth, 16) - 1] : default,
            });
        }
    }

    /// <summary>
    /// Returns false with no state changed when the tag is refused, so Parse can keep it as text. A
    /// closing tag with nothing open is still swallowed, and its count stays at 0.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, Span<float> sizes, Span<Color> colors,
        ref int sizeDepth, ref int colorDepth, ref int boldDepth, ref int italicDepth)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { boldDepth++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (boldDepth > 0) boldDepth--; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { italicDepth++; return true; }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) { if (italicDepth > 0) italicDepth--; return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (sizeDepth > 0) sizeDepth--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colorDepth > 0) colorDepth--; return true; }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[5..]);
            // The invariant culture reads "1.5" alike whatever the system's language. A size of 0
            // or 2001 is refused, so its tag stays visible in the label.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0 || size > 2000) return false;
            if (sizeDepth < 16) sizes[sizeDepth] = size;
            sizeDepth++;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[6..]);
            if (!TryColor(v, out var c)) return false;
            if (colorDepth < 16) colors[colorDepth] = c;
            colorDepth++;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of quotes, and only when both ends match; a lone opening quote stays and
    /// makes the value fail to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    public static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.white;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x)) return false;
            // Six digits get an opaque alpha: FF8000 becomes FF8000FF, which is then split into
            // bytes from red at the top to alpha at the bottom.
            if (hex.Length == 6) x = (x << 8) | 0xFF;
            c = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "red": c = new Color(1, 0, 0); return true;
            case "green": c = new Color(0, 0.5f, 0); return true;
            case "lime": c = new Color(0, 1, 0); return true;
            case "blue": c = new Color(0, 0, 1); return true;
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "yellow": c = new Color(1, 1, 0); return true;
            case "orange": c = new Color(1, 0.65f, 0); return true;
            case "cyan": case "aqua": c = new Color(0, 1, 1); return true;
            case "magenta": case "fuchsia": c = new Color(1, 0, 1); return true;
            case "purple": c = new Color(0.5f, 0, 0.5f); return true;
            case "grey": case "gray": c = new Color(0.5f, 0.5f, 0.5f); return true;
            case "brown": c = new Color(0.65f, 0.16f, 0.16f); return true;
            default: return false;
        }
    }
}
