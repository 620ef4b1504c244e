/*
 * Parses a TrueType file once into the numbers text layout needs, and answers width and height
 * queries from memory afterwards. Load runs the constructor, which finds the tables by tag, reads
 * the vertical metrics, fills one advance per glyph and maps codepoints to glyph indexes. Advance
 * then goes from codepoint to glyph to font units, divided by unitsPerEm to give ems. After
 * construction nothing here changes the fields, so queries depend only on what was parsed.
 */
using System.Buffers.Binary;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// Metrics of one TrueType face read straight from its file (units per em, ascender, descender, advances,
/// character map); text layout uses them headless and the window uses the same numbers, so line breaks match.
/// </summary>
public sealed class FontFace
{
    private readonly ushort[] _advances;
    private readonly Dictionary<int, ushort> _cmap = new();
    /// <summary>
    /// Advances in ems for codepoints 0 to 127, worked out once so that common text skips the
    /// dictionary lookup.
    /// </summary>
    private readonly float[] _asciiAdvance = new float[128];

    private FontFace(string name, byte[] data)
    {
        this.name = name;
        // The array is kept, not copied; the metrics below are taken from it now and would not
        // follow a later change to its bytes.
        this.data = data;
        var tables = ReadTables(data);
        var head = Need(tables, "head");
        unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        var hhea = Need(tables, "hhea");
        ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        lineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        var numberOfHMetrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        var maxp = Need(tables, "maxp");
        var numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(maxp + 4));
        var hmtx = Need(tables, "hmtx");
        _advances = new ushort[numGlyphs];
        ushort last = 0;
        for (var g = 0; g < numGlyphs; g++)
        {
            // Records are 4 bytes, advance first. Glyphs past numberOfHMetrics repeat the last
            // advance read: with 3 records of 500, 600 and 700 and 5 glyphs, the array is 500,
            // 600, 700, 700, 700.
            if (g < numberOfHMetrics) last = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + g * 4));
            _advances[g] = last;
        }
        ReadCmap(data, Need(tables, "cmap"));
        // Must come after unitsPerEm, _advances and the character map are filled, since
        // AdvanceUnitsSlow reads the last two.
        for (var c = 0; c < 128; c++) _asciiAdvance[c] = AdvanceUnitsSlow(c) / (float)unitsPerEm;
    }

    public string name { get; }
    /// <summary>The whole file, for renderers that rasterise it.</summary>
    public byte[] data { get; }
    public int unitsPerEm { get; }
    public int ascender { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int descender { get; }
    public int lineGap { get; }

    /// <summary>Ascender in ems.</summary>
    public float ascent => ascender / (float)unitsPerEm;
    /// <summary>Descender in ems (positive number).</summary>
    public float descent => -descender / (float)unitsPerEm;
    /// <summary>Baseline-to-baseline distance in ems.</summary>
    public float lineHeight => (ascender - descender + lineGap) / (float)unitsPerEm;

    /// <summary>Reads a face; a file that is not a TrueType font throws <see cref="InvalidDataException"/>.</summary>
    public static FontFace Load(string name, byte[] data)
    {
        // A truncated file shows up as a range exception from a span read, turned here into
        // InvalidDataException; those thrown by the parser itself pass through unchanged.
        try
        {
            return new FontFace(name, data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or KeyNotFoundException)
        {
            throw new InvalidDataException($"font '{name}' is not a readable TrueType file: {e.Message}", e);
        }
    }

    public bool HasGlyph(int codepoint) => _cmap.ContainsKey(codepoint);

    /// <summary>The codepoint drawn for c: itself when the face has it, else U+FFFD (or '?').</summary>
    public int Resolve(int codepoint)
    {
        if (codepoint < 128 && codepoint >= 32) return codepoint;
        if (_cmap.ContainsKey(codepoint)) return codepoint;
        return _cmap.ContainsKey(0xFFFD) ? 0xFFFD : '?';
    }

    /// <summary>Horizontal advance of a codepoint in ems (no kerning).</summary>
    public float Advance(int codepoint)
    {
        // The unsigned cast turns a negative codepoint into a huge number, so it misses the table
        // and goes through Resolve instead of indexing out of range.
        if ((uint)codepoint < 128) return _asciiAdvance[codepoint];
        return AdvanceUnitsSlow(Resolve(codepoint)) / (float)unitsPerEm;
    }

    private int AdvanceUnitsSlow(int codepoint)
    {
        // With neither the codepoint nor U+FFFD mapped, g is 0 and glyph 0's advance is used.
        if (!_cmap.TryGetValue(codepoint, out var g)) _cmap.TryGetValue(0xFFFD, out g);
        return g < _advances.Length ? _advances[g] : 0;
    }

    private static Dictionary<string, int> ReadTables(byte[] d)
    {
        var n = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        var map = new Dictionary<string, int>();
        for (var i = 0; i < n; i++)
        {
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            // Offsets of 2^31 or more turn negative in the cast, hence the first test. Only a
            // table's start is checked here, not its length.
            if (offset < 0 || offset >= d.Length) throw new InvalidDataException($"table {tag} lies outside the file");
            map[tag] = offset;
        }
        return map;
    }

    private static int Need(Dictionary<string, int> tables, string tag)
        => tables.TryGetValue(tag, out var o) ? o : throw new InvalidDataException($"missing '{tag}' table");

    private void ReadCmap(byte[] d, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + 2));
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec + 2));
            var off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(off));
            // When several subtables qualify, the last one wins.
            if (format == 4 && ((platform == 3 && encoding == 1) || platform == 0)) best = off;
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map (format 4)");
        var segX2 = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(best + 6));
        var ends = best + 14;
        // The extra 2 skips a padding word after the end codes. With segX2 = 8, starts lie at best
        // + 24, deltas at best + 32 and rangeOffsets at best + 40.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(starts + s * 2));
            var delta = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(deltas + s * 2));
            int ro = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rangeOffsets + s * 2));
            if (start == 0xFFFF) continue;
            for (var c = start; c <= end; c++)
            {
                int g;
                // The sum wraps at 16 bits: c = 65 with delta -29 gives glyph 36.
                if (ro == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // ro counts from its own entry's position, not from the table's start: s = 2,
                    // ro = 4 and c three past start give rangeOffsets + 14.
                    var addr = rangeOffsets + s * 2 + ro + (c - start) * 2;
                    g = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(addr));
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                // Glyph 0 means missing, so it is left out; HasGlyph then says false and lookups
                // fall back to U+FFFD.
                if (g != 0) _cmap[c] = (ushort)g;
            }
        }
    }
}
