/*
 * Carries a label's settings unchanged through the repeated passes of one TextLayout.Build;
 * minSize and maxSize count only with bestFit on, and lineSpacing multiplies the font's own line
 * height.
 */
namespace Zimbrelo.Engine.UI;

/// <summary>Everything a label's layout depends on besides its characters.</summary>
internal readonly struct TextSettings
{
    public UiFont font { get; init; }
    public int fontSize { get; init; }
    public bool bold { get; init; }
    public bool italic { get; init; }
    public Rect rect { get; init; }
    public TextAnchor alignment { get; init; }
    public HorizontalWrapMode wrap { get; init; }
    public VerticalWrapMode vwrap { get; init; }
    public float lineSpacing { get; init; }
    public bool bestFit { get; init; }
    public int minSize { get; init; }
    public int maxSize { get; init; }
}
