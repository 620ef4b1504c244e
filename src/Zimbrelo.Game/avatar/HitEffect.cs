using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering.Particles;

namespace Zimbrelo.Game;

/// <summary>Plays a particle template where a hit landed and clears it a second later.</summary>
internal static class HitEffect
{
    public static void Play(GameObject? template, Transform at, float seconds = 1f)
    {
        if (template is null) return;
        var fx = EngineObject.Instantiate(template, at.position, at.rotation);
        fx.SetActive(true);
        fx.GetComponent<ParticleSystem>()?.Play();
        EngineObject.Destroy(fx, seconds);
    }
}
