/*
 * Appends each vibration call to a list, which a test reads through Calls or Count and empties
 * with Clear.
 */
namespace Zimbrelo.Engine.Audio;

/// <summary>Vibration for tests: remembers each call with the frame it came in.</summary>
public sealed class RecordingHaptics(GameHost? host = null) : IHaptics
{
    private readonly List<(int Frame, HapticKind Kind)> _calls = new();

    /// <summary>
    /// A live view of the list, so Clear also empties a reference taken earlier.
    /// </summary>
    public IReadOnlyList<(int Frame, HapticKind Kind)> Calls => _calls;

    public int Count(HapticKind kind)
    {
        var n = 0;
        foreach (var c in _calls) if (c.Kind == kind) n++;
        return n;
    }

    public void Clear() => _calls.Clear();

    public void Light() => Record(HapticKind.Light);
    public void Pop() => Record(HapticKind.Pop);
    public void Peek() => Record(HapticKind.Peek);
    public void Nope() => Record(HapticKind.Nope);
    public void Vibrate() => Record(HapticKind.Vibrate);

    private void Record(HapticKind kind)
    {
        // Without a host from the constructor, the current one is looked up on each call; with
        // neither, the frame is recorded as 0.
        var h = host ?? GameHost.CurrentOrNull;
        _calls.Add((h?.Clock.frameCount ?? 0, kind));
    }
}
