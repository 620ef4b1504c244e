using System.Numerics;

namespace Zimbrelo.Engine.AR;

/// <summary>
/// A detected plane, on its own object tagged "Plane". Its boundary starts around the spot first seen and grows
/// towards the whole surface while the device keeps looking at it; raycasts count only points inside it.
/// The object sits at that first spot and is scaled on x and z by <see cref="revealed"/>, so a drawing of the
/// whole surface under it (relative to that spot) shows exactly the part found so far.
/// </summary>
public sealed class ARPlane : Behaviour
{
    public const string Tag = "Plane";

    private Vector2[] _boundary = [];

    public ARSurface? surface { get; internal set; }

    /// <summary>Where the plane was first seen, on the ground plane.</summary>
    public Vector2 seed { get; internal set; }

    /// <summary>How much of the surface is found, from a first patch to 1 (all of it).</summary>
    public float revealed { get; private set; }

    public float height => surface?.height ?? 0f;

    /// <summary>The outline found so far, on the ground plane.</summary>
    public ReadOnlySpan<Vector2> boundary => _boundary;

    internal void Reveal(float fraction)
    {
        revealed = Math.Clamp(fraction, 0f, 1f);
        if (surface is null) return;
        var outline = surface.outline;
        if (_boundary.Length != outline.Length) _boundary = new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++) _boundary[i] = seed + (outline[i] - seed) * revealed;
        transform.localScale = new Vector3(revealed, 1f, revealed);
    }

    /// <summary>True when the ground-plane point lies inside the boundary found so far.</summary>
    public bool Contains(Vector2 p) => InPolygon(_boundary, p);

    /// <summary>Even-odd test of a point against a polygon given in order.</summary>
    public static bool InPolygon(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
