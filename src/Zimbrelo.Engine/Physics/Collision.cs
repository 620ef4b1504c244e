using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>One contact point of a collision: where, and the normal pointing from the other collider towards the receiver.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation);

/// <summary>What a behaviour receives in its collision callbacks.</summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contactList = new(4);

    /// <summary>The other collider of the pair.</summary>
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity { get; internal set; }
    public int contactCount => contactList.Count;
    public ContactPoint GetContact(int index) => contactList[index];
    public IReadOnlyList<ContactPoint> contacts => contactList;
}
