using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>
/// One contact point of a collision, as its receiver sees it: where, the normal pointing from the other
/// collider towards the receiver, and the separation (negative while the shapes overlap).
/// </summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation);
