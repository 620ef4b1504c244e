/*
 * Forwards static calls to the physics world of the current host and keeps no state of its own.
 * Overlap queries first turn their arguments into a Shape, which the world then tests. The
 * array-returning forms size their result from the world and then fill it, while the NonAlloc
 * forms write into the caller's array and return a count. Default layers differ: raycasts and the
 * Check methods skip the Ignore Raycast layer, the Overlap methods include it.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>Game-facing access to the physics world of the host stepping on this thread: gravity, raycasts and overlap queries.</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits set, so a mask test passes for any layer.
    /// </summary>
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// Looked up on every access, because the current host can differ between calls. Methods that
    /// need the world twice keep it in a local so that both calls reach the same one.
    /// </summary>
    private static PhysicsWorld W => GameHost.Current.GetSystem(PhysicsWorld.Create);

    public static Vector3 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    public static bool queriesHitTriggers
    {
        get => W.queriesHitTriggers;
        set => W.queriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, query);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, query);

    /// <summary>Every hit along the ray, nearest first (allocates; see <see cref="RaycastNonAlloc"/>).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        // One slot per registered collider leaves room for each to be hit once; the buffer has at
        // least one slot even in an empty world.
        var buffer = new RaycastHit[Math.Max(1, w.ColliderCount)];
        var n = w.RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, query);
        // Cuts off the unused slots; no hits give an empty array, not null.
        Array.Resize(ref buffer, n);
        return buffer;
    }

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
        => W.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, query);

    /// <summary>Colliders overlapping a box given by centre, half extents and orientation (allocates; see the NonAlloc form).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        var shape = Shape.Box(center, halfExtents, orientation);
        var w = W;
        // Counts first, then fills. Both calls must get the same shape, mask and trigger setting,
        // or the array would not match the number of results.
        var results = new Collider[w.OverlapCount(shape, layerMask, query)];
        w.Overlap(shape, results, layerMask, query);
        return results;
    }

    /// <summary>
    /// A separate overload because Quaternion.Identity is not a compile-time constant and cannot be
    /// a default argument.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// The orientation comes after the results array here, unlike in OverlapBox, and has to be
    /// given.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
        => W.Overlap(Shape.Box(center, halfExtents, orientation), results, layerMask, query);

    /// <summary>
    /// By default this ignores layer 2, so it can return false where OverlapBox with its own
    /// defaults finds a collider.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
        => W.OverlapCount(Shape.Box(center, halfExtents, orientation), layerMask, query) > 0;

    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        var shape = Shape.Sphere(position, radius);
        var w = W;
        // Same count-then-fill order as OverlapBox, so the array has no spare slots.
        var results = new Collider[w.OverlapCount(shape, layerMask, query)];
        w.Overlap(shape, results, layerMask, query);
        return results;
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
        => W.Overlap(Shape.Sphere(position, radius), results, layerMask, query);

    /// <summary>
    /// Uses the raycast layers by default, as CheckBox does, and not the AllLayers of
    /// OverlapSphere.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
        => W.OverlapCount(Shape.Sphere(position, radius), layerMask, query) > 0;

    /// <summary>
    /// Takes layer indices, not masks like the queries above.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
}
