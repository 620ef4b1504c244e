namespace Zimbrelo.Engine.UI;

/// <summary>A character of a label after its rich-text tags were read: its size (negative = the label's size), style and colour.</summary>
internal struct StyledChar
{
    public int codepoint;
    public float size;
    public bool bold;
    public bool italic;
    public bool hasColor;
    public Color color;
}
