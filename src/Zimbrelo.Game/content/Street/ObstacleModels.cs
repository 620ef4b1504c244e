/*
 * Builds the street's obstacle templates in code. The array methods list the variants of a kind,
 * and a private builder per kind collects painted shapes in a Parts and passes them to Make with
 * the collider boxes. Make creates the root, a merged mesh below it and the colliders below that
 * mesh. Parts.Emit looks finished meshes up by the names down the hierarchy, so variants under one
 * parent need different names. The cart and the seller then hang a second mesh, in the awning
 * material, below the first and list its colours in a Colorizer on the root.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Levels;
using P = Zimbrelo.Game.Content.Street.StreetPalette;

namespace Zimbrelo.Game.Content.Street;

/// <summary>
/// The street obstacles, each readable at a glance: cones, stones and warning sawhorses are low (jump),
/// the blockade is a striped bar on tall posts (slide under it), the cart and the fruit seller are big (go
/// round). Colliders sit two levels below the obstacle's root, tagged as the character's collisions read them.
/// </summary>
internal static class ObstacleModels
{
    // What stands on the road shows no underside to the cameras above it.
    private const float StreetGround = 0.5f;

    public static GameObject[] Cones(Transform parent, StreetMaterials m) => [Cone(parent, m, 3), Cone(parent, m, 2)];

    public static GameObject[] Stones(Transform parent, StreetMaterials m) => [StonePile(parent, m, 0), StonePile(parent, m, 1)];

    public static GameObject[] Warnings(Transform parent, StreetMaterials m) => [Warning(parent, m)];

    public static GameObject[] Blockades(Transform parent, StreetMaterials m) => [Blockade(parent, m)];

    public static GameObject[] Carts(Transform parent, StreetMaterials m) => [Cart(parent, m, false), Cart(parent, m, true)];

    public static GameObject[] Sellers(Transform parent, StreetMaterials m) => [Seller(parent, m)];

    /// <summary>
    /// The count picks the spacing, the bar, the collider width and the name. The name has to
    /// differ between the two rows, or the pair would be handed the cached mesh of the three.
    /// </summary>
    private static GameObject Cone(Transform parent, StreetMaterials m, int count)
    {
        var p = new Parts { HiddenUndersidesBelow = StreetGround };
        var spread = count == 3 ? 2.2f : 1.6f;
        for (var i = 0; i < count; i++)
        {
            // Centres the row on x = 0: three cones stand at -2.2, 0 and 2.2, two at -0.8 and 0.8.
            // The 2f matters, as whole-number division would put a pair off centre.
            var x = (i - (count - 1) / 2f) * spread;
            p.Box(new Vector3(x, 0.1f, 0), new Vector3(1.5f, 0.2f, 1.5f), P.Orange);
            p.Add(Shapes.Cone, new Vector3(x, 1.1f, 0), new Vector3(1.2f, 1.9f, 1.2f), P.Orange);
            p.Add(Shapes.Cylinder, new Vector3(x, 1.15f, 0), new Vector3(0.82f, 0.35f, 0.82f), P.White);
        }
        if (count == 3) p.Box(new Vector3(0, 1.45f, 0), new Vector3(4.8f, 0.25f, 0.25f), P.White);
        // Three bases reach from -2.95 to 2.95, so a 6 wide collider just covers them; the pair's
        // collider, 4.6 wide, extends well past its 3.1 of bases.
        var w = count == 3 ? 6f : 4.6f;
        return Make(parent, m, count == 3 ? "Cone_Row" : "Cone_Pair", TrafficBlockObstacleType.Cone, p, [(new Vector3(0, 1f, 0), new Vector3(w, 2f, StreetMeasures.DepthOf(TrafficBlockObstacleType.Cone)))]);
    }

    private static GameObject StonePile(Transform parent, StreetMaterials m, int variant)
    {
        var p = new Parts { HiddenUndersidesBelow = StreetGround };
        var rocks = variant == 0
            ? new[] { (-1.8f, 0.8f, 0.2f, 2.4f), (0.3f, 0.9f, -0.3f, 2.6f), (2.1f, 0.7f, 0.4f, 2.0f), (-0.6f, 1.6f, 0.3f, 1.6f), (1.2f, 1.5f, 0.1f, 1.4f) }
            : new[] { (-2.0f, 0.7f, -0.2f, 2.0f), (-0.2f, 0.9f, 0.3f, 2.7f), (1.9f, 0.8f, -0.3f, 2.2f), (0.8f, 1.7f, 0f, 1.5f) };
        var i = 0;
        // The colour argument raises i before the rotation argument reads it, because C# evaluates
        // arguments from left to right. The first rock is thus P.Stone turned by 37 and 11
        // degrees, the second P.StoneLight turned by 74 and 22.
        foreach (var (x, y, z, s) in rocks)
            p.Add(Shapes.Rock, new Vector3(x, y, z), new Vector3(s, s * 0.8f, s), i++ % 2 == 0 ? P.Stone : P.StoneLight, new Vector3(0, 37 * i, 11 * i));
        p.Box(new Vector3(0, 0.1f, 0), new Vector3(6.2f, 0.2f, 3.4f), new Color(0.62f, 0.52f, 0.40f));
        return Make(parent, m, variant == 0 ? "Stones_Heap" : "Stones_Low", TrafficBlockObstacleType.Stones, p, [(new Vector3(0, 1.1f, 0), new Vector3(6f, 2.2f, StreetMeasures.DepthOf(TrafficBlockObstacleType.Stones)))]);
    }

    private static GameObject Warning(Transform parent, StreetMaterials m)
    {
        var p = new Parts { HiddenUndersidesBelow = StreetGround };
        // Two legs at either end lean 14 degrees in opposite directions, one on each side of the
        // board.
        foreach (var x in new[] { -2.5f, 2.5f })
        {
            p.Box(new Vector3(x, 0.85f, 0.35f), new Vector3(0.25f, 1.8f, 0.25f), P.Wood, new Vector3(-14, 0, 0));
            p.Box(new Vector3(x, 0.85f, -0.35f), new Vector3(0.25f, 1.8f, 0.25f), P.Wood, new Vector3(14, 0, 0));
        }
        for (var i = 0; i < 6; i++)
            p.Box(new Vector3(-2.5f + i * 1f + 0.5f, 1.55f, 0), new Vector3(1f, 0.55f, 0.2f), i % 2 == 0 ? P.Red : P.White);
        // The yellow sign on top says "watch out": a triangle made of a turned square.
        p.Box(new Vector3(0, 2.1f, 0.02f), new Vector3(0.9f, 0.9f, 0.1f), P.Yellow, new Vector3(0, 0, 45));
        // The black mark reaches z 0.115 while the yellow sign ends at 0.07, so the mark shows in
        // front of it.
        p.Box(new Vector3(0, 2.12f, 0.09f), new Vector3(0.15f, 0.45f, 0.05f), P.Black);
        return Make(parent, m, "Warning", TrafficBlockObstacleType.Warning, p, [(new Vector3(0, 1.1f, 0), new Vector3(6f, 2.2f, StreetMeasures.DepthOf(TrafficBlockObstacleType.Warning)))]);
    }

    private static GameObject Blockade(Transform parent, StreetMaterials m)
    {
        var p = new Parts { HiddenUndersidesBelow = StreetGround };
        // Underside of the striped bar. The painted bar and its collider are both placed from this
        // value, so the gap that is seen and the gap that is tested stay equal.
        const float bottom = StreetMeasures.SlideClearance + 0.3f;
        foreach (var x in new[] { -3.4f, 3.4f })
        {
            p.Box(new Vector3(x, 0.2f, 0), new Vector3(1.2f, 0.4f, 1.2f), P.Concrete);
            p.Box(new Vector3(x, 2.9f, 0), new Vector3(0.45f, 5.8f, 0.45f), P.Pole);
        }
        // Seven planks, 1 wide and centred from -3 to 3, fill x -3.5 to 3.5, the same 7 units as
        // the bar's collider.
        for (var i = 0; i < 7; i++)
            p.Box(new Vector3(-3.5f + i + 0.5f, bottom + 0.6f, 0), new Vector3(1f, 1.2f, 0.3f), i % 2 == 0 ? P.Red : P.White);
        p.Box(new Vector3(0, 5.6f, 0), new Vector3(2.6f, 1.0f, 0.2f), P.Red);
        p.Box(new Vector3(0, 5.6f, 0.12f), new Vector3(2.0f, 0.3f, 0.05f), P.White);
        foreach (var x in new[] { -3.4f, 3.4f })
            p.Add(Shapes.Bead, new Vector3(x, 6.0f, 0), new Vector3(0.6f, 0.6f, 0.6f), P.Orange);
        var depth = StreetMeasures.DepthOf(TrafficBlockObstacleType.Blockade);
        // Three boxes rather than one: the bar and the two posts leave the space under the bar
        // open, where a single box round the whole model would close it to a sliding character.
        return Make(parent, m, "Blockade", TrafficBlockObstacleType.Blockade, p,
        [
            (new Vector3(0, bottom + 0.6f, 0), new Vector3(7f, 1.2f, depth)),
            (new Vector3(-3.4f, 2.9f, 0), new Vector3(0.5f, 5.8f, depth)),
            (new Vector3(3.4f, 2.9f, 0), new Vector3(0.5f, 5.8f, depth)),
        ]);
    }

    /// <summary>
    /// The flag chooses the body colour, the goods on top and the name; wheels, poles, roof and
    /// collider are shared by both carts.
    /// </summary>
    private static GameObject Cart(Transform parent, StreetMaterials m, bool coconut)
    {
        var p = new Parts { HiddenUndersidesBelow = StreetGround };
        var body = coconut ? P.Green : new Color(0.95f, 0.30f, 0.35f);
        p.Box(new Vector3(0, 2.0f, 0), new Vector3(4.4f, 2.4f, 5.6f), body);
        p.Box(new Vector3(0, 3.3f, 0), new Vector3(4.6f, 0.2f, 5.8f), P.White);
        p.Box(new Vector3(0, 2.0f, 2.82f), new Vector3(3.6f, 1.2f, 0.05f), P.Yellow);
        foreach (var z in new[] { -1.8f, 1.8f })
            foreach (var x in new[] { -2.3f, 2.3f })
                p.Add(Shapes.Cylinder, new Vector3(x, 0.75f, z), new Vector3(1.5f, 0.3f, 1.5f), P.Black, new Vector3(0, 0, 90));
        // The poles run from y 3.3 to 4.7, which is exactly where the roof slab begins (4.85 less
        // half of 0.3). Move the roof and the poles together.
        foreach (var x in new[] { -2f, 2f })
            p.Box(new Vector3(x, 4.0f, 0), new Vector3(0.15f, 1.4f, 0.15f), P.Pole);
        if (coconut)
            for (var i = 0; i < 5; i++)
                p.Add(Shapes.Bead, new Vector3(-1.5f + i * 0.75f, 3.75f, (i % 2) * 0.6f - 0.3f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.45f, 0.65f, 0.25f));
        else
            p.Box(new Vector3(0, 4.0f, 0), new Vector3(2.6f, 1.3f, 2.6f), new Color(1f, 0.95f, 0.75f, 1f));
        var model = Make(parent, m, coconut ? "Cart_Coconut" : "Cart_Popcorn", TrafficBlockObstacleType.Cart, p,
            [(new Vector3(0, 2.75f, 0), new Vector3(5.2f, 5.5f, StreetMeasures.DepthOf(TrafficBlockObstacleType.Cart)))]);
        // The striped roof is painted by the colorizer.
        var roof = new Parts();
        // The roof needs its own Parts because a Parts is emitted as one mesh with one material.
        // Its vertices are white, which leaves the colour to the material.
        roof.Box(new Vector3(0, 4.85f, 0), new Vector3(5.2f, 0.3f, 6.4f), Color.white);
        // The two wedges are 3.2 deep and sit at z 1.6 and -1.6, covering the slab's 6.4 between
        // them; the second is turned half round so that they slope in opposite directions.
        roof.Add(Shapes.Wedge, new Vector3(0, 5.25f, 1.6f), new Vector3(5.2f, 0.5f, 3.2f), Color.white);
        roof.Add(Shapes.Wedge, new Vector3(0, 5.25f, -1.6f), new Vector3(5.2f, 0.5f, 3.2f), Color.white, new Vector3(0, 180, 0));
        // Child 0 of the root is the "Model" object, since Make attaches nothing else to the root.
        // The roof goes below it, beside the collider.
        Colorize(model, roof.Emit(model.transform.GetChild(0), "Roof", m.Awning), m.Awning, P.Awnings);
        return model;
    }

    private static GameObject Seller(Transform parent, StreetMaterials m)
    {
        var p = new Parts { HiddenUndersidesBelow = StreetGround };
        p.Box(new Vector3(0, 1.6f, 0.8f), new Vector3(5.6f, 0.3f, 2.6f), P.Wood);
        foreach (var x in new[] { -2.6f, 2.6f })
            foreach (var z in new[] { -0.3f, 1.9f })
                p.Box(new Vector3(x, 0.75f, z), new Vector3(0.25f, 1.5f, 0.25f), P.Wood);
        p.Box(new Vector3(0, 1.95f, 0.8f), new Vector3(5.2f, 0.4f, 2.2f), new Color(0.55f, 0.38f, 0.22f));
        // Twelve fruits in two rows of six: i % 6 is the column, from x -2.2 to 2.2, and i / 6 the
        // row, with the second row 0.35 higher and 0.7 further along z. Fruits 3, 7 and 11 get the
        // yellow.
        for (var i = 0; i < 12; i++)
            p.Add(Shapes.Bead, new Vector3(-2.2f + (i % 6) * 0.88f, 2.45f + (i / 6) * 0.35f, 0.3f + (i / 6) * 0.7f), new Vector3(0.75f, 0.75f, 0.75f),
                i % 4 == 3 ? new Color(0.95f, 0.85f, 0.2f) : StreetMeasures.OrangeColor);
        // The seller stands behind the stall, under the parasol.
        p.Add(Shapes.Cylinder, new Vector3(0.8f, 1.0f, -1.3f), new Vector3(0.9f, 2.0f, 0.9f), new Color(0.25f, 0.35f, 0.65f));
        p.Add(Shapes.Cylinder, new Vector3(0.8f, 2.7f, -1.3f), new Vector3(1.4f, 1.6f, 1.0f), new Color(0.95f, 0.95f, 0.9f));
        p.Add(Shapes.Round, new Vector3(0.8f, 3.9f, -1.3f), new Vector3(1.0f, 1.0f, 1.0f), P.Skin);
        p.Add(Shapes.Cylinder, new Vector3(0.8f, 4.45f, -1.3f), new Vector3(1.4f, 0.15f, 1.4f), P.Wood);
        p.Add(Shapes.Cylinder, new Vector3(0.8f, 4.65f, -1.3f), new Vector3(0.8f, 0.4f, 0.8f), P.Wood);
        p.Box(new Vector3(-1.6f, 2.7f, -1.4f), new Vector3(0.15f, 5.4f, 0.15f), P.Pole);
        // The box is 5 high from the ground, so the parasol and the top of its pole, which ends at
        // 5.4, rise above it.
        var model = Make(parent, m, "Seller", TrafficBlockObstacleType.Seller, p,
            [(new Vector3(0, 2.5f, 0), new Vector3(5.8f, 5f, StreetMeasures.DepthOf(TrafficBlockObstacleType.Seller)))]);
        var parasol = new Parts();
        parasol.Add(Shapes.Cone, new Vector3(-1.6f, 5.9f, -1.4f), new Vector3(5.5f, 1.2f, 5.5f), Color.white);
        Colorize(model, parasol.Emit(model.transform.GetChild(0), "Parasol", m.Awning), m.Awning, P.Awnings);
        return model;
    }

    /// <summary>
    /// Registers a part for recolouring on the obstacle's root. The part must carry a MeshRenderer,
    /// which Parts.Emit gives it.
    /// </summary>
    private static void Colorize(GameObject root, GameObject part, Material source, Color[] colors)
    {
        // An existing Colorizer is used again, so more recoloured parts on one root would share
        // one list of entries.
        var c = root.GetComponent<Colorizer>() ?? root.AddComponent<Colorizer>();
        // ToList makes a new list for this entry, so changing it later does not touch the shared
        // palette array.
        c.objects.Add(new ColorizerMaterialColor { renderer = part.GetComponent<MeshRenderer>(), material = source, colors = colors.ToList() });
    }

    /// <summary>
    /// Boxes are given in the root's own space: the model and the collider objects are attached
    /// without any offset, so the builders use the same coordinates for shapes and boxes.
    /// </summary>
    private static GameObject Make(Transform parent, StreetMaterials m, string name, TrafficBlockObstacleType type, Parts parts,
        (Vector3 centre, Vector3 size)[] boxes)
    {
        var tag = StreetMeasures.TagOf(type);
        var root = new GameObject(name) { tag = tag };
        // The parent is set before the mesh is emitted because the cache key is read from the
        // names above the mesh. Without it, obstacles of the same name under different parents
        // would share a key.
        root.transform.SetParent(parent, false);
        var model = parts.Emit(root.transform, "Model", m.Painted);
        model.tag = tag;
        for (var i = 0; i < boxes.Length; i++)
        {
            // A separate object per box, carrying the same tag as the root and the model, so a hit
            // on any of the boxes finds the obstacle's tag on the collider's own object.
            var c = new GameObject("Collider") { tag = tag };
            c.transform.SetParent(model.transform, false);
            var box = c.AddComponent<BoxCollider>();
            box.center = boxes[i].centre;
            box.size = boxes[i].size;
        }
        return root;
    }
}
