using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>
/// A body moved by the physics world in its fixed steps: gravity, forces, drag and contacts move a dynamic body;
/// a kinematic body moves only where its transform, <see cref="MovePosition"/> or <see cref="MoveRotation"/> put it
/// and pushes dynamic bodies out of its way. Colliders on its object and on descendants without their own body
/// move with it. Contacts push bodies apart but do not spin them; torque and joints turn a body by its
/// <see cref="inertia"/>. A body under another body's object is moved by the physics on its own: where the physics
/// puts its parent does not carry it along (a kinematic one follows its parent), while a move of the parent's
/// transform by the game does.
/// <para>A body with a <see cref="sleepThreshold"/> falls asleep, with every body joined to it, once they have all
/// stayed about where they were for half a second: asleep it is neither moved nor pushed, and it wakes when it is
/// given a force or a velocity, moved from outside, hit by something moving, or loses a contact (see
/// <see cref="PhysicsWorld"/>).</para>
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _inertia = float.NaN;
    private float _sleepThreshold;

    internal PhysicsWorld? world;
    internal bool registered;
    internal int writtenVersion = int.MinValue;
    internal Vector3 pos;
    internal Quaternion rot = Quaternion.Identity;

    // Accumulated since the last step: continuous accelerations (Force, Acceleration) and instant changes (Impulse, VelocityChange).
    internal Vector3 pendingAccel, pendingDeltaV, pendingAngAccel, pendingDeltaW;
    internal bool hasMoveTarget, hasRotTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotTarget;
    // Velocity a kinematic body had over the last step from its moves; what others see it hit them with.
    internal Vector3 kinematicVelocity;
    // Position corrections of the current solve.
    internal Vector3 correction;
    internal Vector3 stepStartPos;
    internal bool sleeping;
    // Falling asleep: how long it has stayed near where its centre of mass and turn were (negative: take them anew).
    internal float restTime = -1f;
    internal Vector3 restCentre;
    internal Quaternion restRot;
    // What it was put to sleep with: a change wakes it.
    internal RigidbodyConstraints sleptConstraints;
    internal bool sleptGravity;
    // Its place in the world's body list in this step, and its joined group's.
    internal int index = -1;
    // The pose changed in this step and must be written to the transform; depth orders the writes parents first.
    internal bool poseChanged;
    internal int depth;
    // Held by a joint acting in this step: its contacts turn it about the contact point.
    internal bool jointed;

    internal Vector3 worldCenterOfMassInStep => pos + correction + Vector3.Transform(centerOfMass, rot);

    public float mass
    {
        get => _mass;
        set => _mass = value > 1e-7f ? value : 1e-7f;
    }

    /// <summary>
    /// Moment of inertia about any axis through the body's position, in kg·m²: how hard torque and joints find it
    /// to turn. Unless set, a unit cube of the body's mass (mass / 6).
    /// </summary>
    public float inertia
    {
        get => float.IsNaN(_inertia) ? _mass / 6f : _inertia;
        set => _inertia = value > 1e-9f && float.IsFinite(value) ? value : 1e-9f;
    }

    /// <summary>
    /// Where the mass sits, in the body's own axes from its position (scale not applied): the point gravity and
    /// velocity move and the body turns about. Zero (the default) is the position itself; a limb whose object
    /// pivots at its joint puts it half way down the limb.
    /// </summary>
    public Vector3 centerOfMass { get; set; }

    /// <summary>The centre of mass in world coordinates.</summary>
    public Vector3 worldCenterOfMass => position + Vector3.Transform(centerOfMass, rotation);

    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }

    /// <summary>Linear damping per second (0: none).</summary>
    public float drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag { get; set; } = 0.05f;

    public float maxAngularVelocity { get; set; } = 7f;

    /// <summary>
    /// Average speed in m/s (over half a second; turning counts at 10 rad/s per m/s) under which the body falls
    /// asleep once every body joined to it does too. 0 (the default): it never falls asleep by itself.
    /// </summary>
    public float sleepThreshold
    {
        get => _sleepThreshold;
        set => _sleepThreshold = value > 0 && float.IsFinite(value) ? value : 0f;
    }
    public bool useGravity { get; set; } = true;
    public bool isKinematic { get; set; }
    public bool detectCollisions { get; set; } = true;
    public RigidbodyConstraints constraints { get; set; }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 position
    {
        get => owner is null ? pos : transform.position;
        set { if (owner is not null) transform.position = value; }
    }

    public Quaternion rotation
    {
        get => owner is null ? rot : transform.rotation;
        set { if (owner is not null) transform.rotation = value; }
    }

    internal bool IsDynamic => !isKinematic;
    // A sleeping body is not pushed: whatever touches it pushes off it as off a wall (or wakes it).
    internal float InverseMass => isKinematic || sleeping ? 0f : 1f / _mass;
    internal float InverseInertia => isKinematic || sleeping ? 0f : 1f / inertia;

    /// <summary>Adds a force for the next fixed step (or an instant change, by <paramref name="mode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force: pendingAccel += force / _mass; break;
            case ForceMode.Acceleration: pendingAccel += force; break;
            case ForceMode.Impulse: pendingDeltaV += force / _mass; break;
            case ForceMode.VelocityChange: pendingDeltaV += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Adds a torque (world axes) for the next fixed step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        WakeUp();
        var inertia = this.inertia;
        switch (mode)
        {
            case ForceMode.Force: pendingAngAccel += torque / inertia; break;
            case ForceMode.Acceleration: pendingAngAccel += torque; break;
            case ForceMode.Impulse: pendingDeltaW += torque / inertia; break;
            case ForceMode.VelocityChange: pendingDeltaW += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>Moves the body to <paramref name="target"/> in the next fixed step (a kinematic body sweeps its contacts there).</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) return;
        hasMoveTarget = true;
        moveTarget = target;
        WakeUp();
    }

    public void MoveRotation(Quaternion target)
    {
        hasRotTarget = true;
        rotTarget = Quaternion.Normalize(target);
        WakeUp();
    }

    /// <summary>
    /// A sleeping body is neither moved nor pushed until something wakes it (a force, a move, a velocity it is
    /// given, something moving that hits it, or <see cref="WakeUp"/>). A body joined to awake bodies is woken with
    /// them in the next step.
    /// </summary>
    public void Sleep()
    {
        sleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        sleptConstraints = constraints;
        sleptGravity = useGravity;
    }

    public void WakeUp()
    {
        sleeping = false;
        restTime = -1f;
    }

    public bool IsSleeping() => sleeping;

    /// <summary>Velocity of the body at a world point (the turning part included).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => (isKinematic ? kinematicVelocity : velocity) + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>How far the position moves when the body turns from <paramref name="from"/> to <paramref name="to"/> about its centre of mass.</summary>
    internal Vector3 CentreShift(Quaternion from, Quaternion to)
        => centerOfMass == Vector3.Zero ? Vector3.Zero : Vector3.Transform(centerOfMass, from) - Vector3.Transform(centerOfMass, to);

    internal Vector3 EffectiveVelocity => isKinematic ? kinematicVelocity : velocity;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override void OnAttached()
    {
        world = GameHost.Current.GetSystem(PhysicsWorld.Create);
        registered = false;
        writtenVersion = int.MinValue;
        pendingAccel = pendingDeltaV = pendingAngAccel = pendingDeltaW = Vector3.Zero;
        hasMoveTarget = hasRotTarget = false;
        poseChanged = false;
    }

    internal override void OnHierarchyActivated() => world?.RegisterBody(this);
    internal override void OnHierarchyDeactivated() => world?.UnregisterBody(this);
    internal override void OnDestroyedInternal() => world?.UnregisterBody(this);
}
