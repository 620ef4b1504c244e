/*
 * Flattens a collider or a query volume into one value the contact tests can read without caring
 * where it came from. Of copies the world fields a collider has already computed, so they must be
 * current and later moves don't reach the copy. Box and Sphere derive the same fields from raw
 * query parameters.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>A collider's world shape (or a query's) as the contact tests read it.</summary>
internal struct Shape
{
    public bool sphere;
    public bool aligned;
    public Vector3 c;
    public Vector3 ax, ay, az;
    public Vector3 half;
    public float r;
    public Vector3 min, max;

    public static Shape Of(Collider col) => new()
    {
        sphere = col.IsSphere,
        aligned = col.aligned,
        c = col.wCenter,
        ax = col.wAxisX,
        ay = col.wAxisY,
        az = col.wAxisZ,
        half = col.wHalf,
        r = col.wRadius,
        min = col.aabbMin,
        max = col.aabbMax,
    };

    public static Shape Box(Vector3 center, Vector3 halfExtents, Quaternion orientation)
    {
        // Vectors multiply from the left here, so the matrix rows are the box's turned axes.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var ax = Collider.Snap(new Vector3(m.M11, m.M12, m.M13), out var cx);
        var ay = Collider.Snap(new Vector3(m.M21, m.M22, m.M23), out var cy);
        var az = Collider.Snap(new Vector3(m.M31, m.M32, m.M33), out var cz);
        var h = Vector3.Abs(halfExtents);
        // Half size of the enclosing world box: a unit cube turned 45° about y gives about (0.71,
        // 0.5, 0.71). The radius is this vector's length, 1.12, so it covers the box's corners
        // with room to spare.
        var ext = Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;
        return new Shape
        {
            aligned = cx && cy && cz, c = center, ax = ax, ay = ay, az = az, half = h, r = ext.Length(),
            min = center - ext, max = center + ext,
        };
    }

    public static Shape Sphere(Vector3 center, float radius) => new()
    {
        sphere = true, aligned = true, c = center, ax = Vector3.UnitX, ay = Vector3.UnitY, az = Vector3.UnitZ,
        half = new Vector3(radius), r = radius, min = center - new Vector3(radius), max = center + new Vector3(radius),
    };

    /// <summary>
    /// Any index other than 0 or 1 reads z.
    /// </summary>
    public readonly Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;
    public readonly float Half(int i) => i == 0 ? half.X : i == 1 ? half.Y : half.Z;
}
