namespace Zimbrelo.Engine.Rendering.PostProcessing;

/// <summary>A look for the whole picture (colour grading, vignette, glow); volumes swap whole profiles per game state.</summary>
public sealed class PostProcessProfile
{
    public string name { get; set; } = "";
    public ColorGrading colorGrading { get; } = new();
    public Vignette vignette { get; } = new();
    public Bloom bloom { get; } = new();
}
