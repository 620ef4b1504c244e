using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering.Particles;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game.Content.Runner;

/// <summary>The orange the street is strewn with: a glossy fruit with a leaf, turning slowly, picked up by running through it.</summary>
public static class OrangePickup
{
    public static readonly Color Peel = new(1f, 0.55f, 0.04f);
    public static readonly Color Leaf = new(0.2f, 0.62f, 0.15f);

    /// <summary>A template of the pickup under <paramref name="templates"/> (a holder kept inactive), with its splash and flying icon.</summary>
    public static GameObject Build(Transform templates, ParticleSystem? splash = null, GameObject? icon = null)
    {
        var root = new GameObject("Orange");
        root.transform.SetParent(templates, false);
        var parts = new ModelParts();
        var fruit = parts
            .Sphere(new Vector3(0, 0, 0), new Vector3(1.6f, 1.5f, 1.6f), Peel)
            .Cylinder(new Vector3(0, 0.8f, 0), new Vector3(0.12f, 0.25f, 0.12f), new Color(0.35f, 0.25f, 0.1f))
            .Sphere(new Vector3(0.3f, 0.88f, 0), new Vector3(0.6f, 0.1f, 0.3f), Leaf, new Vector3(0, 0, -20))
            .Build("Fruit", root.transform, new Vector3(0, 1.6f, 0));
        var spin = root.AddComponent<Spin>();
        spin.target = fruit.transform;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.2f;
        trigger.center = new Vector3(0, 1.6f, 0);
        var item = root.AddComponent<PickableItem>();
        item.onCollisionParticles = splash;
        item.imagePrefab = icon;
        return root;
    }
}
