namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>A particle value: a constant, or a random pick between two constants for each particle.</summary>
public struct MinMaxCurve
{
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant) => constantMin = constantMax = constant;

    public MinMaxCurve(float min, float max)
    {
        constantMin = min;
        constantMax = max;
    }

    public float constant
    {
        readonly get => constantMax;
        set => constantMin = constantMax = value;
    }

    public readonly float Evaluate(GameRng rng) => constantMin == constantMax ? constantMax : constantMin + (constantMax - constantMin) * rng.value;

    public static implicit operator MinMaxCurve(float v) => new(v);
}
