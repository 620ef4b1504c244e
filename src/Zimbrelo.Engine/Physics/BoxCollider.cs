/*
 * Turns a box's local centre and size into world-space values and answers closest-point and ray
 * queries from them. Changing either property marks the shape dirty. The queries read only what
 * ComputeWorldShape last stored, so it must run first after a change.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>A box shape: <see cref="center"/> and <see cref="size"/> in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override bool IsSphere => false;

    internal override void ComputeWorldShape(in Matrix4x4 m)
    {
        wCenter = Vector3.Transform(_center, m);
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float lx = rx.Length(), ly = ry.Length(), lz = rz.Length();
        // Row lengths are the scale per axis. Abs keeps a negative size from giving negative
        // extents, on which Math.Clamp in ClosestPointOnShape would throw.
        wHalf = new Vector3(MathF.Abs(_size.X) * 0.5f * lx, MathF.Abs(_size.Y) * 0.5f * ly, MathF.Abs(_size.Z) * 0.5f * lz);
        // A row scaled to zero length falls back to a unit axis instead of dividing by zero.
        wAxisX = Snap(lx > 0 ? rx / lx : Vector3.UnitX, out var cx);
        wAxisY = Snap(ly > 0 ? ry / ly : Vector3.UnitY, out var cy);
        wAxisZ = Snap(lz > 0 ? rz / lz : Vector3.UnitZ, out var cz);
        aligned = cx && cy && cz;
        // Half size of the enclosing world box: a unit cube turned 45 degrees about y gets about
        // 0.707 on x and z.
        var ext = Vector3.Abs(wAxisX) * wHalf.X + Vector3.Abs(wAxisY) * wHalf.Y + Vector3.Abs(wAxisZ) * wHalf.Z;
        aabbMin = wCenter - ext;
        aabbMax = wCenter + ext;
        wRadius = ext.Length();
    }

    internal override Vector3 ClosestPointOnShape(Vector3 p)
    {
        // Offsets are clamped along the box's own axes, so a point inside stays where it is.
        var d = p - wCenter;
        var x = Math.Clamp(Vector3.Dot(d, wAxisX), -wHalf.X, wHalf.X);
        var y = Math.Clamp(Vector3.Dot(d, wAxisY), -wHalf.Y, wHalf.Y);
        var z = Math.Clamp(Vector3.Dot(d, wAxisZ), -wHalf.Z, wHalf.Z);
        return wCenter + wAxisX * x + wAxisY * y + wAxisZ * z;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
        => NarrowPhase.RayBox(origin, dir, maxDistance, wCenter, wAxisX, wAxisY, wAxisZ, wHalf, out t, out normal);
}
