/*
 * Builds the orange as one painted mesh under a root object that carries the trigger itself. The
 * root gets its parent first, because Parts.Emit finds the cached mesh by the names above it.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Content.Street;

/// <summary>The orange of the street: a shiny fruit with a leaf and a trigger the character's collider touches.</summary>
internal static class OrangeModel
{
    public static GameObject Build(Transform parent, StreetMaterials m)
    {
        var root = new GameObject("Orange") { tag = "Untagged" };
        root.transform.SetParent(parent, false);
        var p = new Parts();
        p.Add(Shapes.Round, Vector3.Zero, new Vector3(1.5f, 1.4f, 1.5f), StreetMeasures.OrangeColor);
        p.Box(new Vector3(0, 0.75f, 0), new Vector3(0.12f, 0.3f, 0.12f), StreetPalette.Trunk);
        p.Box(new Vector3(0.3f, 0.85f, 0), new Vector3(0.55f, 0.08f, 0.3f), StreetPalette.Green, new Vector3(0, 20, -20));
        p.Emit(root.transform, "Model", m.Painted);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // Reaches 1.3 from the centre while the fruit is 1.5 across, so a near miss still touches
        // it.
        trigger.radius = 1.3f;
        return root;
    }
}
