/*
 * Keeps a sphere's local centre and radius and turns them into the world fields its queries read.
 * The setters only mark the shape dirty; ComputeWorldShape later refills the fields from the
 * object's matrix. The closest-point and ray tests read those fields as they stand, while
 * TextureCoordAt refreshes them first.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>A sphere shape: <see cref="center"/> in local space and <see cref="radius"/> scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override bool IsSphere => true;

    internal override void ComputeWorldShape(in Matrix4x4 m)
    {
        wCenter = Vector3.Transform(_center, m);
        // Row lengths are the scales along each axis: radius 0.5 under scale (1, 2, 3) becomes
        // 1.5, still a sphere.
        var s = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        wRadius = MathF.Abs(_radius) * s;
        wHalf = new Vector3(wRadius);
        wAxisX = Vector3.UnitX;
        wAxisY = Vector3.UnitY;
        wAxisZ = Vector3.UnitZ;
        aligned = true;
        aabbMin = wCenter - wHalf;
        aabbMax = wCenter + wHalf;
    }

    internal override Vector3 ClosestPointOnShape(Vector3 p)
    {
        var d = p - wCenter;
        var len = d.Length();
        // A point inside is its own answer, which also keeps a zero length out of the division.
        return len <= wRadius ? p : wCenter + d * (wRadius / len);
    }

    internal override Vector2 TextureCoordAt(Vector3 worldPoint)
    {
        EnsureShape();
        // The conjugate undoes the object's rotation, so the mapping turns with it.
        var d = Vector3.Transform(worldPoint - wCenter, Quaternion.Conjugate(transform.rotation));
        var len = d.Length();
        // The centre has no direction to normalise.
        if (len < 1e-9f) return new Vector2(0f, 0.5f);
        d /= len;
        // The inverse of the sphere mesh's mapping: the angle down from the top, and round from +z towards +x.
        var phi = MathF.Acos(Math.Clamp(d.Y, -1f, 1f));
        var theta = MathF.Atan2(d.X, d.Z);
        // Atan2 gives -π to π; the shift makes u run from 0 to 1, so local -x gives 0.75, not
        // -0.25.
        if (theta < 0) theta += 2f * MathF.PI;
        return new Vector2(theta / (2f * MathF.PI), 1f - phi / MathF.PI);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
        => NarrowPhase.RaySphere(origin, dir, maxDistance, wCenter, wRadius, out t, out normal);
}
