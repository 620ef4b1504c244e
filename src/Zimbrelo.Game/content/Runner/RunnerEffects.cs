/*
 * Builds the runner's particle systems in code, one factory method per effect. Each factory starts
 * from Make, which creates the object, its material and a fade to transparent, and then overrides
 * what differs, so its own settings must come after that call. The two dust effects also pass
 * through OnDemand, which leaves them without any emission of their own. The crash and the orange
 * splash emit a single burst and carry a TimedRemoval that destroys their object.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.Particles;

namespace Zimbrelo.Game.Content.Runner;

/// <summary>The runner's particle effects: dust of landings and steps, sparks of a bump, the burst of a crash, the splash of an orange.</summary>
public static class RunnerEffects
{
    public static readonly Color Dust = new(0.78f, 0.72f, 0.62f, 0.75f);

    /// <summary>
    /// With world true, particles already emitted stay where they are in the street while the
    /// emitter moves on; with false they travel along with it. A null parent leaves the object at
    /// the root, so localPosition is then its world position.
    /// </summary>
    private static ParticleSystem Make(string name, Transform? parent, Vector3 localPosition, Color colour, bool world = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var ps = go.AddComponent<ParticleSystem>();
        ps.material = new Material("Particles/Standard") { name = name, color = Color.white };
        ps.main.startColor = colour;
        ps.main.simulationSpace = world ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.start = Color.white;
        // White at both ends leaves the hue to the start colour; only alpha runs from 1 to 0, so
        // particles fade out instead of popping away.
        ps.colorOverLifetime.end = new Color(1, 1, 1, 0);
        return ps;
    }

    /// <summary>
    /// With no rate, and no bursts set by the callers, nothing appears until other code asks the
    /// system to emit.
    /// </summary>
    private static void OnDemand(ParticleSystem ps)
    {
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.emission.rateOverTime = 0f;
    }

    /// <summary>The puff when the feet hit the street after a jump, a slide or a roof.</summary>
    public static ParticleSystem TouchedGroundDust(Transform parent)
    {
        var ps = Make("TouchedGroundEffect", parent, new Vector3(0, 0.2f, 0), Dust);
        OnDemand(ps);
        ps.main.startLifetime = new MinMaxCurve(0.35f, 0.7f);
        ps.main.startSpeed = new MinMaxCurve(2f, 6f);
        ps.main.startSize = new MinMaxCurve(0.5f, 1.1f);
        ps.main.gravityModifier = 0.15f;
        ps.main.maxParticles = 200;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 1.2f;
        // The puff triples in size as it fades: one born at 1.1 ends at about 2 units.
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.start = 0.6f;
        ps.sizeOverLifetime.end = 1.8f;
        return ps;
    }

    /// <summary>Small kicks of dust behind the running feet.</summary>
    public static ParticleSystem StepDust(Transform parent)
    {
        // The offset of -0.4 lies behind a body facing +z. The with expression copies Dust, so the
        // shared colour keeps its own alpha.
        var ps = Make("StepOnGroundEffect", parent, new Vector3(0, 0.15f, -0.4f), Dust with { a = 0.45f });
        OnDemand(ps);
        ps.main.startLifetime = new MinMaxCurve(0.2f, 0.4f);
        ps.main.startSpeed = new MinMaxCurve(0.5f, 2f);
        ps.main.startSize = new MinMaxCurve(0.25f, 0.55f);
        ps.main.maxParticles = 120;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.6f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.start = 1f;
        ps.sizeOverLifetime.end = 2f;
        return ps;
    }

    /// <summary>Sparks off the shoulder while a side bump is fresh.</summary>
    public static GameObject BumpSparks(Transform parent)
    {
        var ps = Make("BumpEffect", parent, new Vector3(0, 3f, 0), new Color(1f, 0.8f, 0.25f));
        // Replaces the single colour given to Make with a range from pale yellow to orange.
        ps.main.startColor = new MinMaxGradient(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.45f, 0.1f));
        ps.main.playOnAwake = false;
        ps.main.startLifetime = new MinMaxCurve(0.2f, 0.45f);
        ps.main.startSpeed = new MinMaxCurve(6f, 12f);
        ps.main.startSize = new MinMaxCurve(0.15f, 0.35f);
        ps.main.gravityModifier = 1.5f;
        // A steady stream, not a burst: at 60 a second and lives of 0.2 to 0.45 seconds, roughly
        // 20 sparks are alive at once.
        ps.emission.rateOverTime = 60f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.8f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.start = 1f;
        ps.sizeOverLifetime.end = 0.2f;
        return ps.gameObject;
    }

    /// <summary>The crash: a burst of white and red stars where the body met the obstacle. A template; each copy clears itself.</summary>
    public static GameObject HitBurst(Transform templates)
    {
        // Local space keeps the stars attached to the copy if it moves.
        var ps = Make("HitEffect", templates, Vector3.Zero, Color.white, world: false);
        ps.main.startColor = new MinMaxGradient(Color.white, new Color(1f, 0.25f, 0.2f));
        ps.main.loop = false;
        ps.main.duration = 0.6f;
        ps.main.startLifetime = new MinMaxCurve(0.4f, 0.8f);
        ps.main.startSpeed = new MinMaxCurve(4f, 10f);
        ps.main.startSize = new MinMaxCurve(0.3f, 0.8f);
        ps.main.gravityModifier = 0.4f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 40));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.5f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.start = 1.2f;
        ps.sizeOverLifetime.end = 0f;
        // Must outlast the particles: the burst fires at 0 and the longest life is 0.8 seconds, so
        // 2 leaves room to spare.
        ps.gameObject.AddComponent<TimedRemoval>().seconds = 2f;
        return ps.gameObject;
    }

    /// <summary>Juice and peel flying off a picked orange. A template; each copy clears itself.</summary>
    public static ParticleSystem OrangeSplash(Transform templates)
    {
        var ps = Make("OrangeSplash", templates, Vector3.Zero, new Color(1f, 0.55f, 0.05f));
        ps.main.startColor = new MinMaxGradient(new Color(1f, 0.7f, 0.1f), new Color(1f, 0.42f, 0f));
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.3f;
        ps.main.startLifetime = new MinMaxCurve(0.3f, 0.6f);
        ps.main.startSpeed = new MinMaxCurve(3f, 8f);
        ps.main.startSize = new MinMaxCurve(0.2f, 0.5f);
        ps.main.gravityModifier = 1.2f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 24));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.4f;
        // Counted from the copy's Start, not from when it is played: with lives up to 0.6 seconds,
        // a splash played more than 0.9 seconds after Start would be cut short.
        ps.gameObject.AddComponent<TimedRemoval>().seconds = 1.5f;
        return ps;
    }
}
