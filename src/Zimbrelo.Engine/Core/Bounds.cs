/*
 * Keeps a box as its centre and half-size, and works out the corners from those two on each read.
 * Corner writes and both Encapsulate overloads go through SetMinMax, which turns two corners back
 * into the stored pair. The tests and distance queries read the corners, while Transformed works
 * on the stored pair directly.
 */
using System.Numerics;

namespace Zimbrelo.Engine;

/// <summary>An axis-aligned box in world space (collider and renderer bounds, platform extents).</summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 _center;
    private Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    public Vector3 center
    {
        readonly get => _center;
        set => _center = value;
    }

    /// <summary>Half the size on each axis.</summary>
    public Vector3 extents
    {
        readonly get => _extents;
        set => _extents = value;
    }

    public Vector3 size
    {
        readonly get => _extents * 2f;
        set => _extents = value * 0.5f;
    }

    public Vector3 min
    {
        readonly get => _center - _extents;
        // Holds the opposite corner still, so centre and size both change: on an axis running 0 to
        // 10, setting min to 4 gives extent 3 and centre 7.
        set => SetMinMax(value, max);
    }

    public Vector3 max
    {
        readonly get => _center + _extents;
        set => SetMinMax(min, value);
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents come first because the centre is built from them. The corners are not sorted: a
        // min above max leaves a negative extent, and Contains is then false for every point.
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>True when the point lies inside or on the box.</summary>
    public readonly bool Contains(Vector3 p)
    {
        var lo = min;
        var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 a0 = min, a1 = max, b0 = other.min, b1 = other.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// Grows from the current box, so a default one, a point at the origin, keeps the origin inside
    /// the result.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        SetMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));
    }

    /// <summary>
    /// The amount is added to the full size, so Expand(2) moves each face out by 1; a negative
    /// amount shrinks the box.
    /// </summary>
    public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>
    /// Zero for a point inside, since ClosestPoint returns that point unchanged.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>The box around this box after a transform (row-vector matrix, as Transform gives).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(_center, m);
        // Absolute values stop the rotated half-axes cancelling: extents (1, 1, 1) turned 45°
        // about Z give about 1.41 on X and Y.
        var e = new Vector3(
            MathF.Abs(m.M11) * _extents.X + MathF.Abs(m.M21) * _extents.Y + MathF.Abs(m.M31) * _extents.Z,
            MathF.Abs(m.M12) * _extents.X + MathF.Abs(m.M22) * _extents.Y + MathF.Abs(m.M32) * _extents.Z,
            MathF.Abs(m.M13) * _extents.X + MathF.Abs(m.M23) * _extents.Y + MathF.Abs(m.M33) * _extents.Z);
        return new Bounds { _center = c, _extents = e };
    }

    /// <summary>
    /// Exact float comparison, with no tolerance for rounding.
    /// </summary>
    public readonly bool Equals(Bounds other) => _center == other._center && _extents == other._extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {_center}, Extents: {_extents}";
}
