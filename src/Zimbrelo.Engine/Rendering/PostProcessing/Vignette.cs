namespace Zimbrelo.Engine.Rendering.PostProcessing;

/// <summary>Darkens (or tints) the corners of the picture.</summary>
public sealed class Vignette
{
    public bool enabled { get; set; }
    /// <summary>0..1: how strongly the corners take the vignette colour.</summary>
    public float intensity { get; set; } = 0.3f;
    /// <summary>0..1: how soft the edge of the clear centre is.</summary>
    public float smoothness { get; set; } = 0.4f;
    public Color color { get; set; } = Color.black;
}
