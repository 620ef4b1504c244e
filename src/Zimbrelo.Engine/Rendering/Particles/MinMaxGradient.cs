namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>A particle colour: a constant, or a random blend between two colours for each particle.</summary>
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color c) => colorMin = colorMax = c;

    public MinMaxGradient(Color min, Color max)
    {
        colorMin = min;
        colorMax = max;
    }

    public Color color
    {
        readonly get => colorMax;
        set => colorMin = colorMax = value;
    }

    public readonly Color Evaluate(GameRng rng) => colorMin == colorMax ? colorMax : Color.Lerp(colorMin, colorMax, rng.value);

    public static implicit operator MinMaxGradient(Color c) => new(c);
}
