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

    /// <summary>
    /// Where on the shape's texture the hit lies, taken when read: on a sphere, from the spherical mapping the
    /// engine's sphere meshes use (u round from +z towards +x, v from 0 at the bottom to 1 at the top, in the
    /// collider object's own axes); zero on other shapes.
    /// </summary>
    public readonly Vector2 textureCoord => collider is null ? Vector2.Zero : collider.TextureCoordAt(point);
}
