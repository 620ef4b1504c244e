using System.Numerics;

namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>The emitter's shape, in the system's local space.</summary>
public sealed class ShapeModule
{
    public bool enabled { get; set; } = true;
    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
    public float radius { get; set; } = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle { get; set; } = 25f;
    /// <summary>Size of the box.</summary>
    public Vector3 scale { get; set; } = Vector3.One;
    /// <summary>Start anywhere inside (true) or on the surface only (false) of a sphere.</summary>
    public bool emitFromVolume { get; set; } = true;

    internal void Sample(GameRng rng, out Vector3 position, out Vector3 direction)
    {
        if (!enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = rng.onUnitSphere;
                if (shapeType == ParticleSystemShapeType.Hemisphere && d.Z < 0) d.Z = -d.Z;
                var r = emitFromVolume ? radius * MathF.Cbrt(rng.value) : radius;
                position = d * r;
                direction = d;
                return;
            }
            case ParticleSystemShapeType.Box:
                position = new Vector3((rng.value - 0.5f) * scale.X, (rng.value - 0.5f) * scale.Y, (rng.value - 0.5f) * scale.Z);
                direction = Vector3.UnitZ;
                return;
            default:
            {
                // A point on the base disc; its direction opens outwards with the cone's angle.
                var a = rng.value * 2 * MathF.PI;
                var rr = MathF.Sqrt(rng.value);
                var disc = new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
                var t = MathF.Tan(Math.Clamp(angle, 0f, 89f) * MathF.PI / 180f);
                position = new Vector3(disc * radius, 0);
                direction = Vector3.Normalize(new Vector3(disc * t, 1));
                return;
            }
        }
    }
}
