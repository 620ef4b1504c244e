using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>Two colliders that touch, followed from step to step so that enter, stay and exit can be told apart.</summary>
internal sealed class ContactPair
{
    public Collider a = null!;
    public Collider b = null!;
    public ulong key;
    public bool isNew;
    public bool trigger;
    public int lastStep;
    /// <summary>The face axis the two aligned boxes touch on (-1: none yet).</summary>
    public int axis = -1;
    public ContactManifold manifold;
    public Vector3 velA, velB;
    public float impulse;
    public readonly Collision forA = new();
    public readonly Collision forB = new();

    public void Reset(Collider first, Collider second, ulong pairKey)
    {
        a = first;
        b = second;
        key = pairKey;
        isNew = true;
        axis = -1;
        impulse = 0;
        forA.contactList.Clear();
        forB.contactList.Clear();
        forA.collider = second;
        forB.collider = first;
    }

    public void Release()
    {
        a = null!;
        b = null!;
        forA.contactList.Clear();
        forB.contactList.Clear();
        forA.collider = null!;
        forB.collider = null!;
    }
}
