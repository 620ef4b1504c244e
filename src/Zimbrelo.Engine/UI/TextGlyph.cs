namespace Zimbrelo.Engine.UI;

/// <summary>One placed character of a laid-out label: local x of its origin, baseline y, size in canvas units, style and colour.</summary>
public struct TextGlyph
{
    public int codepoint;
    public float x;
    public float baseline;
    public float size;
    public bool bold;
    public bool italic;
    /// <summary>Colour from a &lt;color&gt; tag (when <see cref="hasColor"/>); otherwise the label's colour is used.</summary>
    public Color color;
    public bool hasColor;
    /// <summary>Index of the character in the plain text.</summary>
    public int plainIndex;
}
