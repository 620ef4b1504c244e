namespace Zimbrelo.Engine.Animation;

/// <summary>A key of a clip curve: a value at a time, and how the curve goes on to the next key.</summary>
public readonly record struct ClipKey<T>(float time, T value, KeyInterpolation interpolation = KeyInterpolation.Linear)
{
    public static implicit operator ClipKey<T>((float time, T value) key) => new(key.time, key.value);

    public static implicit operator ClipKey<T>((float time, T value, KeyInterpolation interpolation) key) =>
        new(key.time, key.value, key.interpolation);
}
