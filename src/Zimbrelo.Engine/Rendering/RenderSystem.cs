using System.Numerics;
using Zimbrelo.Engine.Rendering.Particles;
using Zimbrelo.Engine.Rendering.PostProcessing;

namespace Zimbrelo.Engine.Rendering;

/// <summary>
/// The host's rendering state: the renderers, cameras, lights, post-processing volumes and particle systems
/// that are active, the global shader values and the scene's environment. Particle systems are stepped in the
/// animation phase on the game clock; the desktop renderer reads the rest once per frame.
/// </summary>
public sealed class RenderSystem : IHostSystem
{
    private static readonly Func<GameHost, RenderSystem> Create = static h => new RenderSystem(h);

    internal readonly List<Renderer> renderers = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<Light> lights = new();
    internal readonly List<PostProcessVolume> volumes = new();
    internal readonly List<ParticleSystem> particleSystems = new();
    internal readonly Dictionary<int, Vector4> globalVectors = new();
    internal readonly Dictionary<int, float> globalFloats = new();

    private RenderSystem(GameHost host) => Host = host;

    public GameHost Host { get; }

    public static RenderSystem Of(GameHost host) => host.GetSystem(Create);

    /// <summary>Reads the finished frame back (the desktop renderer installs one); none when headless.</summary>
    public IScreenCapture? ScreenCapture { get; set; }

    // Environment of the loaded scenes (RenderSettings).
    public Material? skybox { get; set; }
    public Color ambientLight { get; set; } = new(0.42f, 0.45f, 0.52f);
    public bool fog { get; set; }
    public Color fogColor { get; set; } = new(0.72f, 0.8f, 0.9f);
    public float fogStartDistance { get; set; } = 150f;
    public float fogEndDistance { get; set; } = 600f;
    public Light? sun { get; set; }

    public IReadOnlyList<Renderer> Renderers => renderers;

    public Vector4 GetGlobalVector(int id) => globalVectors.GetValueOrDefault(id);
    public float GetGlobalFloat(int id) => globalFloats.GetValueOrDefault(id);
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>The first enabled camera tagged "MainCamera", in the order cameras were enabled.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag("MainCamera")) return cameras[i];
            return null;
        }
    }

    /// <summary>The light that shades the world: <see cref="sun"/> if set and on, else the first enabled directional light.</summary>
    public Light? MainLight
    {
        get
        {
            if (sun is { isActiveAndEnabled: true }) return sun;
            for (var i = 0; i < lights.Count; i++)
                if (lights[i].type == LightType.Directional) return lights[i];
            return null;
        }
    }

    /// <summary>The profile of the enabled global volume with the highest priority (the earliest enabled on ties).</summary>
    public PostProcessProfile? ActiveProfile
    {
        get
        {
            PostProcessVolume? best = null;
            for (var i = 0; i < volumes.Count; i++)
            {
                var v = volumes[i];
                if (!v.isGlobal || v.weight <= 0 || v.profile is null) continue;
                if (best is null || v.priority > best.priority) best = v;
            }
            return best?.profile;
        }
    }

    int IHostSystem.Order => 100;

    void IHostSystem.AnimationUpdate(float dt)
    {
        var rng = Host.CosmeticRandom;
        var unscaled = Host.Clock.unscaledDeltaTime;
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var ps = particleSystems[i];
            ps.Simulate(ps.main.useUnscaledTime ? unscaled : dt, rng);
        }
    }

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
