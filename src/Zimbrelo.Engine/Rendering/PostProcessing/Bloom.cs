namespace Zimbrelo.Engine.Rendering.PostProcessing;

/// <summary>A soft glow around the bright parts of the picture.</summary>
public sealed class Bloom
{
    public bool enabled { get; set; }
    public float intensity { get; set; } = 1f;
    /// <summary>Brightness (0..1 of the picture) above which pixels glow.</summary>
    public float threshold { get; set; } = 0.8f;
    public Color color { get; set; } = Color.white;
}
