using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.Particles;

namespace Zimbrelo.Game;

/// <summary>The thrown orange: it bursts once, with a splat and juice, and flies on until its time is up.</summary>
public sealed class ObjectThrown : Behaviour
{
    public GameObject? explosionTemplate;
    public GameObject? internalObject;
    public AudioClip? explosionSound;
    public Color stainColor = new(1f, 0.55f, 0.05f);
    public Texture2D? splashTexture;

    /// <summary>How many times it burst (once at most: its collider goes off).</summary>
    public int explosions { get; private set; }

    public void Explode()
    {
        explosions++;
        if (explosionSound is not null && GetComponent<AudioSource>() is { } audio)
        {
            audio.clip = explosionSound;
            audio.Play();
        }
        if (explosionTemplate is not null)
        {
            var at = (internalObject ?? gameObject).transform;
            var fx = Instantiate(explosionTemplate, at.position, at.rotation * MathEx.Euler(0f, 180f, 0f));
            fx.SetActive(true);
            foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>()) ps.Play();
            Destroy(fx, 2f);
        }
        if (GetComponent<SphereCollider>() is { } c) c.enabled = false;
    }
}
