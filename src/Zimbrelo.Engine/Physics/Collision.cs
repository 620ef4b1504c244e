using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>
/// What a behaviour receives in its collision callbacks. The physics world reuses one instance per side of a
/// touching pair, so read it inside the callback rather than keeping it. An exit carries no contacts.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contactList = new(8);

    /// <summary>The other collider of the pair.</summary>
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other side minus the receiver's, taken before the step resolved the contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Normal impulse the step applied between the pair (zero against triggers and between bodies that do not push).</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount => contactList.Count;
    public ContactPoint GetContact(int index) => contactList[index];
    public IReadOnlyList<ContactPoint> contacts => contactList;

    /// <summary>Copies the contacts into a caller's buffer; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        var n = Math.Min(buffer.Length, contactList.Count);
        for (var i = 0; i < n; i++) buffer[i] = contactList[i];
        return n;
    }
}
