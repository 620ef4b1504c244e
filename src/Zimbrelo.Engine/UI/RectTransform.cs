using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent rectangle), a pivot,
/// an anchored position and a size delta. The anchored position is what the element keeps when its parent
/// resizes; the plain local position is derived from it. Read by layout, raycasts and the renderer every frame.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector3 _anchored;
    private Vector3 _written;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; var ap = anchoredPosition3D; _anchorMin = value; Place(ap); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; var ap = anchoredPosition3D; _anchorMax = value; Place(ap); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; var ap = anchoredPosition3D; _pivot = value; Place(ap); }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; var ap = anchoredPosition3D; _sizeDelta = value; Place(ap); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in parent units.</summary>
    public Vector2 anchoredPosition
    {
        get { var a = anchoredPosition3D; return new Vector2(a.X, a.Y); }
        set { var a = anchoredPosition3D; Place(new Vector3(value, a.Z)); }
    }

    public Vector3 anchoredPosition3D
    {
        get
        {
            // Someone moved the element through the plain transform: follow them.
            if (localPosition != _written)
            {
                var r = AnchorReference(ParentRect());
                var lp = localPosition;
                _anchored = new Vector3(lp.X - r.X, lp.Y - r.Y, lp.Z);
                _written = lp;
            }
            return _anchored;
        }
        set => Place(value);
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentRect());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            var ap = anchoredPosition;
            _sizeDelta -= offset;
            Place(new Vector3(ap + offset * (Vector2.One - _pivot), anchoredPosition3D.Z));
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            var ap = anchoredPosition;
            _sizeDelta += offset;
            Place(new Vector3(ap + offset * _pivot, anchoredPosition3D.Z));
        }
    }

    /// <summary>Makes the size along one axis exactly <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        var parent = ParentRect().size;
        var sd = _sizeDelta;
        if (axis == RectTransformAxis.Horizontal) sd.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Stretches the element over its whole parent with no margins.</summary>
    public void Stretch()
    {
        var z = anchoredPosition3D.Z;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        Place(new Vector3(0, 0, z));
    }

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right in local units.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right in world units (screen pixels under an overlay canvas).</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Whether a world point (z ignored) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(world, 0), inv);
        return rect.Contains(new Vector2(p.X, p.Y));
    }

    internal Rect ParentRect() => parentRef is RectTransform p ? p.rect : Rect.zero;

    private Vector2 SizeIn(Rect parent) => parent.size * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 AnchorReference(Rect parent)
    {
        var aMin = parent.min + _anchorMin * parent.size;
        var aMax = parent.min + _anchorMax * parent.size;
        return aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>Writes the local position for an anchored position and refreshes the children, whose frame may have changed.</summary>
    private void Place(Vector3 anchored)
    {
        _anchored = anchored;
        WriteLocal();
        RelayoutChildren();
    }

    private void WriteLocal()
    {
        var r = AnchorReference(ParentRect());
        var lp = new Vector3(r.X + _anchored.X, r.Y + _anchored.Y, _anchored.Z);
        if (localPosition != lp) localPosition = lp;
        _written = lp;
    }

    /// <summary>Re-derives the local positions of the whole subtree from the anchored positions (after a parent resize or reparenting).</summary>
    internal void RelayoutChildren()
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c) continue;
            _ = c.anchoredPosition3D; // picks up direct writes before the frame moves
            c.WriteLocal();
            c.RelayoutChildren();
        }
    }

    /// <summary>Root canvases are sized and placed by their canvas, not by a parent.</summary>
    internal void SetAsScreenRoot(Vector2 size, Vector3 center, float scale)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        var sizeChanged = _sizeDelta != size;
        _sizeDelta = size;
        if (localPosition != center) localPosition = center;
        _written = center;
        _anchored = center;
        var s = new Vector3(scale, scale, 1);
        if (localScale != s) localScale = s;
        if (sizeChanged) RelayoutChildren();
    }

    internal override void CopyFrom(Transform old)
    {
        base.CopyFrom(old);
        var lp = localPosition;
        var r = AnchorReference(ParentRect());
        _anchored = new Vector3(lp.X - r.X, lp.Y - r.Y, lp.Z);
        _written = lp;
    }
}
