/*
 * Decides whether two physics shapes touch and, if so, fills a manifold with a normal, a depth and
 * contact points; it also intersects rays with a box or a sphere. Collide clears the manifold and
 * picks a pair test by the sphere and aligned flags, while Overlap puts a bounding-box check in
 * front of it and keeps only the answer. Tilted boxes go through a separating-axis search that
 * ends in one edge contact or in a clipped face. No state is held between calls: what a pair
 * remembers comes in through the axis and the hint.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>
/// Contact tests between shapes. Every test reports the contacts as the first shape sees them: the normal points
/// from the second shape towards the first. Boxes whose axes lie on the world axes take an exact path, so their
/// normals are exactly ±1 on one axis and exactly 0 on the others.
/// </summary>
internal static class NarrowPhase
{
    /// <summary>
    /// Contacts between two shapes; false when apart (touching counts as a contact). For two axis-aligned boxes
    /// <paramref name="axis"/> comes in as the preferred axis (-1: none) and goes out as the one used.
    /// </summary>
    public static bool Collide(in Shape a, in Shape b, ref ContactManifold m, ref int axis, in AxisHint hint)
    {
        // Add appends at count, so a reused manifold has to be emptied first. Normal and depth are
        // not cleared here and mean something only after a true return.
        m.count = 0;
        // Only the aligned box path uses the remembered axis. The other paths set it to -1, so a
        // pair that later returns to the aligned path does not start from a stale face.
        if (a.sphere && b.sphere) { axis = -1; return SphereSphere(a, b, ref m); }
        if (a.sphere) { axis = -1; return SphereBox(a, b, ref m); }
        if (b.sphere)
        {
            // SphereBox wants the sphere first, so the shapes are swapped and the normal is turned
            // back afterwards. Points and separations are the same from either side.
            axis = -1;
            if (!SphereBox(b, a, ref m)) return false;
            m.normal = -m.normal;
            return true;
        }
        if (a.aligned && b.aligned) return AlignedBoxes(a, b, ref m, ref axis, hint);
        axis = -1;
        return OrientedBoxes(a, b, ref m);
    }

    /// <summary>True when the shapes overlap or touch.</summary>
    public static bool Overlap(in Shape a, in Shape b)
    {
        // Cheap rejection on the world boxes. The comparisons are strict, so boxes that only share
        // a face go on to the exact test.
        if (a.max.X < b.min.X || a.min.X > b.max.X || a.max.Y < b.min.Y || a.min.Y > b.max.Y || a.max.Z < b.min.Z || a.min.Z > b.max.Z)
            return false;
        // The manifold and the axis are scratch here: which face is chosen has no bearing on
        // whether the shapes touch.
        var m = new ContactManifold();
        var axis = -1;
        return Collide(a, b, ref m, ref axis, default);
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static Vector3 Unit(int i, float sign) => i == 0 ? new Vector3(sign, 0, 0) : i == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);

    private static Vector3 Make(int axis, float onAxis, int u, float uu, float vv)
    {
        // Builds a point from its coordinate on the contact axis and on the two others (u, then the remaining one).
        Span<float> c = stackalloc float[3];
        // The three axis indices add up to 3, so the remaining one is 3 - axis - u: with axis 1
        // and u 0 it is 2. The axis and u must differ.
        c[axis] = onAxis;
        c[u] = uu;
        c[3 - axis - u] = vv;
        return new Vector3(c[0], c[1], c[2]);
    }

    /// <summary>
    /// Works on world minima and maxima alone, so no rotation enters and the normal stays exact.
    /// Returns false at the first axis with a gap and then leaves the pair's remembered axis as it
    /// was.
    /// </summary>
    private static bool AlignedBoxes(in Shape a, in Shape b, ref ContactManifold m, ref int axis, in AxisHint hint)
    {
        Span<float> overlap = stackalloc float[3];
        for (var k = 0; k < 3; k++)
        {
            // Length shared on this axis: 0 means the faces just touch and still counts, below 0
            // is a gap.
            var o = MathF.Min(Get(a.max, k), Get(b.max, k)) - MathF.Max(Get(a.min, k), Get(b.min, k));
            if (o < 0) return false;
            overlap[k] = o;
        }
        // Which face was hit: an axis on which the boxes were apart in the previous step (the side they came from),
        // else the axis this pair already used, else the shallowest one.
        var chosen = -1;
        if (hint.valid)
        {
            for (var k = 0; k < 3; k++)
            {
                if (!hint.Separated(k)) continue;
                // Of several axes that were apart, the one with the least overlap wins. A box that
                // lands on a floor with overlaps x 0.01 and y 0.02, apart only on y before, gets
                // the y face although x is shallower.
                if (chosen < 0 || overlap[k] < overlap[chosen]) chosen = k;
            }
        }
        if (chosen < 0 && axis is >= 0 and < 3) chosen = axis;
        if (chosen < 0)
        {
            // Strict comparisons, so equal overlaps go to the lower axis index.
            chosen = 0;
            if (overlap[1] < overlap[chosen]) chosen = 1;
            if (overlap[2] < overlap[chosen]) chosen = 2;
        }
        // Handed back to the caller, so the same face is preferred next time and the normal does
        // not flip between axes while the boxes rest together.
        axis = chosen;

        float sign;
        // The side comes from the earlier separation when there is one, because after a deep step
        // the centres may already have passed each other. Otherwise the centres decide, compared
        // as min + max without halving; equal centres give +1.
        if (hint.valid && hint.Separated(chosen)) sign = hint.Above(chosen) ? 1f : -1f;
        else sign = Get(a.min, chosen) + Get(a.max, chosen) >= Get(b.min, chosen) + Get(b.max, chosen) ? 1f : -1f;
        m.normal = Unit(chosen, sign);
        m.depth = overlap[chosen];
        // Contacts lie halfway through the overlap. With a's bottom at 0.9 and b's top at 1.0 the
        // plane is 0.95, the depth 0.1 and each separation -0.1.
        var plane = sign > 0 ? (Get(a.min, chosen) + Get(b.max, chosen)) * 0.5f : (Get(a.max, chosen) + Get(b.min, chosen)) * 0.5f;

        var u = chosen == 0 ? 1 : 0;
        var v = 3 - chosen - u;
        // The contact area is the rectangle both boxes cover on the two other axes.
        float u0 = MathF.Max(Get(a.min, u), Get(b.min, u)), u1 = MathF.Min(Get(a.max, u), Get(b.max, u));
        float v0 = MathF.Max(Get(a.min, v), Get(b.min, v)), v1 = MathF.Min(Get(a.max, v), Get(b.max, v));
        var sep = -m.depth;
        m.Add(Make(chosen, plane, u, u0, v0), sep);
        // A corner is added only where the rectangle has extent, so a shared edge gives two points
        // and a shared corner one, without duplicates. The order runs around the rectangle.
        if (u1 > u0) m.Add(Make(chosen, plane, u, u1, v0), sep);
        if (v1 > v0)
        {
            if (u1 > u0) m.Add(Make(chosen, plane, u, u1, v1), sep);
            m.Add(Make(chosen, plane, u, u0, v1), sep);
        }
        return true;
    }

    /// <summary>
    /// Separating-axis test over the three face axes of each box and the nine cross products of
    /// their edges. One axis with a gap proves the boxes apart; otherwise the smallest penetration
    /// of each group is kept to choose the contact type.
    /// </summary>
    private static bool OrientedBoxes(in Shape a, in Shape b, ref ContactManifold m)
    {
        Span<float> R = stackalloc float[9];
        Span<float> AR = stackalloc float[9];
        var t = b.c - a.c;
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            var r = Vector3.Dot(a.Axis(i), b.Axis(j));
            R[i * 3 + j] = r;
            // The small addition widens the projected extents a little, so rounding does not
            // report a gap between boxes that touch.
            AR[i * 3 + j] = MathF.Abs(r) + 1e-6f;
        }

        float bestA = float.MaxValue, bestB = float.MaxValue, bestE = float.MaxValue;
        int faceA = -1, faceB = -1, edgeI = -1, edgeJ = -1;
        var edgeAxis = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            // The reach of b along a's axis i. Adding a's half size and taking off the centre
            // distance leaves the penetration.
            var rb = b.half.X * AR[i * 3] + b.half.Y * AR[i * 3 + 1] + b.half.Z * AR[i * 3 + 2];
            var pen = a.Half(i) + rb - MathF.Abs(Vector3.Dot(t, a.Axis(i)));
            if (pen < 0) return false;
            if (pen < bestA) { bestA = pen; faceA = i; }
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = a.half.X * AR[j] + a.half.Y * AR[3 + j] + a.half.Z * AR[6 + j];
            var pen = ra + b.Half(j) - MathF.Abs(Vector3.Dot(t, b.Axis(j)));
            if (pen < 0) return false;
            if (pen < bestB) { bestB = pen; faceB = j; }
        }
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            var l = Vector3.Cross(a.Axis(i), b.Axis(j));
            var len = l.Length();
            // Nearly parallel edges give a cross product too short to normalise reliably, and the
            // face axes already cover that direction. The others are scaled to length 1 so that
            // their penetration is a distance comparable with the face ones.
            if (len < 1e-4f) continue;
            l /= len;
            var ra = a.half.X * MathF.Abs(Vector3.Dot(l, a.ax)) + a.half.Y * MathF.Abs(Vector3.Dot(l, a.ay)) + a.half.Z * MathF.Abs(Vector3.Dot(l, a.az));
            var rb = b.half.X * MathF.Abs(Vector3.Dot(l, b.ax)) + b.half.Y * MathF.Abs(Vector3.Dot(l, b.ay)) + b.half.Z * MathF.Abs(Vector3.Dot(l, b.az));
            var pen = ra + rb - MathF.Abs(Vector3.Dot(t, l));
            if (pen < 0) return false;
            if (pen < bestE) { bestE = pen; edgeI = i; edgeJ = j; edgeAxis = l; }
        }

        // Faces win near-ties, the first box's faces before the second's: stable manifolds, and a flat face keeps its exact normal.
        var useB = bestB + 1e-4f < bestA * 0.98f;
        var facePen = useB ? bestB : bestA;
        // An edge contact must be clearly shallower still: against a face penetration of 0.1 it
        // has to be below 0.094. It gives one point where a face can give several.
        if (edgeI >= 0 && bestE + 1e-3f < facePen * 0.95f)
        {
            var n = Vector3.Dot(t, edgeAxis) >= 0 ? edgeAxis : -edgeAxis; // from a towards b
            // Starting from the centre and moving along the two axes other than the edge's own
            // leads to the middle of a's edge that lies furthest towards b. The same is done for b
            // with the signs reversed.
            var pa = a.c;
            for (var k = 0; k < 3; k++)
                if (k != edgeI) pa += a.Axis(k) * (Vector3.Dot(a.Axis(k), n) > 0 ? a.Half(k) : -a.Half(k));
            var pb = b.c;
            for (var k = 0; k < 3; k++)
                if (k != edgeJ) pb += b.Axis(k) * (Vector3.Dot(b.Axis(k), n) > 0 ? -b.Half(k) : b.Half(k));
            ClosestOnLines(pa, a.Axis(edgeI), a.Half(edgeI), pb, b.Axis(edgeJ), b.Half(edgeJ), out var qa, out var qb);
            // The vector n runs from a to b, while the manifold wants the normal towards a.
            m.normal = -n;
            m.depth = bestE;
            m.Add((qa + qb) * 0.5f, -bestE);
            return true;
        }

        if (useB)
        {
            if (!FaceContact(b, faceB, a, ref m)) return false;
            // The reference normal points from b towards a already.
            return true;
        }
        if (!FaceContact(a, faceA, b, ref m)) return false;
        // With a as the reference box the normal came out towards b, so it is reversed.
        m.normal = -m.normal;
        return true;
    }

    /// <summary>Clips the incident box's face against the reference face; the manifold normal points from reference to incident.</summary>
    private static bool FaceContact(in Shape rf, int f, in Shape inc, ref ContactManifold m)
    {
        var axisF = rf.Axis(f);
        var n = Vector3.Dot(inc.c - rf.c, axisF) >= 0 ? axisF : -axisF;

        // The incident face is the one most nearly parallel to the reference face: its axis has
        // the largest absolute dot product with n, and the side that looks against n is used.
        var best = 0;
        var bestDot = -1f;
        for (var j = 0; j < 3; j++)
        {
            var d = MathF.Abs(Vector3.Dot(inc.Axis(j), n));
            if (d > bestDot) { bestDot = d; best = j; }
        }
        var incAxis = inc.Axis(best);
        var incNormal = Vector3.Dot(incAxis, n) > 0 ? -incAxis : incAxis;
        var fc = inc.c + incNormal * inc.Half(best);
        int k1 = (best + 1) % 3, k2 = (best + 2) % 3;
        var e1 = inc.Axis(k1) * inc.Half(k1);
        var e2 = inc.Axis(k2) * inc.Half(k2);

        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> tmp = stackalloc Vector3[16];
        // The corners go around the face in order, which Clip needs because it treats neighbours
        // in the list as edges.
        poly[0] = fc + e1 + e2;
        poly[1] = fc - e1 + e2;
        poly[2] = fc - e1 - e2;
        poly[3] = fc + e1 - e2;
        var count = 4;
        for (var s = 0; s < 3 && count > 0; s++)
        {
            // Only the four side planes of the reference face cut the polygon; its own axis f is
            // handled by the separation test below.
            if (s == f) continue;
            var side = rf.Axis(s);
            var off = Vector3.Dot(rf.c, side);
            count = Clip(poly, count, tmp, side, off + rf.Half(s));
            // Clip must not write over the corners it is still reading, so each result goes to the
            // second buffer and is copied back.
            tmp[..count].CopyTo(poly);
            count = Clip(poly, count, tmp, -side, -off + rf.Half(s));
            tmp[..count].CopyTo(poly);
        }

        var planeOffset = Vector3.Dot(rf.c, n) + rf.Half(f);
        m.normal = n;
        m.depth = 0;
        for (var i = 0; i < count; i++)
        {
            var sep = Vector3.Dot(poly[i], n) - planeOffset;
            if (sep > 1e-4f) continue;
            // A corner 0.2 below the reference plane has separation -0.2 and is moved 0.1 along n,
            // halfway between the two surfaces. Corners more than 0.0001 above the plane are
            // dropped.
            m.Add(poly[i] - n * (sep * 0.5f), sep);
            if (-sep > m.depth) m.depth = -sep;
        }
        if (m.count == 0)
        {
            // Rounding left no point inside: report the incident face's centre as the only contact.
            var sep = Vector3.Dot(fc, n) - planeOffset;
            m.Add(fc - n * (sep * 0.5f), MathF.Min(sep, 0));
            m.depth = MathF.Max(0, -sep);
        }
        return true;
    }

    /// <summary>
    /// Cuts a convex polygon with a plane and keeps the part where dot(point, normal) is at most
    /// the offset. Walks the edges from the last corner round to the first; returns the new corner
    /// count, 0 when all of it is outside.
    /// </summary>
    private static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 planeNormal, float planeOffset)
    {
        var outCount = 0;
        if (count == 0) return 0;
        var prev = input[count - 1];
        var prevD = Vector3.Dot(prev, planeNormal) - planeOffset;
        for (var i = 0; i < count; i++)
        {
            var cur = input[i];
            var curD = Vector3.Dot(cur, planeNormal) - planeOffset;
            if (curD <= 0)
            {
                // The edge comes back inside, so the crossing goes in before the corner. Distances
                // of 1 and -3 put it a quarter of the way along.
                if (prevD > 0 && outCount < output.Length) output[outCount++] = prev + (cur - prev) * (prevD / (prevD - curD));
                if (outCount < output.Length) output[outCount++] = cur;
            }
            else if (prevD <= 0 && outCount < output.Length)
            {
                output[outCount++] = prev + (cur - prev) * (prevD / (prevD - curD));
            }
            prev = cur;
            prevD = curD;
        }
        return outCount;
    }

    /// <summary>
    /// Closest points of two edges given by midpoint, unit direction and half length. The
    /// directions must have length 1, since the denominator relies on it. For nearly parallel edges
    /// the midpoints are returned.
    /// </summary>
    private static void ClosestOnLines(Vector3 p1, Vector3 d1, float h1, Vector3 p2, Vector3 d2, float h2, out Vector3 q1, out Vector3 q2)
    {
        var r = p1 - p2;
        var b = Vector3.Dot(d1, d2);
        var c = Vector3.Dot(d1, r);
        var f = Vector3.Dot(d2, r);
        var denom = 1f - b * b;
        float s = 0, t = 0;
        if (denom > 1e-8f)
        {
            s = Math.Clamp((b * f - c) / denom, -h1, h1);
            t = Math.Clamp((f - b * c) / denom, -h2, h2);
        }
        q1 = p1 + d1 * s;
        q2 = p2 + d2 * t;
    }

    /// <summary>Sphere a against box b; the normal points from the box towards the sphere.</summary>
    private static bool SphereBox(in Shape s, in Shape b, ref ContactManifold m)
    {
        var d = s.c - b.c;
        // The sphere's centre in the box's own axes, which reduces the rest to an axis-aligned
        // problem.
        float lx = Vector3.Dot(d, b.ax), ly = Vector3.Dot(d, b.ay), lz = Vector3.Dot(d, b.az);
        float qx = Math.Clamp(lx, -b.half.X, b.half.X), qy = Math.Clamp(ly, -b.half.Y, b.half.Y), qz = Math.Clamp(lz, -b.half.Z, b.half.Z);
        // Clamping changed nothing, so the centre is in the box or on its surface and there is no
        // outward offset to take a normal from.
        if (qx == lx && qy == ly && qz == lz)
        {
            // The centre is inside: leave through the nearest face.
            float fx = b.half.X - MathF.Abs(lx), fy = b.half.Y - MathF.Abs(ly), fz = b.half.Z - MathF.Abs(lz);
            Vector3 n;
            float face;
            Vector3 onFace;
            // Equal distances favour y, then x, then z.
            if (fy <= fx && fy <= fz) { n = ly >= 0 ? b.ay : -b.ay; face = fy; onFace = new Vector3(lx, ly >= 0 ? b.half.Y : -b.half.Y, lz); }
            else if (fx <= fz) { n = lx >= 0 ? b.ax : -b.ax; face = fx; onFace = new Vector3(lx >= 0 ? b.half.X : -b.half.X, ly, lz); }
            else { n = lz >= 0 ? b.az : -b.az; face = fz; onFace = new Vector3(lx, ly, lz >= 0 ? b.half.Z : -b.half.Z); }
            m.normal = n;
            // The whole sphere has to come out: with radius 0.5 and the centre 0.2 below the face,
            // the depth is 0.7.
            m.depth = s.r + face;
            m.Add(b.c + b.ax * onFace.X + b.ay * onFace.Y + b.az * onFace.Z, -m.depth);
            return true;
        }
        // At least one coordinate was clamped, so this offset from the nearest box point is not
        // zero and can be normalised.
        float ex = lx - qx, ey = ly - qy, ez = lz - qz;
        var dist2 = ex * ex + ey * ey + ez * ez;
        if (dist2 > s.r * s.r) return false;
        var dist = MathF.Sqrt(dist2);
        ex /= dist;
        ey /= dist;
        ez /= dist;
        m.normal = b.ax * ex + b.ay * ey + b.az * ez;
        m.depth = s.r - dist;
        m.Add(b.c + b.ax * qx + b.ay * qy + b.az * qz, dist - s.r);
        return true;
    }

    private static bool SphereSphere(in Shape a, in Shape b, ref ContactManifold m)
    {
        var d = a.c - b.c;
        var dist2 = d.LengthSquared();
        var rr = a.r + b.r;
        if (dist2 > rr * rr) return false;
        var dist = MathF.Sqrt(dist2);
        // Coinciding centres give no direction, so straight up is used.
        m.normal = dist > 1e-7f ? d / dist : Vector3.UnitY;
        m.depth = rr - dist;
        // The middle of the overlap: radii of 1 with centres 1.5 apart give depth 0.5 and a point
        // 0.75 from b's centre.
        m.Add(b.c + m.normal * (b.r - m.depth * 0.5f), dist - rr);
        return true;
    }

    /// <summary>
    /// Slab test: each box axis narrows the range of t in which the ray is between its two faces,
    /// and the ray hits if a range is left. The direction must have length 1 for t to be a
    /// distance; half holds half extents.
    /// </summary>
    public static bool RayBox(Vector3 o, Vector3 dir, float maxDistance, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half,
        out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var p = o - c;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        var enter = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? ax : i == 1 ? ay : az;
            var h = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            var e = Vector3.Dot(p, axis);
            var f = Vector3.Dot(dir, axis);
            // A ray parallel to the slab misses when it starts outside it, and otherwise this axis
            // sets no limit. It also avoids a division by almost zero.
            if (MathF.Abs(f) < 1e-9f)
            {
                if (e < -h || e > h) return false;
                continue;
            }
            var t1 = (-h - e) / f;
            var t2 = (h - e) / f;
            var n = -axis;
            // After the swap t1 is the entry, and the entry face is the one on the positive side.
            if (t1 > t2) { (t1, t2) = (t2, t1); n = axis; }
            if (t1 > tmin) { tmin = t1; enter = n; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A ray that starts inside a shape does not hit it.
        if (tmin < 0 || tmin > maxDistance) return false;
        t = tmin;
        normal = enter;
        return true;
    }

    /// <summary>
    /// Solves the quadratic for the nearer crossing and relies on a direction of length 1. From 5
    /// units away towards a sphere of radius 1: b is -5, cc 24, disc 1 and t 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 dir, float maxDistance, Vector3 c, float r, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var m = o - c;
        var b = Vector3.Dot(m, dir);
        var cc = m.LengthSquared() - r * r;
        // Negative when the origin is inside the sphere, which counts as no hit, as with boxes.
        if (cc < 0) return false;
        // The ray leads away from the centre, so the sphere lies behind it.
        if (b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        normal = Vector3.Normalize(o + dir * t - c);
        return true;
    }
}
