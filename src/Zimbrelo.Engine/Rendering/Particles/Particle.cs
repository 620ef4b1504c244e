/*
 * Mutable value edited in place by ref; age counts up from zero towards startLifetime.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>One live particle (position in the system's simulation space).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    public Color startColor;
    public float age;
    public float startLifetime;

    public readonly float remainingLifetime => startLifetime - age;
    /// <summary>
    /// A lifetime of zero or less counts as fully aged, avoiding the division.
    /// </summary>
    public readonly float normalizedAge => startLifetime > 0 ? age / startLifetime : 1f;
}
