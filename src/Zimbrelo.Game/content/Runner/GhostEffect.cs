using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game.Content.Runner;

/// <summary>
/// The red ghost that chases Vumbo through the menu and looms over the game-over screen: a glowing sheet with
/// hollow eyes, a howling mouth and a ragged, turning hem.
/// </summary>
public static class GhostEffect
{
    public static readonly Color Red = new(0.92f, 0.12f, 0.16f, 0.82f);
    public static readonly Color DeepRed = new(0.62f, 0.04f, 0.08f, 0.85f);
    public static readonly Color Hollow = new(0.12f, 0.0f, 0.02f, 0.95f);

    public const float Scale = 0.7f;

    public static GameObject Build(Transform parent, Vector3 localPosition)
    {
        var root = new GameObject("GhostEffect");
        root.transform.SetParent(parent, false);
        root.transform.localPosition = localPosition;
        var parts = new ModelParts();
        parts.Material.transparent = true;
        parts.Material.SetColor("_EmissionColor", new Color(0.5f, 0.05f, 0.05f));

        var body = parts
            .Sphere(new Vector3(0, 4.3f, 0), new Vector3(3.4f, 3.6f, 3.2f), Red)
            .Cylinder(new Vector3(0, 2.75f, 0), new Vector3(3.4f, 3.1f, 3.2f), Red)
            // hollow eyes and a howling mouth, towards +z
            .Sphere(new Vector3(-0.7f, 4.7f, 1.45f), new Vector3(0.7f, 0.95f, 0.4f), Hollow, new Vector3(0, 0, 12))
            .Sphere(new Vector3(0.7f, 4.7f, 1.45f), new Vector3(0.7f, 0.95f, 0.4f), Hollow, new Vector3(0, 0, -12))
            .Sphere(new Vector3(0, 3.5f, 1.5f), new Vector3(0.8f, 1.1f, 0.4f), Hollow)
            // arms reaching forward
            .Capsule(new Vector3(-1.9f, 3.5f, 1.0f), new Vector3(0.7f, 2.4f, 0.7f), Red, new Vector3(-60, 0, -20))
            .Capsule(new Vector3(1.9f, 3.5f, 1.0f), new Vector3(0.7f, 2.4f, 0.7f), Red, new Vector3(-60, 0, 20))
            .Build("Body", root.transform, Vector3.Zero);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            parts.Cone(new Vector3(MathF.Sin(a) * 1.4f, 1.2f, MathF.Cos(a) * 1.3f), new Vector3(0.9f, 1.1f, 0.9f),
                i % 2 == 0 ? Red : DeepRed, new Vector3(180, 0, 0));
        }
        var hem = parts.Build("Hem", body.transform, Vector3.Zero);
        // Small enough that, looming right in front of the camera after a game over, its whole face fits the screen.
        body.transform.localScale = new Vector3(Scale, Scale, Scale);
        var floating = root.AddComponent<GhostFloat>();
        floating.body = body.transform;
        floating.hem = hem.transform;
        return root;
    }
}
