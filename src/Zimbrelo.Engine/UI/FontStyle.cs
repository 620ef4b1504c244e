namespace Zimbrelo.Engine.UI;

/// <summary>Base style of a label (rich-text tags add to it).</summary>
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }
