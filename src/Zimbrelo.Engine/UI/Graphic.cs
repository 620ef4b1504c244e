using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas: colour, material, pointer-hit flag and the mesh. Subclasses that draw a
/// custom shape override <see cref="OnPopulateMesh"/>; the engine calls it again whenever the vertices are dirty
/// (colour, size or an explicit <see cref="SetVerticesDirty"/>) and draws the result with <see cref="mainTexture"/>.
/// </summary>
public class Graphic : Behaviour
{
    private Color _color = Color.white;
    private IGraphicMaterial? _material;
    private readonly VertexHelper _mesh = new();
    private bool _verticesDirty = true;
    private Vector2 _meshSize = new(float.NaN, float.NaN);

    public Color color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>Multiplied into the colour when drawn; buttons fade it between their state tints.</summary>
    public Color tintColor { get; internal set; } = Color.white;

    public bool raycastTarget { get; set; } = true;

    /// <summary>Null draws with the default UI material.</summary>
    public IGraphicMaterial? material
    {
        get => _material;
        set { _material = value; SetMaterialDirty(); }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Texture the mesh is drawn with; null means plain white.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>The nearest canvas above (or on) the element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    public int materialVersion { get; private set; }

    public void SetVerticesDirty() => _verticesDirty = true;
    public void SetMaterialDirty() => materialVersion++;

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Whether the renderer draws the graphic from its mesh (images and labels draw natively).</summary>
    internal virtual bool drawsMesh => true;

    /// <summary>The mesh, rebuilt first when it is dirty or the rectangle changed size.</summary>
    public VertexHelper GetMesh()
    {
        var size = rectTransform.rect.size;
        if (size != _meshSize)
        {
            var first = float.IsNaN(_meshSize.X);
            _meshSize = size;
            if (!first) OnRectTransformDimensionsChange();
            _verticesDirty = true;
        }
        if (_verticesDirty)
        {
            _verticesDirty = false;
            OnPopulateMesh(_mesh);
        }
        return _mesh;
    }

    /// <summary>Called when the rectangle's size changed; marks the mesh for rebuilding.</summary>
    protected virtual void OnRectTransformDimensionsChange() => SetVerticesDirty();

    /// <summary>Fills the mesh in local units; the default is one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        Color32 c = _color;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) falls on the graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsWorldPoint(screenPoint);

    /// <summary>Fades <see cref="tintColor"/> toward a colour over a duration (unscaled time when asked).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = tintColor.a;
        if (duration <= 0)
        {
            tintColor = target;
            _fade = null;
            return;
        }
        _fade = new TintFade { from = tintColor, to = target, duration = duration, unscaled = ignoreTimeScale };
        CanvasSystem.For(host ?? GameHost.Current).StartFade(this);
    }

    internal TintFade? _fade;

    /// <summary>Advances the colour fade; false once it is over.</summary>
    internal bool StepFade(float dt, float unscaledDt)
    {
        if (_fade is not { } f) return false;
        f.elapsed += f.unscaled ? unscaledDt : dt;
        var t = Math.Clamp(f.elapsed / f.duration, 0f, 1f);
        tintColor = Color.Lerp(f.from, f.to, t);
        if (t >= 1) { _fade = null; return false; }
        _fade = f;
        return true;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        if (gameObject.transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    internal struct TintFade
    {
        public Color from, to;
        public float duration, elapsed;
        public bool unscaled;
    }
}
