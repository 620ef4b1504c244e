using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>
/// A ball-and-socket joint holding the rigid body on its object to <see cref="connectedBody"/> (or to a fixed
/// point of the world when that is null) at one shared point, with an optional cone on how far the body may
/// turn away from the pose it had, relative to the connected body, when the joint joined the world. Solved in
/// every physics step together with the contacts: the two anchor points are pulled together (moving and turning
/// both bodies by their masses and inertias), then their relative velocity at the anchor is taken away.
/// <para>The joint acts while its object is active and has a rigid body; a connected body that is destroyed or
/// switched off leaves it idle (its own body falls free) until the connected body is back. Frozen axes and
/// kinematic bodies are respected: a joint between two bodies that cannot move does nothing. The two joined
/// bodies do not collide with each other unless <see cref="enableCollision"/> is set.</para>
/// </summary>
public sealed class CharacterJoint : Component
{
    private Vector3 _connectedAnchor;

    internal PhysicsWorld? world;
    internal bool registered;
    internal Rigidbody? body;
    // Set once the connected anchor and the rest pose have been taken from the current poses.
    internal bool configured;
    internal Quaternion restRelative = Quaternion.Identity;
    // Whether the last projection found the body at its cone's edge, and the axis it was turned back about.
    internal bool atLimit;
    internal Vector3 limitAxis;

    /// <summary>The body this one hangs from; null joins it to a fixed point of the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>The joint's point in the body's own axes, from its position (the object's scale is not applied).</summary>
    public Vector3 anchor;

    /// <summary>When true (the default) the connected anchor is taken from where the anchor is when the joint first acts.</summary>
    public bool autoConfigureConnectedAnchor = true;

    /// <summary>Whether the two joined bodies still collide with each other (off by default: their shapes overlap at the joint).</summary>
    public bool enableCollision;

    /// <summary>How far, in degrees, the body may turn away from its starting pose relative to the connected body; 180 is free.</summary>
    public float angularLimit = 180f;

    /// <summary>The joint's point in the connected body's own axes (world coordinates without a connected body).</summary>
    public Vector3 connectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            autoConfigureConnectedAnchor = false;
        }
    }

    /// <summary>How far apart, in metres, the two anchor points were after the last physics step (0 while idle).</summary>
    public float anchorError { get; internal set; }

    /// <summary>Whether the joint acted in the last physics step (or holds bodies that sleep).</summary>
    public bool isActive { get; internal set; }

    /// <summary>The body's world anchor point, from the body's current pose.</summary>
    public Vector3 worldAnchor => body is null ? transform.position : body.position + Vector3.Transform(anchor, body.rotation);

    /// <summary>The connected body's world anchor point (the fixed world point without a connected body).</summary>
    public Vector3 connectedWorldAnchor => connectedBody is null
        ? _connectedAnchor
        : connectedBody.position + Vector3.Transform(_connectedAnchor, connectedBody.rotation);

    internal void Configure(Vector3 pos, Quaternion rot, Rigidbody? other)
    {
        var worldPoint = pos + Vector3.Transform(anchor, rot);
        var otherRot = other?.rot ?? Quaternion.Identity;
        if (autoConfigureConnectedAnchor)
            _connectedAnchor = other is null ? worldPoint : Vector3.Transform(worldPoint - other.pos, Quaternion.Conjugate(otherRot));
        restRelative = Quaternion.Normalize(Quaternion.Conjugate(otherRot) * rot);
        configured = true;
    }

    internal override void OnAttached()
    {
        world = GameHost.Current.GetSystem(PhysicsWorld.Create);
        registered = false;
        configured = false;
        body = null;
    }

    internal override void OnHierarchyActivated() => world?.RegisterJoint(this);
    internal override void OnHierarchyDeactivated() => world?.UnregisterJoint(this);
    internal override void OnDestroyedInternal() => world?.UnregisterJoint(this);
}
