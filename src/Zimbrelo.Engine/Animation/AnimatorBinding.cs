/*
 * Ties one animated property to a live transform and carries its value as a Vector4, whatever the
 * property's own type. Bind looks up the target and the component it needs once; Read and Write
 * then go through alive on each call, so a missing or destroyed target reads as zero and ignores
 * writes. The two switches must keep the same component layout, because a value taken by Read has
 * to mean the same when handed to Write.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Animation;

/// <summary>One animated property of one part, found once by path; the pose reads its rest value and writes it each frame.</summary>
internal sealed class AnimatorBinding
{
    private readonly Transform? _transform;
    private readonly IAnimatableColor? _color;
    private readonly IAnimatableVisibility? _visibility;
    private readonly string _colorProperty;

    private AnimatorBinding(AnimatedProperty property, string colorProperty, Transform? transform,
        IAnimatableColor? color, IAnimatableVisibility? visibility)
    {
        this.property = property;
        _colorProperty = colorProperty;
        _transform = transform;
        _color = color;
        _visibility = visibility;
    }

    public readonly AnimatedProperty property;

    public bool isRotation => property == AnimatedProperty.LocalRotation;

    /// <summary>Whether the part was found and still exists.</summary>
    public bool alive
    {
        get
        {
            if (_transform is null || _transform.destroyed) return false;
            // Color and Visible also depend on a component that can go away separately from the
            // transform. A component that is not an EngineObject casts to null here and counts as
            // not destroyed.
            return property switch
            {
                AnimatedProperty.Color => _color is not null && !((_color as EngineObject)?.destroyed ?? false),
                AnimatedProperty.Visible => _visibility is not null && !((_visibility as EngineObject)?.destroyed ?? false),
                _ => true,
            };
        }
    }

    public static AnimatorBinding Bind(Transform root, string path, AnimatedProperty property, string colorProperty)
    {
        // An empty path means the root itself. A path that finds nothing still yields a binding,
        // whose alive is false, so callers get no null back.
        var t = path.Length == 0 ? root : root.Find(path);
        IAnimatableColor? color = null;
        IAnimatableVisibility? visibility = null;
        if (t is not null)
        {
            if (property == AnimatedProperty.Color) color = t.gameObject.GetComponent<IAnimatableColor>();
            if (property == AnimatedProperty.Visible) visibility = t.gameObject.GetComponent<IAnimatableVisibility>();
        }
        return new AnimatorBinding(property, colorProperty, t, color, visibility);
    }

    public Vector4 Read()
    {
        // For a rotation this is (0,0,0,0), not the identity, so test alive before using the
        // result as a rest value.
        if (!alive) return default;
        var t = _transform!;
        switch (property)
        {
            case AnimatedProperty.LocalPosition: return new Vector4(t.localPosition, 0);
            case AnimatedProperty.LocalScale: return new Vector4(t.localScale, 0);
            case AnimatedProperty.LocalRotation:
            {
                var q = t.localRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            case AnimatedProperty.Color:
            {
                var c = _color!.GetAnimatedColor(_colorProperty);
                return new Vector4(c.r, c.g, c.b, c.a);
            }
            // Flags travel in X as 1 or 0, and Write cuts at 0.5: a blended 0.4 turns the object
            // off, 0.5 turns it on.
            case AnimatedProperty.Active: return new Vector4(t.gameObject.activeSelf ? 1 : 0, 0, 0, 0);
            case AnimatedProperty.Visible: return new Vector4(_visibility!.animatedVisible ? 1 : 0, 0, 0, 0);
            default: return default;
        }
    }

    public void Write(Vector4 v)
    {
        if (!alive) return;
        var t = _transform!;
        switch (property)
        {
            case AnimatedProperty.LocalPosition:
            {
                var p = new Vector3(v.X, v.Y, v.Z);
                // Unchanged values are not written, so still parts do not invalidate renderer caches.
                if (t.localPosition != p) t.localPosition = p;
                break;
            }
            case AnimatedProperty.LocalScale:
            {
                var s = new Vector3(v.X, v.Y, v.Z);
                if (t.localScale != s) t.localScale = s;
                break;
            }
            case AnimatedProperty.LocalRotation:
            {
                // Blending quaternions by component leaves them off unit length, so the value is
                // normalized first: (0,0,0,2) becomes (0,0,0,1). The comparison below is also by
                // component, so q and -q, though the same rotation, count as a change.
                var q = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                if (t.localRotation != q) t.localRotation = q;
                break;
            }
            case AnimatedProperty.Color:
                _color!.SetAnimatedColor(_colorProperty, new Color(v.X, v.Y, v.Z, v.W));
                break;
            case AnimatedProperty.Active:
                t.gameObject.SetActive(v.X >= 0.5f);
                break;
            case AnimatedProperty.Visible:
            {
                var on = v.X >= 0.5f;
                if (_visibility!.animatedVisible != on) _visibility.animatedVisible = on;
                break;
            }
        }
    }
}
