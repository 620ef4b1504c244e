/*
 * Checks what rays and overlap queries find, and what they report about a hit. Most tests share
 * one small scene of three boxes in a row along Z with a ball to the side, and query it through
 * the static physics class without stepping a frame. The remaining tests build their own objects
 * to check collider bounds and the texture coordinate of a hit. Each opens its own fixture, so
 * objects moved or put on other layers in one test do not affect the next.
 */
using System.Numerics;
using Zimbrelo.Engine.Physics;
using static Zimbrelo.Engine.Tests.Physics.PhysicsFixture;
using P = Zimbrelo.Engine.Physics.Physics;

namespace Zimbrelo.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Boxes are 2 wide and 1 deep, so along Z the Zone trigger spans 1.5 to 2.5, Near 4.5 to 5.5
    /// and Far 9.5 to 10.5, all between X = -1 and 1. Ball spans X = 2.5 to 3.5 beside Near. The
    /// expected hits and misses follow from these edges.
    /// </summary>
    private static PhysicsFixture Street()
    {
        var f = new PhysicsFixture();
        f.Box("Near", new Vector3(0, 0.5f, 5), new Vector3(2, 1, 1));
        f.Box("Far", new Vector3(0, 0.5f, 10), new Vector3(2, 1, 1));
        f.Sphere("Ball", new Vector3(3, 0.5f, 5), 0.5f);
        f.Box("Zone", new Vector3(0, 0.5f, 2), new Vector3(2, 1, 1), trigger: true);
        return f;
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_and_distance()
    {
        using var f = Street();
        // The direction has length 2, yet the distance is expected in world units (4.5, to Near's
        // front face), so it must not scale with the direction. Triggers are ignored because
        // Zone's face at 1.5 would otherwise be hit first.
        Assert.True(P.Raycast(new Vector3(0, 0.5f, 0), new Vector3(0, 0, 2), out var hit, 100, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));

        Assert.Equal("Near", hit.collider.name);
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);
        Assert.Equal(4.5f, hit.distance, 5);
        Assert.Equal(new Vector3(0, 0.5f, 4.5f), hit.point);
        Assert.Same(hit.collider.transform, hit.transform);
        Assert.Null(hit.rigidbody);
    }

    /// <summary>
    /// Each row gives origin, direction, reach and the expected name, or null for a miss. A reach
    /// of 1 from the origin ends short of Zone's face at 1.5; from Z = 7 backwards, Near's back
    /// face at 5.5 is 1.5 away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, 0f, 0f, 1f, 100f, "Zone")]     // triggers are hit by default
    [InlineData(0f, 0.5f, 0f, 0f, 0f, 1f, 1f, null)]         // too short
    [InlineData(0f, 0.5f, 7f, 0f, 0f, -1f, 100f, "Near")]    // from between, backwards
    [InlineData(3f, 5f, 5f, 0f, -1f, 0f, 100f, "Ball")]      // down onto the ball
    [InlineData(0f, 5f, 5f, 0f, 1f, 0f, 100f, null)]         // up into nothing
    [InlineData(0f, 0.5f, 5f, 0f, 0f, 1f, 100f, "Far")]      // starting inside Near: Near is not hit
    public void Rays_hit_what_lies_ahead_within_reach(float ox, float oy, float oz, float dx, float dy, float dz, float reach, string? expected)
    {
        using var f = Street();
        var hitSomething = P.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, reach);
        Assert.Equal(expected is not null, hitSomething);
        if (expected is not null) Assert.Equal(expected, hit.collider.name);
    }

    [Fact]
    public void Layer_masks_and_the_ignore_raycast_layer_filter_hits()
    {
        using var f = Street();
        // Layer 2 is left out when no mask is given, so the first ray passes through Zone and
        // meets Near. Clearing bit 8 from the mask then drops Near as well and leaves Far.
        GameObject.Find("Zone")!.layer = 2;
        GameObject.Find("Near")!.layer = 8;
        Assert.True(P.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.collider.name);
        Assert.True(P.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out hit, 100, P.DefaultRaycastLayers & ~(1 << 8)));
        Assert.Equal("Far", hit.collider.name);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        using var f = Street();
        // Starting at Z = -1 puts all three boxes ahead, at distances 2.5, 5.5 and 10.5; the
        // trigger counts by default.
        var hits = P.RaycastAll(new Vector3(0, 0.5f, -1), Vector3.UnitZ);
        Assert.Equal(["Zone", "Near", "Far"], hits.Select(h => h.collider.name));
    }

    [Fact]
    public void Overlap_queries_find_the_colliders_they_touch()
    {
        using var f = Street();
        // Ball's centre is 1.5 away, exactly the sum of the radii 1 and 0.5, so bare touching
        // counts. Names are sorted because the test does not depend on the order of results.
        Assert.Equal(["Ball", "Near"], P.OverlapSphere(new Vector3(1.5f, 0.5f, 5), 1).Select(c => c.name).Order());
        // The second vector holds half extents: 7.5 ± 2.1 spans 5.4 to 9.6 and reaches both boxes,
        // while ± 1.9 spans 5.6 to 9.4 and fits in the gap.
        Assert.Equal(["Far", "Near"], P.OverlapBox(new Vector3(0, 0.5f, 7.5f), new Vector3(0.5f, 0.5f, 2.1f)).Select(c => c.name).Order());
        Assert.Empty(P.OverlapBox(new Vector3(0, 0.5f, 7.5f), new Vector3(0.5f, 0.5f, 1.9f)));
        // A turned query box reaches further along its diagonal.
        Assert.Empty(P.OverlapBox(new Vector3(1.6f, 0.5f, 5), new Vector3(0.5f, 0.5f, 0.5f)));
        // Unturned, the box ends at X = 1.6 - 0.5 = 1.1, short of Near's side at 1. Turned by 45
        // degrees it reaches 0.5 × √2 ≈ 0.707, to about 0.893.
        Assert.Equal("Near", Assert.Single(P.OverlapBox(new Vector3(1.6f, 0.5f, 5), new Vector3(0.5f, 0.5f, 0.5f), MathEx.Euler(new Vector3(0, 45, 0)))).name);
        Assert.True(P.CheckSphere(new Vector3(0, 0.5f, 2), 0.1f));
        Assert.False(P.CheckSphere(new Vector3(0, 0.5f, 2), 0.1f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Queries_see_colliders_where_their_objects_are_now()
    {
        using var f = Street();
        var near = GameObject.Find("Near")!;
        // No frame is stepped after the move, so both the ray and the bounds must take the new
        // transform into account by themselves.
        near.transform.position = new Vector3(0, 0.5f, 20);
        Assert.True(P.Raycast(new Vector3(0, 0.5f, 3), Vector3.UnitZ, out var hit));
        Assert.Equal("Far", hit.collider.name);
        Assert.Equal(new Vector3(0, 0.5f, 20), near.GetComponent<BoxCollider>()!.bounds.center);
        Assert.Equal(new Vector3(2, 1, 1), near.GetComponent<BoxCollider>()!.bounds.size);
    }

    [Fact]
    public void Bounds_of_a_turned_and_scaled_box_enclose_it()
    {
        using var f = new PhysicsFixture();
        // A quarter turn swaps the X and Z extents and the scale doubles Y, so size (2, 1, 4)
        // becomes bounds of (4, 2, 2), from (6, -1, -1) to (10, 1, 1).
        var go = f.Box("Car", new Vector3(8, 0, 0), new Vector3(2, 1, 4), Body.None, yawDegrees: 90);
        go.transform.localScale = new Vector3(1, 2, 1);
        var b = go.GetComponent<BoxCollider>()!.bounds;

        Assert.Equal(new Vector3(8, 0, 0), b.center);
        Assert.Equal(4f, b.size.X, 4);
        Assert.Equal(2f, b.size.Y, 4);
        Assert.Equal(2f, b.size.Z, 4);
        Assert.True(b.Contains(new Vector3(9.9f, 0.9f, 0.9f)));
        Assert.False(b.Contains(new Vector3(10.1f, 0, 0)));
        // A unit box centred at 10.5 begins at X = 10, exactly on the edge, and still counts as
        // intersecting; at 10.6 it begins at 10.1 and does not.
        Assert.True(b.Intersects(new Bounds(new Vector3(10.5f, 0, 0), Vector3.One)));
        Assert.False(b.Intersects(new Bounds(new Vector3(10.6f, 0, 0), Vector3.One)));
        Assert.True(Vector3.Distance(new Vector3(6, -1, -1), b.min) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 1), b.max) < 1e-5f);
    }
}

public class SphereTextureCoordTests
{
    // Directions in the sphere's own axes, away from the seam (u = 0/1) and the poles, where the mesh's nearest
    // vertex tells the texture coordinate unambiguously.
    [Theory]
    [InlineData(0.3f, 0.2f, 1f, 0f)]
    [InlineData(1f, -0.4f, 0.2f, 0f)]
    [InlineData(-0.6f, 0.5f, -0.8f, 0f)]
    [InlineData(0.3f, 0.2f, 1f, 70f)]
    [InlineData(-1f, -0.7f, 0.4f, -130f)]
    public void A_ray_hit_on_a_sphere_has_the_texture_coordinate_of_the_sphere_mesh_there(float x, float y, float z, float yaw)
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("Ball", new Vector3(1, 2, 3), 0.5f);
        ball.transform.rotation = MathEx.Euler(0, yaw, 0);
        var local = Vector3.Normalize(new Vector3(x, y, z));
        // The direction is scaled to the radius and turned with the ball, giving a surface point
        // in world space. The ray starts 2 units outside it and points straight back, so it meets
        // the ball there.
        var surface = ball.transform.position + Vector3.Transform(local * 0.5f, ball.transform.rotation);
        var outward = Vector3.Normalize(surface - ball.transform.position);

        Assert.True(P.Raycast(surface + outward * 2f, -outward, out var hit));
        var uv = hit.textureCoord;

        var mesh = Zimbrelo.Engine.Rendering.MeshFactory.Sphere(0.5f, 96, 64);
        var vertices = mesh.vertices;
        // The search uses the unturned direction, since the texture has to turn with the ball. The
        // nearest vertex only approximates the hit point, hence the tolerance of 0.02.
        var nearest = Enumerable.Range(0, vertices.Length).MinBy(i => Vector3.DistanceSquared(vertices[i], local * 0.5f));
        Assert.True(Vector2.Distance(mesh.uv[nearest], uv) < 0.02f, $"{uv} where the mesh has {mesh.uv[nearest]}");
    }

    [Fact]
    public void A_box_hit_has_no_texture_coordinate()
    {
        using var f = new PhysicsFixture();
        f.Box("Crate", Vector3.Zero, Vector3.One);
        // The ray is off centre, so a coordinate computed from the hit would hardly come out as
        // zero by chance.
        Assert.True(P.Raycast(new Vector3(0.2f, 0.1f, 5), new Vector3(0, 0, -1), out var hit));
        Assert.Equal(Vector2.Zero, hit.textureCoord);
    }
}
