namespace Zimbrelo.Engine.Physics;

/// <summary>Base of the physics shapes; the physics world reads and reports them.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
    public bool enabled { get; set; } = true;
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}
