namespace Zimbrelo.Engine.UI;

/// <summary>
/// Who gets the keys. Every screen, overlay and mode HUD that reads keys pushes itself when it opens and pops
/// when it closes; once a frame, before any behaviour's Update (and before pointer events), the layer on top
/// gets that frame's keys and gamepad buttons, and no one else does. So nobody lists the overlays that might
/// cover it, and the key that opens an overlay never answers it: the frame's keys were given out before the
/// overlay existed. Keys typed into a focused text field are text and go to no layer.
/// </summary>
public sealed class FocusStack : IHostSystem
{
    private readonly GameHost _host;
    private readonly List<(IFocusLayer layer, FocusLevel level)> _layers = new();

    private FocusStack(GameHost host) => _host = host;

    public static FocusStack For(GameHost host) => host.GetSystem(static h => new FocusStack(h));

    /// <summary>The focus stack of the current host (made on first use).</summary>
    public static FocusStack current => For(GameHost.Current);

    // Before the event system (−40): a click that opens an overlay in this frame cannot hand it this frame's keys.
    public int Order => -50;

    /// <summary>Layers from the bottom up.</summary>
    public int count => _layers.Count;

    public IFocusLayer this[int index] => _layers[index].layer;

    /// <summary>The layer that gets the keys now, or null.</summary>
    public IFocusLayer? top => _layers.Count == 0 ? null : _layers[^1].layer;

    public bool IsTop(IFocusLayer layer) => top == layer;

    public bool Contains(IFocusLayer layer) => IndexOf(layer) >= 0;

    /// <summary>Puts the layer on top of its level (moving it there when it is already on the stack).</summary>
    public void Push(IFocusLayer layer, FocusLevel level = FocusLevel.Overlay)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var at = IndexOf(layer);
        if (at >= 0) _layers.RemoveAt(at);
        var i = _layers.Count;
        while (i > 0 && _layers[i - 1].level > level) i--;
        _layers.Insert(i, (layer, level));
    }

    /// <summary>Takes the layer off wherever it is; a layer not on the stack is no fault (closing twice is harmless).</summary>
    public void Pop(IFocusLayer layer)
    {
        var at = IndexOf(layer);
        if (at >= 0) _layers.RemoveAt(at);
    }

    private int IndexOf(IFocusLayer layer)
    {
        for (var i = 0; i < _layers.Count; i++)
            if (ReferenceEquals(_layers[i].layer, layer)) return i;
        return -1;
    }

    public void EarlyUpdate()
    {
        // A destroyed layer that never got to pop (its scene unloaded) is dropped, not called.
        for (var i = _layers.Count - 1; i >= 0; i--)
            if (_layers[i].layer is Component { destroyed: true }) _layers.RemoveAt(i);
        if (top is not { } layer) return;
        if (EventSystem.For(_host).currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true }) return;
        try
        {
            layer.OnFocusKeys(new FocusKeys(_host.Input));
        }
        catch (Exception e)
        {
            _host.Log.Exception(e, "keys of " + layer.focusName);
        }
    }
}
