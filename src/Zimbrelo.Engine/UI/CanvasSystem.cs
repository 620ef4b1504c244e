using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// Keeps the host's canvases: sizes root canvases to the screen, runs the layout groups, sorts the canvas
/// layers and answers pointer hits. Lays out in <see cref="LateFrame"/> (before rendering) and whenever the
/// event system asks.
/// </summary>
public sealed class CanvasSystem : IHostSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _layers = new();
    private int _serial;

    private CanvasSystem(GameHost host) => _host = host;

    public static CanvasSystem For(GameHost host) => host.GetSystem(static h => new CanvasSystem(h));

    public int Order => -50;

    public IReadOnlyList<Canvas> canvases => _canvases;

    /// <summary>Active canvas layers in drawing order (bottom first), as of the last layout.</summary>
    public IReadOnlyList<Canvas> layers => _layers;

    internal void Register(Canvas c)
    {
        c.serial = _serial++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private readonly List<Graphic> _fading = new();

    public void LateFrame()
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g.destroyed || !g.StepFade(_host.Clock.deltaTime, _host.Clock.unscaledDeltaTime)) _fading.RemoveAt(i);
        }
        UpdateLayout();
    }

    internal void StartFade(Graphic g)
    {
        if (!_fading.Contains(g)) _fading.Add(g);
    }

    /// <summary>Fits root canvases to the screen, applies layout groups, refreshes positions and sorts the layers.</summary>
    public void UpdateLayout()
    {
        _layers.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.destroyed || !c.isActiveAndEnabled) continue;
            if (!c.isLayer || !CanvasChainEnabled(c)) continue;
            if (c.isRootCanvas) c.FitScreen(_host.ScreenWidth, _host.ScreenHeight);
            InsertSorted(c);
        }
        for (var i = 0; i < _layers.Count; i++)
        {
            var rt = _layers[i].rectTransform;
            ApplyLayoutGroups(rt);
            rt.RelayoutChildren();
        }
    }

    private static bool CanvasChainEnabled(Canvas c)
    {
        for (var p = c.parentCanvas; p is not null; p = p.parentCanvas)
            if (!p.enabled) return false;
        return true;
    }

    private void InsertSorted(Canvas c)
    {
        var order = c.renderOrder;
        var i = _layers.Count;
        while (i > 0)
        {
            var prev = _layers[i - 1];
            var po = prev.renderOrder;
            if (po < order || (po == order && prev.serial < c.serial)) break;
            i--;
        }
        _layers.Insert(i, c);
    }

    private static void ApplyLayoutGroups(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        var comps = t.gameObject.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is VerticalLayoutGroup g && g.enabled) g.ApplyLayout();
        var ch = t.children;
        for (var i = 0; i < ch.Count; i++) ApplyLayoutGroups(ch[i]);
    }

    /// <summary>Whether the child starts a separate canvas layer (or a switched-off canvas) that a walk of its parent must skip.</summary>
    internal static bool StartsOtherLayer(GameObject go)
    {
        var c = go.GetComponent<Canvas>();
        return c is not null && (c.overrideSorting || !c.enabled);
    }

    /// <summary>The topmost graphic that takes the pointer at a screen point (pixels, bottom-left origin), over every layer.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = _layers.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(_layers[i].transform, screenPoint, true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Graphic? RaycastTree(Transform t, Vector2 p, bool isLayerRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return null;
        if (!isLayerRoot && StartsOtherLayer(go)) return null;
        var groupOff = CanvasGroup.FindOn(go) is { blocksRaycasts: false };
        if (groupOff && !HasIgnoringGroupBelow(t)) return null;
        var ch = t.children;
        for (var i = ch.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(ch[i], p, false);
            if (hit is not null) return hit;
        }
        if (groupOff) return null;
        var comps = go.components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.enabled && !g.destroyed && g.raycastTarget && g.Raycast(p)
                && CanvasGroup.BlocksRaycastsInHierarchy(go))
                return g;
        }
        return null;
    }

    // A group that ignores its parents re-enables hits under a non-blocking one; rare, so only then do we look deeper.
    private static bool HasIgnoringGroupBelow(Transform t)
    {
        var ch = t.children;
        for (var i = 0; i < ch.Count; i++)
        {
            if (CanvasGroup.FindOn(ch[i].gameObject) is { ignoreParentGroups: true }) return true;
            if (HasIgnoringGroupBelow(ch[i])) return true;
        }
        return false;
    }
}
