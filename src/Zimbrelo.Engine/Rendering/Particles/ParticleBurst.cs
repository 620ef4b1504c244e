namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>A number of particles emitted at once at a time of the system's cycle, possibly repeated.</summary>
public struct ParticleBurst
{
    public ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
    }

    public float time;
    public int count;
    public int cycleCount;
    public float repeatInterval;
}
