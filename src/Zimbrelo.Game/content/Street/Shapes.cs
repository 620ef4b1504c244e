using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game.Content.Street;

/// <summary>
/// The unit shapes the street and its vehicles are made of, faceted for the low-poly look and built once per
/// process (meshes are never changed after they are made, so every game shares them).
/// </summary>
internal static class Shapes
{
    private static readonly Lazy<Mesh> BoxMesh = new(static () => MeshFactory.Box());
    private static readonly Lazy<Mesh> CylinderMesh = new(static () => Faceted(MeshFactory.Cylinder(0.5f, 1f, 10)));
    private static readonly Lazy<Mesh> OctagonMesh = new(static () => Faceted(MeshFactory.Cylinder(0.5f, 1f, 8)));
    private static readonly Lazy<Mesh> ConeMesh = new(static () => Faceted(MeshFactory.Cone(0.5f, 1f, 8)));
    private static readonly Lazy<Mesh> RockMesh = new(static () => Faceted(MeshFactory.Sphere(0.5f, 6, 4)));
    private static readonly Lazy<Mesh> BallMesh = new(static () => Faceted(MeshFactory.Sphere(0.5f, 8, 6)));
    private static readonly Lazy<Mesh> RoundMesh = new(static () => MeshFactory.Sphere(0.5f, 10, 7));
    private static readonly Lazy<Mesh> BeadMesh = new(static () => MeshFactory.Sphere(0.5f, 6, 4));
    private static readonly Lazy<Mesh> WedgeMesh = new(static () => BuildWedge());
    private static readonly Lazy<Mesh> TopMesh = new(static () => Square(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ));
    private static readonly Lazy<Mesh> LeftFaceMesh = new(static () => Square(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY));
    private static readonly Lazy<Mesh> RightFaceMesh = new(static () => Square(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY));

    /// <summary>A 1 × 1 × 1 box centred on the origin.</summary>
    public static Mesh Box => BoxMesh.Value;

    /// <summary>A ten-sided cylinder, 1 across and 1 high, centred on the origin, standing on y.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    public static Mesh Octagon => OctagonMesh.Value;

    /// <summary>An eight-sided cone, 1 across at the base and 1 high, centred on the origin.</summary>
    public static Mesh Cone => ConeMesh.Value;

    /// <summary>A coarse faceted ball: rocks and tree crowns.</summary>
    public static Mesh Rock => RockMesh.Value;

    /// <summary>A finer faceted ball: oranges and lamp globes.</summary>
    public static Mesh Ball => BallMesh.Value;

    /// <summary>A smooth ball for what should read round (the pickup orange, a head): its corners are shared, so it costs a third of a faceted one.</summary>
    public static Mesh Round => RoundMesh.Value;

    /// <summary>A small smooth ball for things a few pixels across (fruit on a stall, a lamp on a barrier, a hydrant's cap).</summary>
    public static Mesh Bead => BeadMesh.Value;

    /// <summary>A box whose top slopes down towards +z (windscreens and bonnets): 1 × 1 × 1 at the back, 0 high at the front.</summary>
    public static Mesh Wedge => WedgeMesh.Value;

    /// <summary>A 1 × 1 square on x/z facing up: markings painted on the road and the sidewalk.</summary>
    public static Mesh Top => TopMesh.Value;

    /// <summary>A 1 × 1 square on z/y facing −x (size it with x = 1, y = height, z = width).</summary>
    public static Mesh LeftFace => LeftFaceMesh.Value;

    /// <summary>A 1 × 1 square on z/y facing +x.</summary>
    public static Mesh RightFace => RightFaceMesh.Value;

    /// <summary>The square facing towards −x·<paramref name="side"/>: a window on the buildings of that side, looking at the road.</summary>
    public static Mesh FacingRoad(int side) => side > 0 ? LeftFace : RightFace;

    // PERF: windows and markings are single squares (4 corners) rather than boxes (24), since only their front shows.
    private static Mesh Square(Vector3 normal, Vector3 u, Vector3 v)
    {
        Vector3[] corners = [(-u - v) * 0.5f, (u - v) * 0.5f, (u + v) * 0.5f, (-u + v) * 0.5f];
        int[] tris = Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), normal) > 0
            ? [0, 1, 2, 0, 2, 3]
            : [0, 2, 1, 0, 3, 2];
        var m = new Mesh("Square")
        {
            vertices = corners,
            normals = [normal, normal, normal, normal],
            uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            triangles = tris,
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Splits every triangle's corners so each face is lit flat.</summary>
    public static Mesh Faceted(Mesh source)
    {
        var tris = source.triangles;
        var v = source.vertices;
        var verts = new Vector3[tris.Length];
        var norms = new Vector3[tris.Length];
        var uvs = new Vector2[tris.Length];
        var idx = new int[tris.Length];
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = v[tris[i]];
            var b = v[tris[i + 1]];
            var c = v[tris[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            verts[i] = a; verts[i + 1] = b; verts[i + 2] = c;
            norms[i] = norms[i + 1] = norms[i + 2] = n;
            idx[i] = i; idx[i + 1] = i + 1; idx[i + 2] = i + 2;
        }
        var m = new Mesh(source.name) { vertices = verts, normals = norms, uv = uvs, triangles = idx };
        m.RecalculateBounds();
        return m;
    }

    private static Mesh BuildWedge()
    {
        // Corners: back bottom, back top, front bottom; the slope runs from the back top to the front bottom.
        Vector3 lbb = new(-0.5f, -0.5f, -0.5f), rbb = new(0.5f, -0.5f, -0.5f);
        Vector3 lbt = new(-0.5f, 0.5f, -0.5f), rbt = new(0.5f, 0.5f, -0.5f);
        Vector3 lfb = new(-0.5f, -0.5f, 0.5f), rfb = new(0.5f, -0.5f, 0.5f);
        var list = new List<Vector3>();
        void Tri(Vector3 a, Vector3 b, Vector3 c) { list.Add(a); list.Add(b); list.Add(c); }
        Tri(lbb, lbt, rbt); Tri(lbb, rbt, rbb);        // back
        Tri(lbt, lfb, rfb); Tri(lbt, rfb, rbt);        // slope
        Tri(lbb, rbb, rfb); Tri(lbb, rfb, lfb);        // bottom
        Tri(lbb, lfb, lbt);                            // left
        Tri(rbb, rbt, rfb);                            // right
        var verts = list.ToArray();
        var norms = new Vector3[verts.Length];
        var idx = new int[verts.Length];
        var centre = new Vector3(0, -0.15f, -0.15f);
        for (var i = 0; i < verts.Length; i += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(verts[i + 1] - verts[i], verts[i + 2] - verts[i]));
            // Keep every face looking outwards whatever order its corners were listed in.
            if (Vector3.Dot(n, (verts[i] + verts[i + 1] + verts[i + 2]) / 3 - centre) < 0)
            {
                (verts[i + 1], verts[i + 2]) = (verts[i + 2], verts[i + 1]);
                n = -n;
            }
            norms[i] = norms[i + 1] = norms[i + 2] = n;
            idx[i] = i; idx[i + 1] = i + 1; idx[i + 2] = i + 2;
        }
        var m = new Mesh("Wedge") { vertices = verts, normals = norms, uv = new Vector2[verts.Length], triangles = idx };
        m.RecalculateBounds();
        return m;
    }
}
