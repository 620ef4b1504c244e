namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>How many particles a playing system emits: a steady rate and bursts.</summary>
public sealed class EmissionModule
{
    private ParticleBurst[] _bursts = [];

    public bool enabled { get; set; } = true;
    /// <summary>Particles per second while playing.</summary>
    public MinMaxCurve rateOverTime { get; set; } = 10f;

    public int burstCount => _bursts.Length;

    public void SetBursts(params ParticleBurst[] bursts) => _bursts = (ParticleBurst[])(bursts ?? []).Clone();

    public ParticleBurst GetBurst(int index) => _bursts[index];

    internal ParticleBurst[] bursts => _bursts;
}
