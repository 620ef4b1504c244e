namespace Zimbrelo.Engine.UI;

/// <summary>Overrides the size a layout group gives a child (negative = not set), or keeps the child out of the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout { get; set; }
    public float minHeight { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float minWidth { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
}
