namespace Zimbrelo.Engine.UI;

/// <summary>Holds the scale factor of the canvas on the same object; the UI controller writes it every frame from the screen height.</summary>
public sealed class CanvasScaler : Behaviour
{
    public float scaleFactor
    {
        get => GetComponent<Canvas>()?.scaleFactor ?? 1f;
        set { if (GetComponent<Canvas>() is { } c) c.scaleFactor = value; }
    }

    /// <summary>The height the layout was made for; the game uses 2436.</summary>
    public float referenceHeight { get; set; } = 2436f;
}
