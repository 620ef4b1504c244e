using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>A body moved by the physics world in its fixed steps.</summary>
public sealed class Rigidbody : Component
{
    public float mass { get; set; } = 1f;
    public Vector3 velocity { get; set; }
    public bool useGravity { get; set; } = true;
    public bool isKinematic { get; set; }
}
