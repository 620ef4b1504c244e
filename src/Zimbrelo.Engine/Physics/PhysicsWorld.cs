using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>
/// The physics of one host, stepped in every fixed step after the behaviours' FixedUpdate: bodies move under
/// gravity and forces, contacts are found and resolved, then the callbacks are delivered.
/// <para>Rules of the callbacks. A pair of colliders is tested only when at least one of them has a rigid body
/// (dynamic or kinematic); two static colliders never meet. If either collider is a trigger the pair gets
/// OnTriggerEnter/Stay/Exit(other collider); otherwise OnCollisionEnter/Stay/Exit(Collision), the contacts seen from
/// the receiver with normals pointing from the other collider towards it. Kinematic bodies meet static colliders
/// and each other in the callbacks but are never pushed; dynamic bodies are pushed out of static and kinematic
/// ones without bouncing, and two dynamic bodies push each other apart by their masses.</para>
/// <para>Enter is reported in the step the pair starts touching, Stay in every later step it still touches, Exit
/// in the first step it no longer does, which includes a collider disabled, deactivated or destroyed in between
/// (an exit carries no contacts). Each step's events are delivered after its solve, pair by pair in the order the
/// pairs first touched, to the collider's own object and then, if different, to its body's object; only enabled
/// behaviours of active objects that override the callbacks are called. Two fixed steps in one frame report
/// twice.</para>
/// <para>Joints (<see cref="CharacterJoint"/>) are solved with the contacts: in each position iteration the joints
/// pull their anchors together before the contacts push bodies apart, and in each velocity iteration they take
/// away their anchors' relative velocity. Bodies are written to their transforms parents first.</para>
/// </summary>
public sealed partial class PhysicsWorld : IHostSystem
{
    internal static readonly Func<GameHost, PhysicsWorld> Create = static h => new PhysicsWorld(h);

    private const int PositionIterations = 4;
    private const int VelocityIterations = 3;
    private const float Friction = 0.4f;
    /// <summary>A pair already touching stays in contact until its shapes are this far apart (no flicker at rest).</summary>
    private const float KeepContactMargin = 1e-3f;

    private readonly GameHost _host;
    private readonly BroadPhase _broad = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<CandidatePair> _candidates = new(256);
    private readonly Dictionary<ulong, ContactPair> _pairMap = new(256);
    private readonly List<ContactPair> _pairs = new(256);
    private readonly List<ContactPair> _solvePairs = new(256);
    private readonly List<ContactPair> _ended = new(64);
    private readonly Stack<ContactPair> _pool = new(64);
    private readonly List<PairEvent> _events = new(256);
    private readonly uint[] _layerIgnore = new uint[32];
    private bool _bodiesChanged;
    private bool _bodiesRemoved;
    private int _nextId = 1;
    private int _step;
    private bool _dispatching;

    public PhysicsWorld(GameHost host) => _host = host;

    /// <summary>The world of the current host, made on first use.</summary>
    public static PhysicsWorld Current => GameHost.Current.GetSystem(Create);

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether raycasts and overlap queries report triggers unless told otherwise.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    public int ColliderCount => _broad.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>How many pairs touched in the last step.</summary>
    public int ContactPairCount => _pairs.Count;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        layer1 &= 31;
        layer2 &= 31;
        if (ignore)
        {
            _layerIgnore[layer1] |= 1u << layer2;
            _layerIgnore[layer2] |= 1u << layer1;
        }
        else
        {
            _layerIgnore[layer1] &= ~(1u << layer2);
            _layerIgnore[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => (_layerIgnore[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    internal void Register(Collider c)
    {
        if (c.registered || c.destroyed) return;
        c.registered = true;
        if (c.id == 0) c.id = _nextId++;
        c.body = c.FindBody();
        c.EnsureShape();
        _broad.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        c.hasStepAabb = false;
        _broad.MarkRemoved();
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb.registered || rb.destroyed) return;
        rb.registered = true;
        rb.writtenVersion = int.MinValue;
        // Switched (back) on, it starts awake: it may have been moved meanwhile, or what it lay on may be gone.
        rb.WakeUp();
        if (!_bodies.Contains(rb)) _bodies.Add(rb);
        _bodiesChanged = true;
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        _bodiesChanged = true;
        _bodiesRemoved = true;
    }

    void IHostSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One fixed step: move, find contacts, resolve, deliver the callbacks.</summary>
    public void Step(float dt)
    {
        if (_dispatching || dt <= 0) return;
        _step++;
        _broad.Compact();
        if (_bodiesRemoved)
        {
            _bodies.RemoveAll(static b => !b.registered);
            _bodiesRemoved = false;
        }
        if (_bodiesChanged)
        {
            for (var i = 0; i < _broad.Count; i++) _broad[i].body = _broad[i].FindBody();
            _bodiesChanged = false;
        }

        for (var i = 0; i < _broad.Count; i++)
        {
            var c = _broad[i];
            if (c.hasStepAabb) continue;
            // New here: where it stood before this step's moves counts as its previous place, so a first contact still knows its side.
            c.EnsureShape();
            c.stepMin = c.aabbMin;
            c.stepMax = c.aabbMax;
            c.hasStepAabb = true;
        }
        MoveBodies(dt);
        for (var i = 0; i < _broad.Count; i++)
        {
            var c = _broad[i];
            // A moved or re-parented collider may now belong to another body.
            if (c.EnsureShape()) c.body = c.FindBody();
        }
        _broad.Update();
        _broad.FindPairs(_candidates, _layerIgnore);
        // Before the contacts: joined bodies do not collide with each other.
        CollectJoints();
        FindContacts();
        WakeTouchedSleepers(dt);
        for (var i = 0; i < _broad.Count; i++)
        {
            var c = _broad[i];
            c.stepMin = c.aabbMin;
            c.stepMax = c.aabbMax;
            c.hasStepAabb = true;
        }
        Solve();
        UpdateSleep(dt);
        CollectEvents();
        Dispatch();
    }

    private void MoveBodies(float dt)
    {
        var g = gravity;
        SortBodiesByDepth();
        // First every move from outside since the last step (a teleport, or a parent moved by the game), before
        // the physics writes anything: a parent written below must not read as its child's teleport.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.registered) continue;
            var t = rb.transform;
            if (t.version == rb.writtenVersion) continue;
            rb.pos = t.position;
            rb.rot = t.rotation;
            if (rb.writtenVersion == int.MinValue) rb.stepStartPos = rb.pos;
            else if (rb.sleeping) rb.WakeUp();
            rb.writtenVersion = t.version;
        }
        // A new joint takes its rest pose from where the bodies are before this step moves them.
        ConfigureJoints();
        PrepareSleep();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.registered) continue;
            var oldPos = rb.pos;
            var oldRot = rb.rot;
            var frozen = rb.constraints;
            if (rb.isKinematic)
            {
                if (rb.hasMoveTarget) rb.pos = rb.moveTarget;
                if (rb.hasRotTarget) rb.rot = rb.rotTarget;
                rb.kinematicVelocity = (rb.pos - rb.stepStartPos) / dt;
            }
            else if (!rb.sleeping)
            {
                var v = rb.velocity + rb.pendingDeltaV + (rb.pendingAccel + (rb.useGravity ? g : Vector3.Zero)) * dt;
                if (rb.drag > 0) v *= Math.Clamp(1f - rb.drag * dt, 0f, 1f);
                v = MaskPosition(v, frozen);
                var w = rb.angularVelocity + rb.pendingDeltaW + rb.pendingAngAccel * dt;
                if (rb.angularDrag > 0) w *= Math.Clamp(1f - rb.angularDrag * dt, 0f, 1f);
                w = MaskRotation(w, frozen);
                var wl = w.Length();
                if (wl > rb.maxAngularVelocity && wl > 0) w *= rb.maxAngularVelocity / wl;
                rb.velocity = v;
                rb.angularVelocity = w;
                if (rb.hasMoveTarget) rb.pos = rb.moveTarget;
                else rb.pos += v * dt;
                if (rb.hasRotTarget) rb.rot = rb.rotTarget;
                else if (w != Vector3.Zero)
                {
                    var q = new Quaternion(w.X, w.Y, w.Z, 0) * rb.rot;
                    var before = rb.rot;
                    rb.rot = Quaternion.Normalize(new Quaternion(
                        rb.rot.X + q.X * 0.5f * dt, rb.rot.Y + q.Y * 0.5f * dt, rb.rot.Z + q.Z * 0.5f * dt, rb.rot.W + q.W * 0.5f * dt));
                    // It turns about its centre of mass: an origin off the centre swings round it.
                    if (!rb.hasMoveTarget) rb.pos += rb.CentreShift(before, rb.rot);
                }
                rb.kinematicVelocity = v;
            }
            rb.pendingAccel = rb.pendingDeltaV = rb.pendingAngAccel = rb.pendingDeltaW = Vector3.Zero;
            rb.hasMoveTarget = rb.hasRotTarget = false;
            if (rb.pos != oldPos || rb.rot != oldRot) rb.poseChanged = true;
        }
        WritePoses();
    }

    /// <summary>
    /// Writes the bodies that moved to their transforms, parents first. A body whose parent was just written has
    /// been carried along by its transform: a dynamic one is put back where the physics has it, a kinematic one
    /// takes the carried place (it goes where its transform puts it).
    /// </summary>
    private void WritePoses()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.registered) continue;
            if (rb.poseChanged)
            {
                rb.poseChanged = false;
                WritePose(rb);
                continue;
            }
            var t = rb.transform;
            if (t.version == rb.writtenVersion) continue;
            if (rb.isKinematic)
            {
                rb.pos = t.position;
                rb.rot = t.rotation;
                rb.writtenVersion = t.version;
            }
            else WritePose(rb);
        }
    }

    private static void WritePose(Rigidbody rb)
    {
        var t = rb.transform;
        t.SetPositionAndRotation(rb.pos, rb.rot);
        rb.writtenVersion = t.version;
    }

    /// <summary>Keeps the bodies ordered by their depth in the hierarchy (an insertion sort: almost always in order already).</summary>
    private void SortBodiesByDepth()
    {
        var sorted = true;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var d = 0;
            for (var t = rb.owner?.transformRef?.parentRef; t is not null; t = t.parentRef) d++;
            rb.depth = d;
            if (i > 0 && d < _bodies[i - 1].depth) sorted = false;
        }
        if (sorted) return;
        for (var i = 1; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var k = i - 1;
            while (k >= 0 && _bodies[k].depth > rb.depth)
            {
                _bodies[k + 1] = _bodies[k];
                k--;
            }
            _bodies[k + 1] = rb;
        }
    }

    private static Vector3 MaskPosition(Vector3 v, RigidbodyConstraints c)
    {
        if (c == RigidbodyConstraints.None) return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    private static Vector3 MaskRotation(Vector3 w, RigidbodyConstraints c)
    {
        if (c == RigidbodyConstraints.None) return w;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }

    private void FindContacts()
    {
        var manifold = new ContactManifold();
        for (var i = 0; i < _candidates.Count; i++)
        {
            var (a, b) = _candidates[i];
            if (_joints.Count > 0 && !a.isTrigger && !b.isTrigger && JoinedWithoutCollision(a.body, b.body)) continue;
            var key = ((ulong)(uint)a.id << 32) | (uint)b.id;
            _pairMap.TryGetValue(key, out var pair);
            var axis = pair?.axis ?? -1;
            var hint = a.hasStepAabb && b.hasStepAabb ? new AxisHint(a.stepMin, a.stepMax, b.stepMin, b.stepMax) : default;
            var sa = Shape.Of(a);
            var sb = Shape.Of(b);
            if (pair is not null)
            {
                // Already touching: keep the pair while the gap stays within the margin.
                sa.min -= new Vector3(KeepContactMargin);
                sa.max += new Vector3(KeepContactMargin);
                sa.half += new Vector3(KeepContactMargin);
                sa.r += KeepContactMargin;
            }
            if (!NarrowPhase.Collide(sa, sb, ref manifold, ref axis, hint)) continue;
            if (pair is not null)
            {
                // Undo the margin so the reported separations are the real ones.
                manifold.depth -= KeepContactMargin;
                for (var k = 0; k < manifold.count; k++) manifold.separations[k] += KeepContactMargin;
            }
            if (pair is null)
            {
                pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
                pair.Reset(a, b, key);
                _pairMap.Add(key, pair);
                _pairs.Add(pair);
            }
            pair.lastStep = _step;
            pair.axis = axis;
            pair.trigger = a.isTrigger || b.isTrigger;
            pair.manifold = manifold;
            pair.impulse = 0;
            pair.velA = a.body?.EffectiveVelocity ?? Vector3.Zero;
            pair.velB = b.body?.EffectiveVelocity ?? Vector3.Zero;
        }
    }

    private void Solve()
    {
        _solvePairs.Clear();
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.lastStep != _step || p.trigger) continue;
            var ba = p.a.body;
            var bb = p.b.body;
            if ((ba is { isKinematic: false }) || (bb is { isKinematic: false })) _solvePairs.Add(p);
        }
        if (_solvePairs.Count == 0 && _solveJoints.Count == 0) return;

        // Joints and contacts pull against each other on impact: with joints the two take turns for longer.
        var positionIterations = _solveJoints.Count > 0 ? JointPositionIterations : PositionIterations;
        for (var it = 0; it < positionIterations; it++)
        {
            for (var k = 0; k < JointPassesPerIteration; k++)
                for (var i = 0; i < _solveJoints.Count; i++) ProjectJoint(_solveJoints[i]);
            for (var i = 0; i < _solvePairs.Count; i++)
            {
                var p = _solvePairs[i];
                var ba = p.a.body;
                var bb = p.b.body;
                var wa = ba?.InverseMass ?? 0f;
                var wb = bb?.InverseMass ?? 0f;
                var w = wa + wb;
                if (w <= 0) continue;
                var n = p.manifold.normal;
                var moved = (ba?.correction ?? Vector3.Zero) - (bb?.correction ?? Vector3.Zero);
                var pen = p.manifold.depth - Vector3.Dot(moved, n);
                if (pen <= 0) continue;
                var push = n * (pen / w);
                if (wa > 0) ba!.correction += MaskPosition(push * wa, ba.constraints);
                if (wb > 0) bb!.correction -= MaskPosition(push * wb, bb.constraints);
            }
        }
        // The joints have the last word: a few millimetres left in a floor are pushed out in the next step, while
        // a limb a few millimetres off its joint would show.
        for (var k = 0; k < JointFinalPasses; k++)
            for (var i = 0; i < _solveJoints.Count; i++) ProjectJoint(_solveJoints[i]);

        var velocityIterations = _solveJoints.Count > 0 ? JointVelocityIterations : VelocityIterations;
        for (var it = 0; it < velocityIterations; it++)
        {
            for (var i = 0; i < _solveJoints.Count; i++) JointVelocity(_solveJoints[i]);
            for (var i = 0; i < _solvePairs.Count; i++)
            {
                var p = _solvePairs[i];
                var ba = p.a.body;
                var bb = p.b.body;
                var wa = ba?.InverseMass ?? 0f;
                var wb = bb?.InverseMass ?? 0f;
                var w = wa + wb;
                if (w <= 0) continue;
                var n = p.manifold.normal;
                if (ba is { jointed: true } || bb is { jointed: true })
                {
                    JointedContactVelocity(p, ba, bb, wa, wb);
                    continue;
                }
                var va = ba?.EffectiveVelocity ?? Vector3.Zero;
                var vb = bb?.EffectiveVelocity ?? Vector3.Zero;
                var vn = Vector3.Dot(va - vb, n);
                if (vn >= 0) continue;
                var j = -vn / w;
                p.impulse += j;
                if (wa > 0) ba!.velocity = MaskPosition(va + n * (j * wa), ba.constraints);
                if (wb > 0) bb!.velocity = MaskPosition(vb - n * (j * wb), bb.constraints);
            }
        }

        // One friction pass, bounded by the normal impulse each pair took.
        for (var i = 0; i < _solvePairs.Count; i++)
        {
            var p = _solvePairs[i];
            if (p.impulse <= 0) continue;
            var ba = p.a.body;
            var bb = p.b.body;
            var wa = ba?.InverseMass ?? 0f;
            var wb = bb?.InverseMass ?? 0f;
            var w = wa + wb;
            var n = p.manifold.normal;
            var va = ba?.EffectiveVelocity ?? Vector3.Zero;
            var vb = bb?.EffectiveVelocity ?? Vector3.Zero;
            var rel = va - vb;
            var vt = rel - n * Vector3.Dot(rel, n);
            var speed = vt.Length();
            if (speed < 1e-7f) continue;
            var jt = MathF.Min(speed / w, Friction * p.impulse);
            var dir = vt / speed;
            if (wa > 0) ba!.velocity = MaskPosition(va - dir * (jt * wa), ba.constraints);
            if (wb > 0) bb!.velocity = MaskPosition(vb + dir * (jt * wb), bb.constraints);
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.correction == Vector3.Zero) continue;
            rb.pos += rb.correction;
            rb.correction = Vector3.Zero;
            rb.poseChanged = true;
        }
        for (var i = 0; i < _solveJoints.Count; i++)
        {
            var j = _solveJoints[i];
            j.anchorError = Vector3.Distance(JointPointA(j), JointPointB(j));
        }
        WritePoses();
    }

    private void CollectEvents()
    {
        _events.Clear();
        _ended.Clear();
        var w = 0;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.lastStep == _step)
            {
                var kind = p.isNew ? PairEventKind.Enter : PairEventKind.Stay;
                p.isNew = false;
                if (!p.trigger) FillCollisions(p);
                _events.Add(new PairEvent(p, kind));
                _pairs[w++] = p;
            }
            else
            {
                _pairMap.Remove(p.key);
                WakeOnSeparation(p);
                p.forA.contactList.Clear();
                p.forB.contactList.Clear();
                p.forA.relativeVelocity = p.forB.relativeVelocity = Vector3.Zero;
                p.forA.impulse = p.forB.impulse = Vector3.Zero;
                _events.Add(new PairEvent(p, PairEventKind.Exit));
                _ended.Add(p);
            }
        }
        _pairs.RemoveRange(w, _pairs.Count - w);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.stepStartPos = rb.pos;
        }
    }

    private static void FillCollisions(ContactPair p)
    {
        ref var m = ref p.manifold;
        var ca = p.forA;
        var cb = p.forB;
        ca.contactList.Clear();
        cb.contactList.Clear();
        ca.collider = p.b;
        cb.collider = p.a;
        ca.relativeVelocity = p.velB - p.velA;
        cb.relativeVelocity = p.velA - p.velB;
        ca.impulse = m.normal * p.impulse;
        cb.impulse = -m.normal * p.impulse;
        var n = m.normal;
        for (var k = 0; k < m.count; k++)
        {
            ca.contactList.Add(new ContactPoint(m.points[k], n, p.a, p.b, m.separations[k]));
            cb.contactList.Add(new ContactPoint(m.points[k], -n, p.b, p.a, m.separations[k]));
        }
    }

    private void Dispatch()
    {
        _dispatching = true;
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var (p, kind) = _events[i];
                Deliver(p.a, p.b, p.forA, kind, p.trigger);
                Deliver(p.b, p.a, p.forB, kind, p.trigger);
            }
        }
        finally
        {
            _dispatching = false;
            _events.Clear();
            for (var i = 0; i < _ended.Count; i++)
            {
                _ended[i].Release();
                _pool.Push(_ended[i]);
            }
            _ended.Clear();
        }
    }

    private void Deliver(Collider self, Collider other, Collision collision, PairEventKind kind, bool trigger)
    {
        if (self.owner is null) return;
        var go = self.owner;
        DeliverTo(go, other, collision, kind, trigger);
        var rb = self.body;
        if (rb is { destroyed: false, owner: not null } && rb.owner != go) DeliverTo(rb.owner, other, collision, kind, trigger);
    }

    private void DeliverTo(GameObject go, Collider other, Collision collision, PairEventKind kind, bool trigger)
    {
        if (go.destroyed) return;
        var comps = go.components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed) continue;
            if (trigger ? !b.kind.HasTrigger : !b.kind.HasCollision) continue;
            if (!b.isActiveAndEnabled) continue;
            try
            {
                if (trigger)
                {
                    if (kind == PairEventKind.Enter) b.OnTriggerEnter(other);
                    else if (kind == PairEventKind.Stay) b.OnTriggerStay(other);
                    else b.OnTriggerExit(other);
                }
                else
                {
                    if (kind == PairEventKind.Enter) b.OnCollisionEnter(collision);
                    else if (kind == PairEventKind.Stay) b.OnCollisionStay(collision);
                    else b.OnCollisionExit(collision);
                }
            }
            catch (Exception e)
            {
                _host.Log.Exception(e, $"{(trigger ? "OnTrigger" : "OnCollision")}{kind} of {b.GetType().Name} on '{b.name}'");
            }
        }
    }

    // ---- queries -------------------------------------------------------------------------------------------

    private bool Accepts(Collider c, int layerMask, QueryTriggerInteraction q)
    {
        if (!c.registered || c.owner is null) return false;
        if ((layerMask & (1 << (c.owner.layer & 31))) == 0) return false;
        if (c.isTrigger)
        {
            var hitTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
            if (!hitTriggers) return false;
        }
        return true;
    }

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len) || maxDistance < 0) return false;
        var dir = direction / len;
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < _broad.Count; i++)
        {
            var c = _broad[i];
            if (!Accepts(c, layerMask, query)) continue;
            c.EnsureShape();
            var limit = MathF.Min(maxDistance, best);
            if (!RayHitsBox(origin, dir, limit, c.aabbMin, c.aabbMax)) continue;
            if (!c.RaycastShape(origin, dir, limit, out var t, out var n)) continue;
            if (t < best || (t == best && bestCollider is not null && c.id < bestCollider.id))
            {
                best = t;
                bestCollider = c;
                bestNormal = n;
            }
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit { point = origin + dir * best, normal = bestNormal, distance = best, collider = bestCollider };
        return true;
    }

    /// <summary>Every collider the ray hits, into a caller's buffer; returns how many (nearest first).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        var len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len) || results.Length == 0) return 0;
        var dir = direction / len;
        var count = 0;
        for (var i = 0; i < _broad.Count; i++)
        {
            var c = _broad[i];
            if (!Accepts(c, layerMask, query)) continue;
            c.EnsureShape();
            if (!RayHitsBox(origin, dir, maxDistance, c.aabbMin, c.aabbMax)) continue;
            if (!c.RaycastShape(origin, dir, maxDistance, out var t, out var n)) continue;
            var h = new RaycastHit { point = origin + dir * t, normal = n, distance = t, collider = c };
            if (count < results.Length) results[count++] = h;
            else if (t < results[count - 1].distance) results[count - 1] = h;
            else continue;
            // Keep the buffer sorted by distance.
            for (var k = count - 1; k > 0 && results[k].distance < results[k - 1].distance; k--)
                (results[k], results[k - 1]) = (results[k - 1], results[k]);
        }
        return count;
    }

    /// <summary>Colliders overlapping a shape, into a caller's buffer; returns how many.</summary>
    internal int Overlap(in Shape shape, Collider[] results, int layerMask, QueryTriggerInteraction query)
    {
        var count = 0;
        for (var i = 0; i < _broad.Count && count < results.Length; i++)
        {
            var c = _broad[i];
            if (!Accepts(c, layerMask, query)) continue;
            c.EnsureShape();
            if (!NarrowPhase.Overlap(shape, Shape.Of(c))) continue;
            results[count++] = c;
        }
        return count;
    }

    internal int OverlapCount(in Shape shape, int layerMask, QueryTriggerInteraction query)
    {
        var count = 0;
        for (var i = 0; i < _broad.Count; i++)
        {
            var c = _broad[i];
            if (!Accepts(c, layerMask, query)) continue;
            c.EnsureShape();
            if (NarrowPhase.Overlap(shape, Shape.Of(c))) count++;
        }
        return count;
    }

    private static bool RayHitsBox(Vector3 o, Vector3 d, float maxDistance, Vector3 min, Vector3 max)
    {
        float tmin = 0, tmax = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            var hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            var t1 = (lo - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        return true;
    }

    private enum PairEventKind { Enter, Stay, Exit }

    private readonly record struct PairEvent(ContactPair pair, PairEventKind kind);
}
