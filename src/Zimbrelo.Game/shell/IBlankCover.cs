namespace Zimbrelo.Game;

/// <summary>A full-screen cover that hides a scene while its shared scenes load, then fades away.</summary>
public interface IBlankCover
{
    float alpha { get; set; }

    /// <summary>Fades to transparent over <paramref name="seconds"/> after <paramref name="delay"/>, then runs <paramref name="result"/>.</summary>
    void FadeOut(float seconds, Action? result, float delay);
}
