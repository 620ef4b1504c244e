namespace Zimbrelo.Engine.Animation;

/// <summary>How a curve moves from a key to the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight line.</summary>
    Linear,
    /// <summary>Eases out of the key and into the next (flat at both ends).</summary>
    Ease,
    /// <summary>Passes smoothly through the keys (tangents from the neighbouring keys; flat at the first and last).</summary>
    Smooth,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}
