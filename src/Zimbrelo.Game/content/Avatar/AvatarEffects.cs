using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.Particles;
using Zimbrelo.Game.Content.Characters;
using Zimbrelo.Game.Content.Sounds;

namespace Zimbrelo.Game.Content.Avatar;

/// <summary>
/// Templates of avatar mode, kept under an inactive holder: the throwable orange with its splash of juice and
/// peel, the stars of a slap or punch in the face, the puff of a blow to the belly, and the face's bruise layers.
/// </summary>
public static class AvatarEffects
{
    public const int BruiseSteps = 6;
    private static readonly Color Orange = new(1f, 0.55f, 0.05f);

    private static ParticleSystem Burst(string name, Transform parent, Color a, Color b, int count, float speed, float size, float gravity)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.material = new Material("Particles/Standard") { name = name, color = Color.white };
        ps.main.startColor = new MinMaxGradient(a, b);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 0.3f;
        ps.main.startLifetime = new MinMaxCurve(0.35f, 0.8f);
        ps.main.startSpeed = new MinMaxCurve(speed * 0.4f, speed);
        ps.main.startSize = new MinMaxCurve(size * 0.5f, size);
        ps.main.gravityModifier = gravity;
        ps.main.maxParticles = count * 2;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, count));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.05f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.start = Color.white;
        ps.colorOverLifetime.end = new Color(1, 1, 1, 0);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.start = 1f;
        ps.sizeOverLifetime.end = 0.3f;
        return ps;
    }

    /// <summary>Stars and sweat where the hand met the face.</summary>
    public static GameObject FaceHit(Transform templates) =>
        Burst("FaceHitEffect", templates, new Color(1f, 0.95f, 0.55f), Color.white, 18, 2.2f, 0.07f, 0.6f).gameObject;

    /// <summary>A puff of dust off the suit where the belly was struck.</summary>
    public static GameObject StomachHit(Transform templates) =>
        Burst("StomachHitEffect", templates, new Color(0.85f, 0.82f, 0.78f, 0.8f), new Color(0.6f, 0.6f, 0.65f, 0.7f), 14, 1.2f, 0.12f, -0.1f).gameObject;

    /// <summary>The orange's burst: juice drops and strips of peel, both flung out and falling.</summary>
    public static GameObject Splash(Transform templates)
    {
        var root = new GameObject("OrangeSplash");
        root.transform.SetParent(templates, false);
        Burst("Juice", root.transform, new Color(1f, 0.75f, 0.15f), new Color(1f, 0.5f, 0f), 36, 3.2f, 0.06f, 1.4f);
        var peel = Burst("Peel", root.transform, Orange, new Color(0.95f, 0.45f, 0.05f), 10, 2.2f, 0.09f, 2f);
        peel.main.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        return root;
    }

    /// <summary>The throwable orange: a fruit with a leaf, a small ball of a body off gravity until it leaves the hand.</summary>
    public static GameObject ThrowableOrange(Transform templates, GameObject splash)
    {
        var root = new GameObject("Orange") { tag = "Throwing" };
        root.transform.SetParent(templates, false);
        var parts = new ModelParts();
        parts.Sphere(Vector3.Zero, new Vector3(0.1f, 0.095f, 0.1f), Orange)
            .Box(new Vector3(0, 0.05f, 0), new Vector3(0.012f, 0.025f, 0.012f), new Color(0.35f, 0.22f, 0.1f))
            .Box(new Vector3(0.02f, 0.055f, 0), new Vector3(0.04f, 0.006f, 0.02f), new Color(0.2f, 0.6f, 0.2f), new Vector3(0, 20, -20));
        var model = parts.Build("OrangeModel", root.transform, Vector3.Zero);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.useGravity = false;
        root.AddComponent<SphereCollider>().radius = 0.05f;
        root.AddComponent<AudioSource>().playOnAwake = false;
        var thrown = root.AddComponent<ObjectThrown>();
        thrown.explosionTemplate = splash;
        thrown.internalObject = model;
        thrown.explosionSound = Resources.Load<AudioClip>(GameSounds.OrangeSplat);
        return root;
    }

    /// <summary>
    /// The face's bruise layers, mapped flat from the front of the head (u across, v up, 0.5 at the nose): entry
    /// 0 is clear, and each later entry keeps the earlier marks and adds one more, darkening as it goes.
    /// </summary>
    public static Texture2D[] Bruises()
    {
        (float u, float v, float r)[] marks =
        [
            (0.32f, 0.6f, 0.085f), // under the left eye
            (0.7f, 0.42f, 0.09f),  // the right cheek
            (0.66f, 0.6f, 0.085f), // the right eye: a black eye with the first
            (0.45f, 0.28f, 0.07f), // the chin
            (0.52f, 0.78f, 0.1f),  // a lump on the forehead
        ];
        const int size = 64;
        var result = new Texture2D[BruiseSteps];
        for (var step = 0; step < BruiseSteps; step++)
        {
            var tex = new Texture2D(size, size) { name = "Bruises" + step };
            var pixels = new Color32[size * size];
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var u = (x + 0.5f) / size;
                    var v = (y + 0.5f) / size;
                    var alpha = 0f;
                    for (var m = 0; m < Math.Min(step, marks.Length); m++)
                    {
                        var (mu, mv, mr) = marks[m];
                        var d = MathF.Sqrt((u - mu) * (u - mu) + (v - mv) * (v - mv)) / mr;
                        alpha = Math.Max(alpha, Math.Clamp(1.2f - d, 0f, 1f));
                    }
                    alpha *= 0.55f + 0.08f * step;
                    var c = new Color(0.42f, 0.16f, 0.45f, Math.Min(alpha, 0.9f));
                    pixels[y * size + x] = c;
                }
            tex.SetPixels32(pixels);
            tex.Apply();
            result[step] = tex;
        }
        return result;
    }
}
