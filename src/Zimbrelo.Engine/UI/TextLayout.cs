/*
 * Turns styled characters into positioned glyphs in two passes: Break splits the text into _lines
 * and sets width and height, then Place walks those lines and fills _glyphs. Build drives both,
 * and with best fit on it first runs Break repeatedly in a binary search for the largest fitting
 * size. The last Break must use the chosen size, because Place reads the lines and height it
 * leaves behind. Both passes must compute sizes and advances alike, or the glyphs would drift from
 * the measured line widths.
 */
namespace Zimbrelo.Engine.UI;

/// <summary>
/// Places the characters of a label: line breaking at spaces (or inside a word that is wider than the line),
/// per-character sizes from rich text, alignment, line spacing, truncation and best fit. Uses only the font's
/// own metrics, so a headless run breaks lines exactly like the window. Reused between rebuilds.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextGlyph> _glyphs = new();
    private readonly List<Line> _lines = new();

    /// <summary>
    /// The live list, cleared and refilled by the next Build, so a caller that needs the old glyphs
    /// must copy them.
    /// </summary>
    public IReadOnlyList<TextGlyph> glyphs => _glyphs;
    /// <summary>The label's size after best fit (the font size without it).</summary>
    public float resolvedSize { get; private set; }
    public int lineCount => _lines.Count;
    /// <summary>Width of the widest line, in canvas units.</summary>
    public float width { get; private set; }
    /// <summary>Height of all lines, in canvas units.</summary>
    public float height { get; private set; }

    internal void Build(List<StyledChar> chars, in TextSettings s)
    {
        var size = (float)s.fontSize;
        if (s.bestFit)
        {
            // best starts at the minimum, so text that fits at no size is still laid out at
            // minSize. With sizes 10 to 20, 15 is tried first, then 18 if it fits or 12 if not.
            int lo = Math.Max(1, s.minSize), hi = Math.Max(lo, s.maxSize), best = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                // Judged on every line: truncation would always make the text look as if it fitted.
                Break(chars, s, mid, truncate: false);
                // Width is tested only without wrapping, since wrapping already breaks lines at
                // the rect's width. The 0.01 absorbs float rounding.
                var fits = height <= s.rect.height + 0.01f && (s.wrap == HorizontalWrapMode.Wrap || width <= s.rect.width + 0.01f);
                if (fits) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        Break(chars, s, size, truncate: true);
        resolvedSize = size;
        Place(chars, s, size);
    }

    /// <summary>
    /// A negative size means the character has none of its own. A tagged size shrinks along with
    /// best fit: 60 in a label of font size 40 fitted at 20 becomes 30.
    /// </summary>
    private float CharSize(in StyledChar c, in TextSettings s, float baseSize)
        => c.size < 0 ? baseSize : c.size * (baseSize / Math.Max(1, s.fontSize));

    private void Break(List<StyledChar> chars, in TextSettings s, float baseSize, bool truncate)
    {
        _lines.Clear();
        var wrap = s.wrap == HorizontalWrapMode.Wrap;
        var maxW = s.rect.width;
        int lineStart = 0, lastSpace = -1;
        // lineW is the width up to the current character; widthAtSpace is the width up to and
        // including the last breakable space.
        float lineW = 0, widthAtSpace = 0;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.codepoint == '\n')
            {
                AddLine(chars, s, baseSize, lineStart, i);
                lineStart = i + 1;
                lastSpace = -1;
                lineW = 0;
                continue;
            }
            var adv = Advance(c, s, baseSize);
            var breakable = c.codepoint == ' ' && !HoldsTheMarkAfter(chars, i);
            // The test i > lineStart leaves at least one character on a line, so a rect narrower
            // than a glyph cannot produce endless empty lines.
            if (wrap && i > lineStart && lineW + adv > maxW + 0.01f)
            {
                if (breakable)
                {
                    // The overflowing space is itself the break and belongs to neither line.
                    AddLine(chars, s, baseSize, lineStart, i);
                    lineStart = i + 1;
                    lastSpace = -1;
                    lineW = 0;
                    continue;
                }
                if (lastSpace >= lineStart)
                {
                    AddLine(chars, s, baseSize, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    // What remains is the part of the word already read. With advances of 10 and a
                    // limit of 45, "aa bb" overflows at the last b: 40 - 30 leaves 10 for the
                    // first b.
                    lineW -= widthAtSpace;
                    lastSpace = -1;
                }
                else
                {
                    // No space to go back to, so the word is cut before this character, which
                    // starts the next line.
                    AddLine(chars, s, baseSize, lineStart, i);
                    lineStart = i;
                    lastSpace = -1;
                    lineW = 0;
                }
            }
            if (breakable)
            {
                lastSpace = i;
                widthAtSpace = lineW + adv;
            }
            lineW += adv;
        }
        // Runs even for empty text or after a final newline, so there is at least one line.
        AddLine(chars, s, baseSize, lineStart, chars.Count);

        var face = s.font.regular;
        float total = 0, widest = 0;
        for (var i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            l.height = l.maxSize * face.lineHeight * s.lineSpacing;
            // The first line stays even if it is taller than the rect; from the first later line
            // that does not fit, the rest is dropped.
            if (truncate && s.vwrap == VerticalWrapMode.Truncate && i > 0 && total + l.height > s.rect.height + 0.01f)
            {
                _lines.RemoveRange(i, _lines.Count - i);
                break;
            }
            total += l.height;
            widest = Math.Max(widest, l.width);
            // Line is a struct, so the height set on the copy has to be written back.
            _lines[i] = l;
        }
        width = widest;
        height = total;
    }

    /// <summary>
    /// A space before a lone closing mark ("deseja sair ?", as the game's texts write questions) is no place to
    /// break: the mark would stand alone at the start of a line.
    /// </summary>
    private static bool HoldsTheMarkAfter(List<StyledChar> chars, int space)
    {
        // In "sair ?" the space holds; in "a :b" it does not, because the mark has text attached.
        if (space + 1 >= chars.Count || chars[space + 1].codepoint is not ('?' or '!' or ':' or ';')) return false;
        return space + 2 >= chars.Count || chars[space + 2].codepoint is ' ' or '\n';
    }

    private void AddLine(List<StyledChar> chars, in TextSettings s, float baseSize, int start, int end)
    {
        float w = 0, visible = 0, maxSize = 0;
        for (var i = start; i < end; i++)
        {
            var c = chars[i];
            w += Advance(c, s, baseSize);
            // Trailing spaces stay out of the width, so they do not shift centred or right-aligned
            // lines.
            if (c.codepoint != ' ') visible = w;
            maxSize = Math.Max(maxSize, CharSize(c, s, baseSize));
        }
        // An empty line takes the base size, which gives a blank line its height.
        if (maxSize <= 0) maxSize = baseSize;
        _lines.Add(new Line { start = start, end = end, width = visible, maxSize = maxSize });
    }

    private float Advance(in StyledChar c, in TextSettings s, float baseSize)
        => s.font.Face(c.bold || s.bold).Advance(c.codepoint) * CharSize(c, s, baseSize);

    private void Place(List<StyledChar> chars, in TextSettings s, float baseSize)
    {
        _glyphs.Clear();
        var face = s.font.regular;
        var r = s.rect;
        // The alignment value is read as a 3 x 3 grid: 5 gives column 2 (right) and row 1
        // (middle).
        var col = (int)s.alignment % 3;
        var row = (int)s.alignment / 3;
        var top = row switch
        {
            0 => r.yMax,
            1 => r.yMax - (r.height - height) * 0.5f,
            _ => r.yMin + height,
        };
        var y = top;
        for (var li = 0; li < _lines.Count; li++)
        {
            var l = _lines[li];
            var ink = l.maxSize * (face.ascent + face.descent);
            // Spacing beyond ascent plus descent is split evenly above and below. At size 20 with
            // ascent 0.9, descent 0.2 and height 30, the baseline lies 4 + 18 = 22 below the
            // line's top.
            var baseline = y - (l.height - ink) * 0.5f - l.maxSize * face.ascent;
            var x = col switch
            {
                0 => r.xMin,
                1 => r.xMin + (r.width - l.width) * 0.5f,
                _ => r.xMax - l.width,
            };
            for (var i = l.start; i < l.end; i++)
            {
                var c = chars[i];
                var size = CharSize(c, s, baseSize);
                var bold = c.bold || s.bold;
                // Blanks get no glyph but still advance x below.
                if (c.codepoint != ' ' && c.codepoint != '\t' && c.codepoint != '\r')
                {
                    _glyphs.Add(new TextGlyph
                    {
                        codepoint = s.font.Face(bold).Resolve(c.codepoint),
                        x = x,
                        baseline = baseline,
                        size = size,
                        bold = bold,
                        italic = c.italic || s.italic,
                        color = c.hasColor ? c.color : Color.white,
                        hasColor = c.hasColor,
                        plainIndex = i,
                    });
                }
                x += s.font.Face(bold).Advance(c.codepoint) * size;
            }
            y -= l.height;
        }
    }

    /// <summary>Width of a plain string at a size, in canvas units.</summary>
    public static float MeasureWidth(UiFont font, string text, float size, bool bold = false)
    {
        var face = font.Face(bold);
        float w = 0;
        foreach (var ch in text) w += face.Advance(ch) * size;
        return w;
    }

    private struct Line
    {
        /// <summary>
        /// Indexes into the character list, with end exclusive.
        /// </summary>
        public int start, end;
        public float width, maxSize, height;
    }
}
