namespace Zimbrelo.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector; applied in the next fixed step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons over the step: Δv = F / mass × dt.</summary>
    Force = 0,
    /// <summary>A continuous acceleration over the step, mass ignored: Δv = a × dt.</summary>
    Acceleration = 5,
    /// <summary>An instant kick: Δv = J / mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}
