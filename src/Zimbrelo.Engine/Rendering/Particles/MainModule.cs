using System.Numerics;

namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>The main settings of a particle system.</summary>
public sealed class MainModule
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    public MinMaxCurve startLifetime { get; set; } = 5f;
    public MinMaxCurve startSpeed { get; set; } = 5f;
    public MinMaxCurve startSize { get; set; } = 1f;
    public MinMaxGradient startColor { get; set; } = Color.white;
    /// <summary>Multiple of the world gravity (9.81 down) pulling the particles.</summary>
    public float gravityModifier { get; set; }
    public int maxParticles { get; set; } = 1000;
    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    public bool playOnAwake { get; set; } = true;
    public bool useUnscaledTime { get; set; }
    public float simulationSpeed { get; set; } = 1f;

    internal static readonly Vector3 Gravity = new(0, -9.81f, 0);
}
