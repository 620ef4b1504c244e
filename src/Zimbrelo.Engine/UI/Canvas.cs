using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the world. A root canvas covers the screen: its rectangle is the screen
/// size divided by <see cref="scaleFactor"/>, so content laid out for a reference height keeps its proportions.
/// Canvases draw in ascending <see cref="sortingOrder"/>; a nested canvas with <see cref="overrideSorting"/>
/// draws (and takes pointer hits) on its own order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder { get; set; }
    public bool overrideSorting { get; set; }
    /// <summary>Kept for scene data; glyphs and sprites are always placed at sub-pixel precision.</summary>
    public bool pixelPerfect { get; set; }

    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Registration order; ties in sorting order draw in this order.</summary>
    internal int serial;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas => parentCanvas is null;

    public Canvas? parentCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.parentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Draws and takes hits as its own layer (root canvases and nested ones that override sorting).</summary>
    internal bool isLayer => overrideSorting || parentCanvas is null;

    /// <summary>The sorting order the canvas is drawn with (inherited from above unless overridden).</summary>
    public int renderOrder
    {
        get
        {
            var c = this;
            while (!c.overrideSorting && c.parentCanvas is { } p) c = p;
            return c.sortingOrder;
        }
    }

    /// <summary>Sizes a root canvas to the screen (called by the canvas system before layout).</summary>
    internal void FitScreen(int width, int height)
    {
        if (!isRootCanvas) return;
        var s = _scaleFactor;
        rectTransform.SetAsScreenRoot(new Vector2(width / s, height / s), new Vector3(width * 0.5f, height * 0.5f, 0), s);
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        if (gameObject.transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        var host = GameHost.Current;
        CanvasSystem.For(host).Register(this);
        // A canvas is what the pointer presses: make sure the host turns pointers into UI events.
        EventSystem.For(host);
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        host?.FindSystem<CanvasSystem>()?.Unregister(this);
    }
}
