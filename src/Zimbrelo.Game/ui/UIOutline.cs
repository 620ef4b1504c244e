using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// A rounded-rectangle frame drawn as a band of constant width outside the element's rectangle, optionally filled
/// to the centre, with a texture running once around the whole band. Rebuilt only when the engine marks the
/// vertices dirty; a rebuild reuses the component's scratch buffers and allocates nothing.
/// </summary>
public class UIOutline : Graphic
{
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    private Texture2D? m_Texture;
    private float _outlineWidth = 100f;
    private float _cornerRadius = 50f;
    private int _cornerSegments = 1;
    private float _mappingBias = 0.5f;
    private bool _fillCenter;
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly List<UIVertex> _verts = new();

    /// <summary>Texture mapped along the band; null draws plain white.</summary>
    public Texture2D? texture
    {
        get => m_Texture;
        set { if (m_Texture == value) return; m_Texture = value; SetMaterialDirty(); }
    }

    /// <summary>The band's texture; null is the engine's plain white.</summary>
    public override Texture2D? mainTexture => m_Texture;

    /// <summary>Width of the band in local units.</summary>
    public float outlineWidth
    {
        get => _outlineWidth;
        set { _outlineWidth = value; SetVerticesDirty(); }
    }

    /// <summary>Requested inner corner radius; never more than half the shorter side is used.</summary>
    public float cornerRadius
    {
        get => _cornerRadius;
        set { _cornerRadius = value; SetVerticesDirty(); }
    }

    /// <summary>Segments per quarter-circle corner; values below 1 draw square-cut corners (one segment).</summary>
    public int cornerSegments
    {
        get => _cornerSegments;
        set { _cornerSegments = value; SetVerticesDirty(); }
    }

    /// <summary>Where across the band the texture's length is measured: 0 inner edge, 1 outer edge.</summary>
    public float mappingBias
    {
        get => _mappingBias;
        set { _mappingBias = value; SetVerticesDirty(); }
    }

    /// <summary>Whether the inside is filled with a fan from the centre.</summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set { _fillCenter = value; SetVerticesDirty(); }
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        _verts.Clear();

        var rect = rectTransform.rect;
        var w = _outlineWidth;
        var segments = Math.Max(1, _cornerSegments);
        // A negative radius (or a rectangle turned inside out) would fold the band over itself.
        var r = Math.Max(0f, Math.Min(Math.Min(rect.width, rect.height) * 0.5f, _cornerRadius));

        _corners[0] = new Vector3(rect.xMin, rect.yMin, 0);
        _corners[1] = new Vector3(rect.xMin, rect.yMax, 0);
        _corners[2] = new Vector3(rect.xMax, rect.yMax, 0);
        _corners[3] = new Vector3(rect.xMax, rect.yMin, 0);
        _corners[0] += new Vector3(r, r, 0);
        _corners[1] += new Vector3(r, -r, 0);
        _corners[2] += new Vector3(-r, -r, 0);
        _corners[3] += new Vector3(-r, r, 0);

        Span<float> edges = stackalloc float[4];
        edges[0] = _corners[1].Y - _corners[0].Y;
        edges[1] = _corners[2].X - _corners[1].X;
        edges[2] = edges[0];
        edges[3] = edges[1];

        var m = r + w * Math.Clamp(_mappingBias, 0f, 1f);
        var arc = TwoPi * m;
        var path = 2 * edges[0] + 2 * edges[1] + arc;
        var segment = arc * 0.25f / segments;
        // An empty outline has no length to spread the texture over; it stays at its start.
        var perLength = path > 0 ? 1f / path : 0f;

        Color32 c = color;
        var centre = new Vector3(rect.x + rect.width / 2, rect.y + rect.height / 2, 0);
        var u = 0f;
        for (var i = 0; i < 4; i++)
        {
            var ci = _corners[i];
            for (var j = 0; j <= segments; j++)
            {
                var theta = (float)j / segments * Pi * 0.5f + Pi / 2 - i * Pi * 1.5f;
                var d = new Vector3(MathF.Cos(theta), -MathF.Sin(theta), 0);
                _verts.Add(new UIVertex { position = ci + r * d, color = c, uv0 = new Vector4(u, 0, 0, 0) });
                _verts.Add(new UIVertex { position = ci + (r + w) * d, color = c, uv0 = new Vector4(u, 1, 0, 0) });
                if (_fillCenter) _verts.Add(new UIVertex { position = centre, color = c, uv0 = new Vector4(u, 0, 0, 0) });
                u += (j < segments ? segment : edges[i]) * perLength;
            }
        }

        var v0 = _verts[0];
        v0.uv0 = new Vector4(1, 0, 0, 0);
        _verts.Add(v0);
        var v1 = _verts[1];
        v1.uv0 = new Vector4(1, 1, 0, 0);
        _verts.Add(v1);
        if (_fillCenter)
        {
            var v2 = _verts[2];
            v2.uv0 = new Vector4(1, 0, 0, 0);
            _verts.Add(v2);
        }

        for (var i = 0; i < _verts.Count; i++) vh.AddVert(_verts[i]);
        var n = _verts.Count;
        if (_fillCenter)
        {
            for (var k = 0; k <= n - 6; k += 3)
            {
                vh.AddTriangle(k, k + 1, k + 4);
                vh.AddTriangle(k, k + 4, k + 3);
                vh.AddTriangle(k + 2, k, k + 3);
                vh.AddTriangle(k + 2, k + 3, k + 5);
            }
        }
        else
        {
            for (var k = 0; k <= n - 4; k += 2)
            {
                vh.AddTriangle(k, k + 1, k + 3);
                vh.AddTriangle(k, k + 3, k + 2);
            }
        }
    }

    /// <summary>
    /// Frames <paramref name="target"/> (a dialog, a button) with a rounded outline on a child stretched over it,
    /// drawn above the target's own picture and ignoring the pointer. With <paramref name="inside"/> the band lies
    /// within the target's rectangle (its outer corners then have radius <paramref name="radius"/> + width);
    /// otherwise it runs around the outside.
    /// </summary>
    public static UIOutline AddTo(RectTransform target, Color color, float width = 8f, float radius = 24f, int segments = 6, bool inside = true)
        => AddTo<UIOutline>(target, color, width, radius, segments, inside, fill: false);

    private protected static T AddTo<T>(RectTransform target, Color color, float width, float radius, int segments, bool inside, bool fill) where T : UIOutline, new()
    {
        ArgumentNullException.ThrowIfNull(target);
        var rt = UiBuilder.CreateElement("Outline", target);
        rt.Stretch();
        if (inside)
        {
            rt.offsetMin = new Vector2(width, width);
            rt.offsetMax = new Vector2(-width, -width);
        }
        var outline = rt.gameObject.AddComponent<T>();
        outline.raycastTarget = false;
        outline.color = color;
        outline._outlineWidth = width;
        outline._cornerRadius = radius;
        outline._cornerSegments = segments;
        outline._fillCenter = fill;
        outline.SetAllDirty();
        return outline;
    }
}
