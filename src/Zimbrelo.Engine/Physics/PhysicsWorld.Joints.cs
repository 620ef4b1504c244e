using System.Numerics;

namespace Zimbrelo.Engine.Physics;

// The joints' part of the solve: each position iteration pulls every joint's two anchor points together and keeps
// its cone, each velocity iteration takes away what the anchors still move apart by.
public sealed partial class PhysicsWorld
{
    private const int JointPassesPerIteration = 2;
    private const int JointPositionIterations = 8;
    private const int JointFinalPasses = 6;
    private const int JointVelocityIterations = 10;

    private readonly List<CharacterJoint> _joints = new();
    private readonly List<CharacterJoint> _solveJoints = new();
    private bool _jointsRemoved;

    public int JointCount => _joints.Count;

    internal void RegisterJoint(CharacterJoint j)
    {
        if (j.registered || j.destroyed) return;
        j.registered = true;
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void UnregisterJoint(CharacterJoint j)
    {
        if (!j.registered) return;
        j.registered = false;
        j.isActive = false;
        // What the joint held up falls again.
        j.body?.WakeUp();
        j.connectedBody?.WakeUp();
        j.anchorError = 0;
        _jointsRemoved = true;
    }

    private static bool Usable(Rigidbody? rb) => rb is { registered: true, destroyed: false };

    /// <summary>Finds each joint's body and configures the joints that act for the first time.</summary>
    private void ConfigureJoints()
    {
        if (_jointsRemoved)
        {
            _joints.RemoveAll(static j => !j.registered);
            _jointsRemoved = false;
        }
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!Usable(j.body)) j.body = j.owner?.GetComponent<Rigidbody>();
            if (j.configured || !Ready(j)) continue;
            j.Configure(j.body!.pos, j.body.rot, j.connectedBody);
        }
    }

    // Both bodies there (the world counts as there) and not the same.
    private static bool Ready(CharacterJoint j) =>
        j.registered && Usable(j.body) && (j.connectedBody is null || Usable(j.connectedBody)) && j.body != j.connectedBody;

    /// <summary>This step's joints: ready, configured, and not between two bodies that cannot move.</summary>
    private void CollectJoints()
    {
        for (var i = 0; i < _solveJoints.Count; i++)
        {
            var j = _solveJoints[i];
            if (j.body is not null) j.body.jointed = false;
            if (j.connectedBody is not null) j.connectedBody.jointed = false;
        }
        _solveJoints.Clear();
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            j.isActive = false;
            if (!Ready(j) || !j.configured)
            {
                j.anchorError = 0;
                continue;
            }
            var a = j.body!;
            var b = j.connectedBody;
            if (Mobility(a) == 0 && (b is null || Mobility(b) == 0))
            {
                // Asleep it still holds its bodies, there is just nothing to solve.
                j.isActive = a.sleeping || b is { sleeping: true };
                continue;
            }
            j.isActive = true;
            a.jointed = true;
            if (b is not null) b.jointed = true;
            _solveJoints.Add(j);
        }
    }

    // 0 when the solve may neither move nor turn the body.
    private static float Mobility(Rigidbody rb) =>
        rb.isKinematic || rb.sleeping || rb.constraints == RigidbodyConstraints.FreezeAll ? 0f : 1f;

    private bool JoinedWithoutCollision(Rigidbody? a, Rigidbody? b)
    {
        if (a is null || b is null || a == b) return false;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.registered || j.enableCollision) continue;
            if ((j.body == a && j.connectedBody == b) || (j.body == b && j.connectedBody == a)) return true;
        }
        return false;
    }

    private static Vector3 JointPointA(CharacterJoint j)
    {
        var a = j.body!;
        return a.pos + a.correction + Vector3.Transform(j.anchor, a.rot);
    }

    private static Vector3 JointPointB(CharacterJoint j)
    {
        var b = j.connectedBody;
        return b is null ? j.connectedAnchor : b.pos + b.correction + Vector3.Transform(j.connectedAnchor, b.rot);
    }

    private static float LinearWeight(Rigidbody? rb) =>
        rb is null || Mobility(rb) == 0 || (rb.constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition
            ? 0f : rb.InverseMass;

    private static float AngularWeight(Rigidbody? rb) =>
        rb is null || Mobility(rb) == 0 || (rb.constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation
            ? 0f : rb.InverseInertia;

    /// <summary>Pulls the anchors together (positions and turns), then keeps the body within its cone.</summary>
    private static void ProjectJoint(CharacterJoint j)
    {
        var a = j.body!;
        var b = j.connectedBody;
        var ra = Vector3.Transform(j.anchor - a.centerOfMass, a.rot);
        var rb = b is null ? Vector3.Zero : Vector3.Transform(j.connectedAnchor - b.centerOfMass, b.rot);
        var d = JointPointB(j) - JointPointA(j);
        var len = d.Length();
        var la = LinearWeight(a);
        var lb = LinearWeight(b);
        var ia = AngularWeight(a);
        var ib = AngularWeight(b);
        if (len > 1e-7f)
        {
            var n = d / len;
            var ca = Vector3.Cross(ra, n);
            var cb = Vector3.Cross(rb, n);
            var w = la + lb + ia * ca.LengthSquared() + ib * cb.LengthSquared();
            if (w > 0)
            {
                var p = n * (len / w);
                if (la > 0) a.correction += MaskPosition(p * la, a.constraints);
                if (lb > 0) b!.correction -= MaskPosition(p * lb, b.constraints);
                if (ia > 0) Turn(a, Vector3.Cross(ra, p) * ia);
                if (ib > 0) Turn(b!, -Vector3.Cross(rb, p) * ib);
            }
        }
        j.atLimit = false;
        if (j.angularLimit < 180f && ia + ib > 0) KeepInCone(j, a, b, ia, ib);
    }

    private static void KeepInCone(CharacterJoint j, Rigidbody a, Rigidbody? b, float ia, float ib)
    {
        var target = (b?.rot ?? Quaternion.Identity) * j.restRelative;
        // The turn that takes the body from where the joint would have it at rest to where it is.
        var dev = Quaternion.Normalize(a.rot * Quaternion.Conjugate(target));
        if (dev.W < 0) dev = new Quaternion(-dev.X, -dev.Y, -dev.Z, -dev.W);
        var angle = 2f * MathF.Acos(Math.Clamp(dev.W, -1f, 1f));
        var limit = MathF.Max(0f, j.angularLimit) * MathF.PI / 180f;
        if (angle <= limit) return;
        var axis = new Vector3(dev.X, dev.Y, dev.Z);
        var al = axis.Length();
        if (al < 1e-7f) return;
        axis /= al;
        j.atLimit = true;
        j.limitAxis = axis;
        var excess = angle - limit;
        var share = ia / (ia + ib);
        if (ia > 0) Turn(a, axis * (-excess * share));
        if (ib > 0) Turn(b!, axis * (excess * (1f - share)));
    }

    /// <summary>Turns a body about its centre of mass by a small rotation vector (radians about its direction), as far as its frozen axes allow.</summary>
    private static void Turn(Rigidbody rb, Vector3 by)
    {
        by = MaskRotation(by, rb.constraints);
        var angle = by.Length();
        if (angle < 1e-9f) return;
        var before = rb.rot;
        rb.rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(by / angle, angle) * rb.rot);
        rb.correction += rb.CentreShift(before, rb.rot);
        rb.poseChanged = true;
    }

    /// <summary>
    /// A contact of a body held by joints stops the contact point rather than the whole body: the body turns about
    /// it, so a limb lying on the floor rests there instead of being turned into it by its joint step after step.
    /// </summary>
    private static void JointedContactVelocity(ContactPair p, Rigidbody? ba, Rigidbody? bb, float wa, float wb)
    {
        ref var m = ref p.manifold;
        var point = Vector3.Zero;
        for (var k = 0; k < m.count; k++) point += m.points[k];
        point = m.count > 0 ? point / m.count : (ba ?? bb)!.worldCenterOfMassInStep;
        var n = m.normal;
        var ia = ba is { jointed: true } ? AngularWeight(ba) : 0f;
        var ib = bb is { jointed: true } ? AngularWeight(bb) : 0f;
        var ra = ba is null ? Vector3.Zero : point - ba.worldCenterOfMassInStep;
        var rb = bb is null ? Vector3.Zero : point - bb.worldCenterOfMassInStep;
        var va = ba is null ? Vector3.Zero : ba.EffectiveVelocity + Vector3.Cross(ba.angularVelocity, ra);
        var vb = bb is null ? Vector3.Zero : bb.EffectiveVelocity + Vector3.Cross(bb.angularVelocity, rb);
        var vn = Vector3.Dot(va - vb, n);
        if (vn >= 0) return;
        var ca = Vector3.Cross(ra, n);
        var cb = Vector3.Cross(rb, n);
        var w = wa + wb + ia * ca.LengthSquared() + ib * cb.LengthSquared();
        var j = -vn / w;
        p.impulse += j;
        if (wa > 0) ba!.velocity = MaskPosition(ba.velocity + n * (j * wa), ba.constraints);
        if (ia > 0) ba!.angularVelocity = MaskRotation(ba.angularVelocity + ca * (j * ia), ba.constraints);
        if (wb > 0) bb!.velocity = MaskPosition(bb.velocity - n * (j * wb), bb.constraints);
        if (ib > 0) bb!.angularVelocity = MaskRotation(bb.angularVelocity - cb * (j * ib), bb.constraints);
    }

    /// <summary>At the cone's edge the bodies stop turning further out (they may turn back in).</summary>
    private static void StopAtCone(CharacterJoint j, Rigidbody a, Rigidbody? b, float ia, float ib)
    {
        var outward = Vector3.Dot(a.angularVelocity - (b?.angularVelocity ?? Vector3.Zero), j.limitAxis);
        if (outward <= 0 || ia + ib <= 0) return;
        var share = ia / (ia + ib);
        if (ia > 0) a.angularVelocity = MaskRotation(a.angularVelocity - j.limitAxis * (outward * share), a.constraints);
        if (ib > 0) b!.angularVelocity = MaskRotation(b.angularVelocity + j.limitAxis * (outward * (1f - share)), b.constraints);
    }

    /// <summary>Takes away the relative velocity of the two anchor points.</summary>
    private static void JointVelocity(CharacterJoint j)
    {
        var a = j.body!;
        var b = j.connectedBody;
        var ra = Vector3.Transform(j.anchor - a.centerOfMass, a.rot);
        var rb = b is null ? Vector3.Zero : Vector3.Transform(j.connectedAnchor - b.centerOfMass, b.rot);
        var la = LinearWeight(a);
        var lb = LinearWeight(b);
        var ia = AngularWeight(a);
        var ib = AngularWeight(b);
        if (j.atLimit) StopAtCone(j, a, b, ia, ib);
        var va = a.EffectiveVelocity + Vector3.Cross(a.angularVelocity, ra);
        var vb = b is null ? Vector3.Zero : b.EffectiveVelocity + Vector3.Cross(b.angularVelocity, rb);
        var rel = va - vb;
        var speed = rel.Length();
        if (speed < 1e-7f) return;
        var n = rel / speed;
        var ca = Vector3.Cross(ra, n);
        var cb = Vector3.Cross(rb, n);
        var w = la + lb + ia * ca.LengthSquared() + ib * cb.LengthSquared();
        if (w <= 0) return;
        var p = n * (speed / w);
        if (la > 0) a.velocity = MaskPosition(a.velocity - p * la, a.constraints);
        if (ia > 0) a.angularVelocity = MaskRotation(a.angularVelocity - Vector3.Cross(ra, p) * ia, a.constraints);
        if (b is null) return;
        if (lb > 0) b.velocity = MaskPosition(b.velocity + p * lb, b.constraints);
        if (ib > 0) b.angularVelocity = MaskRotation(b.angularVelocity + Vector3.Cross(rb, p) * ib, b.constraints);
    }
}
