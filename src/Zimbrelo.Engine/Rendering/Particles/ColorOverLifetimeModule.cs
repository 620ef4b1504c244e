namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>Multiplies each particle's colour by a blend from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
public sealed class ColorOverLifetimeModule
{
    public bool enabled { get; set; }
    public Color start { get; set; } = Color.white;
    public Color end { get; set; } = new(1, 1, 1, 0);

    public Color Evaluate(float t) => enabled ? Color.Lerp(start, end, t) : Color.white;
}
