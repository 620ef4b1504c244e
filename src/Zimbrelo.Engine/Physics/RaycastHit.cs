using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>What a raycast reports about the collider it hit.</summary>
public struct RaycastHit
{
    public Vector3 point { get; internal set; }
    /// <summary>Surface normal at the hit, facing the ray's origin side.</summary>
    public Vector3 normal { get; internal set; }
    public float distance { get; internal set; }
    public Collider collider { get; internal set; }
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
