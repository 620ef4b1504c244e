/*
 * Builds primitive meshes by adding vertices with outward normals to a MeshBuilder, joining them
 * with Quad or Tri, and calling Build, which also computes the bounds. Corner order here does not
 * decide which side is the front, because the builder turns each triangle to match its vertex
 * normals; correct normals are therefore essential. The builder also drops triangles without area,
 * which lets poles and cone tips use the same grid loops as the rest. Curved shapes repeat their
 * first column at the end so that the texture can run from 0 to 1 without a jump.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Rendering;

/// <summary>
/// Generated primitives for content code: box (1 × 1 × 1), sphere (diameter 1), cylinder and capsule
/// (height 2, diameter 1), cone (height 1, base diameter 1), plane (10 × 10 facing up) and quad (1 × 1 facing −z),
/// all centred on the origin.
/// </summary>
public static class MeshFactory
{
    public static Mesh Box(float sx = 1, float sy = 1, float sz = 1) => Box(new Vector3(sx, sy, sz));

    public static Mesh Box(Vector3 size)
    {
        // Each side gets four vertices of its own, 24 in all, because shared corners could hold
        // only one normal and the edges would shade as if rounded.
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Face(b, new Vector3(0, 0, h.Z), Vector3.UnitZ, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, 0, -h.Z), -Vector3.UnitZ, new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(h.X, 0, 0), Vector3.UnitX, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(-h.X, 0, 0), -Vector3.UnitX, new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, h.Y, 0), Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        Face(b, new Vector3(0, -h.Y, 0), -Vector3.UnitY, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        return b.Build("Cube");
    }

    /// <summary>
    /// Here u and v are half edges from the centre c, so the side spans 2u by 2v, with texture (0,
    /// 0) at c − u − v and (1, 1) at c + u + v.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 c, Vector3 n, Vector3 u, Vector3 v)
    {
        var i0 = b.Add(c - u - v, n, new Vector2(0, 0));
        var i1 = b.Add(c - u + v, n, new Vector2(0, 1));
        var i2 = b.Add(c + u + v, n, new Vector2(1, 1));
        var i3 = b.Add(c + u - v, n, new Vector2(1, 0));
        b.Quad(i0, i1, i2, i3);
    }

    public static Mesh Sphere(float radius = 0.5f, int longitude = 24, int latitude = 16)
    {
        longitude = Math.Max(3, longitude);
        // Two bands are the least that give a surface; with one, both rows would be poles.
        // Likewise, three columns are the least that enclose a volume.
        latitude = Math.Max(2, latitude);
        var b = new MeshBuilder();
        for (var j = 0; j <= latitude; j++)
        {
            var phi = MathF.PI * j / latitude; // 0 at the top
            // Runs to longitude inclusive: the last column has the position of the first but u =
            // 1. The defaults give 25 × 17 = 425 vertices.
            for (var i = 0; i <= longitude; i++)
            {
                var th = 2 * MathF.PI * i / longitude;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.Add(n * radius, n, new Vector2((float)i / longitude, 1 - (float)j / latitude));
            }
        }
        var row = longitude + 1;
        for (var j = 0; j < latitude; j++)
            for (var i = 0; i < longitude; i++)
            {
                var a = j * row + i;
                // Vertex a + row lies directly below a. In the first and last band one edge of the
                // quad shrinks to the pole, so only one of its two triangles survives.
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build("Sphere");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
        => Frustum("Cylinder", radius, radius, height, segments);

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
        => Frustum("Cone", radius, 0f, height, segments);

    /// <summary>A side wall from a bottom radius to a top radius, with flat caps (no top cap for a cone).</summary>
    private static Mesh Frustum(string name, float r0, float r1, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var h = height * 0.5f;
        // Upward tilt of the wall normal, zero for a cylinder. A cone of radius 0.5 and height 1
        // gets 0.5, so the normal at angle 0 is about (0, 0.447, 0.894). The height must not be
        // zero, as it is the divisor.
        var slope = (r0 - r1) / height;
        for (var i = 0; i <= segments; i++)
        {
            var th = 2 * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            // Bottom and top vertices alternate, so column i has its bottom at 2i and its top at
            // 2i + 1, the layout the quads below rely on.
            b.Add(dir * r0 + new Vector3(0, -h, 0), n, new Vector2((float)i / segments, 0));
            b.Add(dir * r1 + new Vector3(0, h, 0), n, new Vector2((float)i / segments, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = i * 2;
            b.Quad(a, a + 1, a + 3, a + 2);
        }
        Cap(b, -h, r0, -Vector3.UnitY, segments);
        // A cone has no top disc. Its top wall vertices all sit at the tip but keep separate
        // normals, one per column.
        if (r1 > 0) Cap(b, h, r1, Vector3.UnitY, segments);
        return b.Build(name);
    }

    /// <summary>
    /// Adds a disc as a fan around a centre vertex. Its rim vertices are separate from the wall's,
    /// so the edge stays sharp, and the texture shows a circle inscribed in the unit square.
    /// </summary>
    private static void Cap(MeshBuilder b, float y, float r, Vector3 n, int segments)
    {
        var c = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        // Taken after the centre is added, so it is the index of the first rim vertex; the
        // repeated last rim vertex spares the fan from wrapping around.
        var first = b.Vertices.Count;
        for (var i = 0; i <= segments; i++)
        {
            var th = 2 * MathF.PI * i / segments;
            var s = MathF.Sin(th);
            var co = MathF.Cos(th);
            b.Add(new Vector3(s * r, y, co * r), n, new Vector2(0.5f + s * 0.5f, 0.5f + co * 0.5f));
        }
        for (var i = 0; i < segments; i++) b.Tri(c, first + i, first + i + 1);
    }

    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var b = new MeshBuilder();
        // Half the length of the straight part: 0.5 for the defaults. When the height is less than
        // twice the radius it is held at 0 and the shape is a sphere of that radius.
        var half = Math.Max(0, height * 0.5f - radius);
        var ringCount = 0;
        for (var j = 0; j <= capRings * 2 + 1; j++)
        {
            // Rows 0..capRings walk the top hemisphere, the rest the bottom one.
            var top = j <= capRings;
            // The equator is produced twice, once per hemisphere. With 8 rings, rows 8 and 9 both
            // have k = 8 but sit at +half and −half, and the quads between them form the straight
            // wall.
            var k = top ? j : j - 1;
            var phi = MathF.PI * 0.5f * k / capRings; // 0 at the top pole, π at the bottom pole
            var yOff = top ? half : -half;
            for (var i = 0; i <= segments; i++)
            {
                var th = 2 * MathF.PI * i / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                var p = n * radius + new Vector3(0, yOff, 0);
                // The texture's v follows height rather than angle, so the defaults give 1 at the
                // top pole and 0 at the bottom. The lower limit on the divisor guards against a
                // zero height.
                b.Add(p, n, new Vector2((float)i / segments, (p.Y + height * 0.5f) / Math.Max(height, 1e-6f)));
            }
            ringCount++;
        }
        var row = segments + 1;
        for (var j = 0; j < ringCount - 1; j++)
            for (var i = 0; i < segments; i++)
            {
                var a = j * row + i;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build("Capsule");
    }

    /// <summary>A flat grid on x/z facing +y, <paramref name="size"/> units wide.</summary>
    public static Mesh Plane(float size = 10f, int subdivisions = 10)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (var j = 0; j <= subdivisions; j++)
            for (var i = 0; i <= subdivisions; i++)
            {
                var u = (float)i / subdivisions;
                var v = (float)j / subdivisions;
                // Both texture axes follow the world axes, u along +x and v along +z. The defaults
                // give 11 × 11 = 121 vertices and 200 triangles, one unit per cell.
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        var row = subdivisions + 1;
        for (var j = 0; j < subdivisions; j++)
            for (var i = 0; i < subdivisions; i++)
            {
                var a = j * row + i;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build("Plane");
    }

    /// <summary>A 1 × 1 square on x/y whose front faces −z (towards a camera looking down +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        // With u along +x and v along +y, the texture is upright and unmirrored for a camera
        // looking down +z.
        Face(b, Vector3.Zero, -Vector3.UnitZ, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0));
        return b.Build("Quad");
    }
}
