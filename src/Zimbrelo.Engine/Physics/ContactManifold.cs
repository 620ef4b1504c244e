using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zimbrelo.Engine.Physics;

/// <summary>The contact points of one touching pair as the first collider sees them (normal from the second towards the first).</summary>
internal struct ContactManifold
{
    public const int Capacity = 8;

    public Vector3 normal;
    /// <summary>Deepest penetration along the normal (0 when only touching).</summary>
    public float depth;
    public int count;
    public PointBuffer points;
    public SeparationBuffer separations;

    public void Add(Vector3 p, float separation)
    {
        if (count >= Capacity) return;
        points[count] = p;
        separations[count] = separation;
        count++;
    }

    [InlineArray(Capacity)]
    public struct PointBuffer
    {
        private Vector3 _e;
    }

    [InlineArray(Capacity)]
    public struct SeparationBuffer
    {
        private float _e;
    }
}
