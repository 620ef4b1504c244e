using System.Numerics;

namespace Zimbrelo.Engine.Physics;

// Sleeping: a group of bodies joined by joints (an island) whose bodies all have a sleep threshold and have all
// stayed near where they were for half a second is put to sleep, and the solve leaves it alone. A heap of jointed
// limbs never quite settles under the contacts' step-by-step pushes; asleep, it lies still. Nothing here runs
// while no body has a threshold and none sleeps.
public sealed partial class PhysicsWorld
{
    /// <summary>How long an island must stay at rest before it falls asleep, in seconds.</summary>
    private const float SleepDelay = 0.5f;
    /// <summary>Turning counts against the threshold at this many rad/s per m/s (a point about 10 cm off the centre).</summary>
    private const float SleepTurnPerSpeed = 10f;

    private int[] _island = new int[64];
    private float[] _islandRest = new float[64];
    private bool _sleepActive;

    /// <summary>
    /// Before the bodies move: wakes the sleepers that were changed from outside, groups the bodies by their joints
    /// and wakes every group in which some body is awake (a joint partner that woke wakes the rest).
    /// </summary>
    private void PrepareSleep()
    {
        _sleepActive = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.index = i;
            if (rb.registered && (rb.sleepThreshold > 0 || rb.sleeping)) _sleepActive = true;
        }
        if (!_sleepActive) return;
        if (_island.Length < _bodies.Count)
        {
            _island = new int[_bodies.Count * 2];
            _islandRest = new float[_bodies.Count * 2];
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            _island[i] = i;
            var rb = _bodies[i];
            // Given a velocity, or its constraints, gravity or kind changed while it slept.
            if (rb.sleeping && (rb.isKinematic || rb.velocity != Vector3.Zero || rb.angularVelocity != Vector3.Zero
                || rb.constraints != rb.sleptConstraints || rb.useGravity != rb.sleptGravity))
                rb.WakeUp();
        }
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!Ready(j))
            {
                // A partner destroyed or switched off no longer holds the other.
                if (j.body is { sleeping: true } held) held.WakeUp();
                if (j.connectedBody is { sleeping: true } holder) holder.WakeUp();
                continue;
            }
            var a = j.body!;
            var b = j.connectedBody;
            if (b is null || !InStep(a) || !InStep(b)) continue;
            // A kinematic body is no part of a group; when it moves, what hangs on it wakes.
            if (b.isKinematic || a.isKinematic)
            {
                var pin = b.isKinematic ? b : a;
                if (pin.hasMoveTarget || pin.hasRotTarget || pin.pos != pin.stepStartPos) (b.isKinematic ? a : b).WakeUp();
                continue;
            }
            Join(a.index, b.index);
        }
        // 1: some body sleeps, 2: some body is awake.
        for (var i = 0; i < _bodies.Count; i++) _islandRest[i] = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.isKinematic) continue;
            _islandRest[Root(i)] = (int)_islandRest[Root(i)] | (rb.sleeping ? 1 : 2);
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.sleeping && (int)_islandRest[Root(i)] == 3) rb.WakeUp();
        }
    }

    /// <summary>After the contacts are found: a sleeper touched by something moving faster than its threshold (beyond one step of gravity) wakes with its group.</summary>
    private void WakeTouchedSleepers(float dt)
    {
        if (!_sleepActive) return;
        var fall = gravity.Length() * dt;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.lastStep != _step || p.trigger) continue;
            var ba = p.a.body;
            var bb = p.b.body;
            if (ba is { sleeping: true } && bb is { sleeping: false } && bb.EffectiveVelocity.Length() > ba.sleepThreshold + fall) WakeIsland(ba);
            else if (bb is { sleeping: true } && ba is { sleeping: false } && ba.EffectiveVelocity.Length() > bb.sleepThreshold + fall) WakeIsland(bb);
        }
    }

    /// <summary>After the solve: counts how long each body has stayed near its resting place and puts to sleep the groups that all have for long enough.</summary>
    private void UpdateSleep(float dt)
    {
        if (!_sleepActive) return;
        for (var i = 0; i < _bodies.Count; i++) _islandRest[i] = float.PositiveInfinity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.isKinematic || rb.sleeping || !InStep(rb)) continue;
            var root = Root(i);
            if (!rb.registered || rb.sleepThreshold <= 0 || rb.constraints == RigidbodyConstraints.FreezeAll)
            {
                // A body that may not sleep (or does not move at all) keeps its whole group awake.
                _islandRest[root] = float.NegativeInfinity;
                continue;
            }
            var centre = rb.pos + Vector3.Transform(rb.centerOfMass, rb.rot);
            if (rb.restTime >= 0)
            {
                var reach = rb.sleepThreshold * SleepDelay;
                var turn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(rb.rot, rb.restRot)), 0f, 1f));
                if (Vector3.Distance(centre, rb.restCentre) <= reach && turn <= reach * SleepTurnPerSpeed) rb.restTime += dt;
                else rb.restTime = -1f;
            }
            if (rb.restTime < 0)
            {
                rb.restCentre = centre;
                rb.restRot = rb.rot;
                rb.restTime = 0f;
            }
            _islandRest[root] = MathF.Min(_islandRest[root], rb.restTime);
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.isKinematic || rb.sleeping || !InStep(rb)) continue;
            var rest = _islandRest[Root(i)];
            if (rest >= SleepDelay && !float.IsPositiveInfinity(rest)) rb.Sleep();
        }
    }

    /// <summary>
    /// A pair that stopped touching wakes its sleeper when what it touched is gone or moved off on its own body:
    /// what held it up may be gone. A sleeper settled a hair above a still support is left asleep.
    /// </summary>
    private static void WakeOnSeparation(ContactPair p)
    {
        if (p.a.body is { sleeping: true } a && Departed(p.b)) a.WakeUp();
        if (p.b.body is { sleeping: true } b && Departed(p.a)) b.WakeUp();
    }

    private static bool Departed(Collider other) => !other.registered || other.body is { sleeping: false };

    private void WakeIsland(Rigidbody rb)
    {
        if (!InStep(rb))
        {
            rb.WakeUp();
            return;
        }
        var root = Root(rb.index);
        for (var i = 0; i < _bodies.Count; i++)
            if (_bodies[i].sleeping && Root(i) == root) _bodies[i].WakeUp();
    }

    // Registered in this step's list at the place it was numbered (a body added during the step is not).
    private bool InStep(Rigidbody rb) => rb.index >= 0 && rb.index < _bodies.Count && _bodies[rb.index] == rb;

    private int Root(int i)
    {
        while (_island[i] != i)
        {
            _island[i] = _island[_island[i]];
            i = _island[i];
        }
        return i;
    }

    private void Join(int a, int b)
    {
        a = Root(a);
        b = Root(b);
        if (a != b) _island[a] = b;
    }
}
