namespace Zimbrelo.Engine;

/// <summary>Yielded by a routine to wait until the game clock has advanced by the given seconds (frozen while time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Yielded to wait in real seconds, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Yielded to resume once the predicate holds (checked once per frame, never in the yielding frame).</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> predicate { get; } = predicate;
}

/// <summary>Yielded to resume once the predicate stops holding.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> predicate { get; } = predicate;
}

/// <summary>Yielded to resume after this frame has rendered.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded to resume at the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A yield whose wait the game defines by overriding <see cref="keepWaiting"/>.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}
