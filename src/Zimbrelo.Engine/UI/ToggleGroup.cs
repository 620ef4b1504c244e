/*
 * Enforces the exclusive choice among registered toggles: Toggle.Set calls MayTurnOff before going
 * off and NotifyOn after going on.
 */
namespace Zimbrelo.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Iterates over a copy, because switching a toggle off runs listeners that may register or
        // unregister toggles.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.isOn) t.isOn = false;
    }

    internal bool MayTurnOff(Toggle t)
    {
        if (allowSwitchOff) return true;
        foreach (var o in _toggles) if (o != t && o.isOn) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }
}
