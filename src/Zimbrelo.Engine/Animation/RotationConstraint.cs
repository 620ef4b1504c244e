using System.Numerics;

namespace Zimbrelo.Engine.Animation;

/// <summary>
/// Makes its object's world rotation follow a <see cref="source"/> transform's (times <see cref="rotationOffset"/>)
/// while <see cref="constraintActive"/> is on, every frame in LateUpdate, after the animation has posed the source.
/// Switched off, it leaves the rotation to whoever else moves the object (a rigid body, a script). A rig of bones
/// under each other is best constrained parents first (the order the bones were made), as each one sets a world
/// rotation its children are turned with.
/// </summary>
public sealed class RotationConstraint : Behaviour
{
    /// <summary>Whether the constraint turns its object; off, it does nothing.</summary>
    public bool constraintActive = true;

    /// <summary>The transform whose world rotation is followed; none, and nothing is done.</summary>
    public Transform? source;

    /// <summary>How much of the way from the object's own rotation to the source's it takes each frame (0 to 1).</summary>
    public float weight = 1f;

    /// <summary>Applied after the source's rotation: the object's rotation when the source has none.</summary>
    public Quaternion rotationOffset = Quaternion.Identity;

    protected internal override void LateUpdate()
    {
        if (!constraintActive || source is null || EngineObject.IsDestroyed(source)) return;
        var target = source.rotation * rotationOffset;
        var t = transform;
        t.rotation = weight >= 1f ? target : MathEx.Slerp(t.rotation, target, weight);
    }
}
