namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>Scales each particle's size from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
public sealed class SizeOverLifetimeModule
{
    public bool enabled { get; set; }
    public float start { get; set; } = 1f;
    public float end { get; set; }

    public float Evaluate(float t) => enabled ? start + (end - start) * Math.Clamp(t, 0f, 1f) : 1f;
}
