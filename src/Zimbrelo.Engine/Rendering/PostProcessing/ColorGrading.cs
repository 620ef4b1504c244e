namespace Zimbrelo.Engine.Rendering.PostProcessing;

/// <summary>Exposure, saturation, contrast and a colour filter applied to the finished picture.</summary>
public sealed class ColorGrading
{
    public bool enabled { get; set; }
    /// <summary>In stops: +1 doubles the brightness.</summary>
    public float postExposure { get; set; }
    /// <summary>−100 (grey) to +100 (twice as saturated).</summary>
    public float saturation { get; set; }
    /// <summary>−100 to +100 around mid grey.</summary>
    public float contrast { get; set; }
    /// <summary>Multiplied into the picture (the tint).</summary>
    public Color colorFilter { get; set; } = Color.white;
}
