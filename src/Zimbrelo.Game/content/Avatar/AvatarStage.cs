/*
 * Builds the fixed backdrop of the non-AR avatar scene in a single call. Build first overwrites
 * the global render settings and adds the key light, then gathers floor, curtain, flags and palms
 * in one ModelParts and turns them into one object at the origin. The scenery lies towards -z,
 * leaving the +z side open. Nothing is returned or kept, and no later call is needed.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game.Content.Avatar;

/// <summary>
/// The plain avatar scene's set: a round stage of warm boards on a rug, a curtain of green and gold behind it
/// with two flags and potted palms, a soft sky and a warm key light.
/// </summary>
public static class AvatarStage
{
    private static readonly Color Boards = new(0.72f, 0.5f, 0.32f);
    private static readonly Color BoardsDark = new(0.6f, 0.4f, 0.25f);
    private static readonly Color Rug = new(0.66f, 0.16f, 0.2f);
    private static readonly Color RugEdge = new(0.95f, 0.78f, 0.3f);
    private static readonly Color Curtain = new(0.08f, 0.45f, 0.26f);
    private static readonly Color CurtainFold = new(0.06f, 0.36f, 0.2f);
    private static readonly Color Gold = new(0.98f, 0.8f, 0.25f);
    private static readonly Color Pot = new(0.62f, 0.32f, 0.2f);
    private static readonly Color Leaf = new(0.2f, 0.55f, 0.25f);

    public static void Build()
    {
        RenderSettings.skybox = new Material("Skybox/Gradient") { name = "AvatarSky" };
        RenderSettings.skybox.SetColor("_TopColor", new Color(0.36f, 0.5f, 0.85f));
        RenderSettings.skybox.SetColor("_HorizonColor", new Color(0.98f, 0.86f, 0.72f));
        RenderSettings.skybox.SetColor("_GroundColor", new Color(0.4f, 0.32f, 0.28f));
        RenderSettings.ambientLight = new Color(0.55f, 0.52f, 0.58f);
        RenderSettings.fog = false;

        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        sun.transform.rotation = MathEx.Euler(40f, 160f, 0f);
        RenderSettings.sun = light;

        var parts = new ModelParts();
        // The layers rise in small steps so that each hides the one below without flickering: dark
        // disc to 0, boards to 0.01, rug edge to 0.017, rug to 0.023. The ground's top is at -0.1,
        // just where the dark disc begins.
        parts.Cylinder(new Vector3(0, -0.05f, 0), new Vector3(4.2f, 0.1f, 4.2f), BoardsDark)
            .Cylinder(new Vector3(0, 0.0f, 0), new Vector3(4.0f, 0.02f, 4.0f), Boards)
            .Cylinder(new Vector3(0, 0.012f, 0.2f), new Vector3(2.3f, 0.01f, 2.3f), RugEdge)
            .Cylinder(new Vector3(0, 0.018f, 0.2f), new Vector3(2.1f, 0.01f, 2.1f), Rug)
            .Box(new Vector3(0, -0.2f, 0), new Vector3(30f, 0.2f, 30f), new Color(0.32f, 0.26f, 0.24f));
        // Nine seams, 0.45 apart, get shorter towards the sides. They end at 0.0135, above the
        // boards but below the rug's edge, so the rug covers them.
        for (var i = -4; i <= 4; i++)
            parts.Box(new Vector3(i * 0.45f, 0.011f, 0), new Vector3(0.015f, 0.005f, 3.9f - Math.Abs(i) * 0.2f), BoardsDark);
        // The curtain: folds along an arc behind the stage, a gold pelmet on top.
        for (var i = -9; i <= 9; i++)
        {
            // Nineteen panels stand 7 degrees apart on a radius of 3.4, from -63 to 63 degrees.
            // Index 0 lands straight behind the stage at (0, 1.9, -3.4), index 9 at about (3.03,
            // 1.9, -1.54). Neighbours are about 0.415 apart, so the panel widths must be retuned
            // if the angle or radius changes.
            var a = i * 7f * MathF.PI / 180f;
            var p = new Vector3(MathF.Sin(a) * 3.4f, 1.9f, -MathF.Cos(a) * 3.4f);
            // Turning by the opposite angle makes each panel face the stage. Comparing the
            // remainder with 0 also works for negative odd indices, where it is -1.
            parts.Box(p, new Vector3(0.4f, 3.8f, 0.08f), i % 2 == 0 ? Curtain : CurtainFold, new Vector3(0, -i * 7f, 0));
            parts.Box(p + new Vector3(0, 1.75f, 0.06f), new Vector3(0.42f, 0.3f, 0.1f), Gold, new Vector3(0, -i * 7f, 0));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            // A flag on a pole: green field, gold diamond, blue disc.
            var x = 1.7f * side;
            // The flag's centre is half its width out from the pole, so it hangs outward on both
            // sides. Diamond and disc each sit slightly nearer +z than the layer behind, or they
            // would vanish into it. The turned square's diagonal, 0.34 × 1.414, is about 0.48, the
            // full height of the field.
            parts.Cylinder(new Vector3(x, 1.2f, -2.2f), new Vector3(0.04f, 2.4f, 0.04f), Gold)
                .Box(new Vector3(x + 0.35f * side, 2.05f, -2.2f), new Vector3(0.7f, 0.48f, 0.02f), new Color(0.1f, 0.6f, 0.3f))
                .Box(new Vector3(x + 0.35f * side, 2.05f, -2.19f), new Vector3(0.34f, 0.34f, 0.02f), new Color(1f, 0.85f, 0.15f), new Vector3(0, 0, 45))
                .Cylinder(new Vector3(x + 0.35f * side, 2.05f, -2.175f), new Vector3(0.2f, 0.02f, 0.2f), new Color(0.15f, 0.25f, 0.6f), new Vector3(90, 0, 0));
            // Potted palms at the stage's edge.
            var px = 1.55f * side;
            // The trunk spans 0.35 to 1.05, so its foot is sunk 5 cm into the pot and its tip is
            // where the leaves cross.
            parts.Cylinder(new Vector3(px, 0.2f, -0.9f), new Vector3(0.36f, 0.4f, 0.36f), Pot)
                .Cylinder(new Vector3(px, 0.7f, -0.9f), new Vector3(0.05f, 0.7f, 0.05f), new Color(0.4f, 0.28f, 0.16f));
            // Every leaf is centred on the trunk's tip and reaches out both ways, one end tilted
            // up and the other down; steps of 60 degrees spread the six into a full crown.
            for (var k = 0; k < 6; k++)
                parts.Box(new Vector3(px, 1.05f, -0.9f), new Vector3(0.12f, 0.03f, 0.7f), Leaf, new Vector3(-25, k * 60, 0));
        }
        parts.Build("Stage", null!, Vector3.Zero);
    }
}
