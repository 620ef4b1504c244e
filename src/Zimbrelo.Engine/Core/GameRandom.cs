using System.Numerics;

namespace Zimbrelo.Engine;

/// <summary>The seeded draws that decide the game (spawns, shuffles, choices); the same seed and input replay a run.</summary>
public static class GameRandom
{
    private static GameRng R => GameHost.Current.GameRandom;
    public static float value => R.value;
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static Vector2 insideUnitCircle => R.insideUnitCircle;
    public static Vector3 insideUnitSphere => R.insideUnitSphere;
}

/// <summary>Draws for looks only (particles, colours, jitter): they never change what happens in the game.</summary>
public static class CosmeticRandom
{
    private static GameRng R => GameHost.Current.CosmeticRandom;
    public static float value => R.value;
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static Vector2 insideUnitCircle => R.insideUnitCircle;
    public static Vector3 insideUnitSphere => R.insideUnitSphere;
    public static Vector3 onUnitSphere => R.onUnitSphere;
}
