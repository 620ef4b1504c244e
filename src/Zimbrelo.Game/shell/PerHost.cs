using System.Runtime.CompilerServices;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// Static game state kept per running host, so the static accessors the game reads (the last scene, the
/// cached singletons) behave as process-wide values for one game while tests run many games side by side.
/// </summary>
internal sealed class PerHost<T> where T : class
{
    private readonly ConditionalWeakTable<GameHost, T> _values = new();
    private readonly Func<T> _create;

    public PerHost(Func<T> create) => _create = create;

    // PERF: looked up first, so reading a value (every frame, by the singletons) makes no callback object.
    public T Value
    {
        get
        {
            var host = GameHost.Current;
            return _values.TryGetValue(host, out var value) ? value : _values.GetValue(host, _ => _create());
        }
    }
}
