using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// The <c>Instance</c> of a scene controller, kept per host: the cached object while it lives, else the first
/// active one of its class in the loaded scenes (cached again); null while none is loaded. It never makes one.
/// </summary>
internal sealed class SceneSingleton<T> where T : Component
{
    private sealed class Slot
    {
        public T? instance;
    }

    private readonly PerHost<Slot> _slot = new(static () => new Slot());

    public T? Instance
    {
        get
        {
            var slot = _slot.Value;
            if (EngineObject.IsDestroyed(slot.instance)) slot.instance = GameHost.Current.Scenes.FindObjectOfType<T>(false);
            return slot.instance;
        }
    }

    /// <summary>Caches <paramref name="value"/> as the instance (a controller that wakes knows it is the one).</summary>
    public void Remember(T value) => _slot.Value.instance = value;
}
