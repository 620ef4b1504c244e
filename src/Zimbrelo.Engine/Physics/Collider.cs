using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>
/// Base of the physics shapes. A collider joins its host's <see cref="PhysicsWorld"/> while it is enabled and its
/// object is active in the hierarchy, follows its transform, and is reported to behaviours in the world's
/// collision and trigger callbacks. Its body is the <see cref="Rigidbody"/> on its object or nearest ancestor.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;

    internal PhysicsWorld? world;
    internal int id;
    internal bool registered;
    internal bool inSap;
    internal Rigidbody? body;

    // World shape cache, refreshed when the transform's version or the shape's own settings change.
    internal int seenVersion = int.MinValue;
    internal bool shapeDirty = true;
    internal Vector3 wCenter;
    internal Vector3 wAxisX = Vector3.UnitX, wAxisY = Vector3.UnitY, wAxisZ = Vector3.UnitZ;
    internal Vector3 wHalf;
    internal float wRadius;
    internal bool aligned = true;
    internal Vector3 aabbMin, aabbMax;

    // The box this collider had in the previous step's contact search: tells which side a new contact came from.
    internal Vector3 stepMin, stepMax;
    internal bool hasStepAabb;

    internal abstract bool IsSphere { get; }

    /// <summary>A trigger reports overlaps through the trigger callbacks and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>A disabled collider leaves the world; its touching pairs end with an exit in the next step.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (owner is null || destroyed) return;
            if (value && owner.activeInHierarchy) Join();
            else if (!value) Leave();
        }
    }

    /// <summary>The body this collider moves with: on its object or the nearest ancestor; null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => owner is null ? null : FindBody();

    /// <summary>World-space axis-aligned box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            EnsureShape();
            return Bounds.FromMinMax(aabbMin, aabbMax);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        EnsureShape();
        return ClosestPointOnShape(position);
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        EnsureShape();
        if (!RaycastShape(origin, dir, maxDistance, out var t, out var n)) return false;
        hit = new RaycastHit { point = origin + dir * t, normal = n, distance = t, collider = this };
        return true;
    }

    internal Rigidbody? FindBody()
    {
        for (var t = owner!.transformRef; t is not null; t = t.parentRef)
        {
            var go = t.gameObject;
            if (go.destroyed) continue;
            var comps = go.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.destroyed) return rb;
        }
        return null;
    }

    /// <summary>Recomputes the world shape when the transform or the shape's settings changed; true when it did.</summary>
    internal bool EnsureShape()
    {
        var t = owner?.transformRef;
        if (t is null) return false;
        if (!shapeDirty && t.version == seenVersion) return false;
        var m = t.localToWorldMatrix;
        seenVersion = t.version;
        shapeDirty = false;
        ComputeWorldShape(m);
        return true;
    }

    /// <summary>The texture coordinate of a point on the shape (see <see cref="RaycastHit.textureCoord"/>).</summary>
    internal virtual Vector2 TextureCoordAt(Vector3 worldPoint) => Vector2.Zero;

    internal abstract void ComputeWorldShape(in Matrix4x4 m);
    internal abstract Vector3 ClosestPointOnShape(Vector3 p);
    internal abstract bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal);

    /// <summary>Rounds an axis that is within rounding error of a world axis onto it exactly, so axis-aligned faces give exact normals.</summary>
    internal static Vector3 Snap(Vector3 v, out bool cardinal)
    {
        const float eps = 1e-5f;
        static float S(float c) => MathF.Abs(c) < eps ? 0f : MathF.Abs(MathF.Abs(c) - 1f) < eps ? MathF.Sign(c) : c;
        var s = new Vector3(S(v.X), S(v.Y), S(v.Z));
        var nz = (s.X != 0 ? 1 : 0) + (s.Y != 0 ? 1 : 0) + (s.Z != 0 ? 1 : 0);
        cardinal = nz == 1 && MathF.Abs(s.X + s.Y + s.Z) == 1f;
        return s;
    }

    internal void MarkShapeDirty() => shapeDirty = true;

    private void Join()
    {
        world ??= GameHost.Current.GetSystem(PhysicsWorld.Create);
        world.Register(this);
    }

    private void Leave() => world?.Unregister(this);

    internal override void OnAttached()
    {
        // A copy made by Instantiate arrives with the template's registration fields: start clean.
        world = GameHost.Current.GetSystem(PhysicsWorld.Create);
        registered = false;
        inSap = false;
        id = 0;
        body = null;
        seenVersion = int.MinValue;
        shapeDirty = true;
        hasStepAabb = false;
    }

    internal override void OnHierarchyActivated()
    {
        if (_enabled) Join();
    }

    internal override void OnHierarchyDeactivated() => Leave();

    internal override void OnDestroyedInternal() => Leave();
}
