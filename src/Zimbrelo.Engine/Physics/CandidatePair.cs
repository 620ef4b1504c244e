namespace Zimbrelo.Engine.Physics;

/// <summary>Two colliders whose boxes overlap; the one registered first comes first.</summary>
internal readonly record struct CandidatePair(Collider a, Collider b);
