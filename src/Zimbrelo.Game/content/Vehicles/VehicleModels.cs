/*
 * Builds the vehicle templates of the street out of simple shapes. Cars, Vans and Buses call one
 * builder per shape, and a builder fills two part lists: paint for surfaces in the livery colour,
 * trim for glass, stripes and other details with fixed colours. Common then adds the running gear
 * to trim, and Assemble must come last, because it turns both lists into one mesh and hangs the
 * collider, lamps, sound and scripts on it. Vehicle lengths come from StreetMeasures, while widths
 * and heights are set in the builders.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Content.Street;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Content.Vehicles;

/// <summary>
/// The vehicle templates: cars, vans and buses in a few shapes each, facing +z. Each has its body as first
/// child (painted with its own copy of "Livery"), a box collider tagged "Vehicle" below the body (so a crash
/// finds the vehicle two levels up), headlights and indicators as separate lamps, a horn and the manoeuvre
/// animations.
/// </summary>
internal static class VehicleModels
{
    /// <summary>
    /// Handed through Assemble to Car.colorOptions and not baked into the mesh: the paint boxes are
    /// plain white, so the body's colour has to come from its livery material.
    /// </summary>
    private static readonly Color[] CarColors =
    [
        new(0.90f, 0.20f, 0.20f), new(0.15f, 0.45f, 0.90f), new(0.98f, 0.78f, 0.10f), new(0.20f, 0.70f, 0.40f),
        new(0.95f, 0.95f, 0.95f), new(0.95f, 0.45f, 0.15f), new(0.55f, 0.30f, 0.75f), new(0.35f, 0.80f, 0.85f),
    ];

    private static readonly Color[] TaxiColors = [new(1f, 0.80f, 0.08f), new(0.98f, 0.74f, 0.05f)];

    private static readonly Color[] VanColors =
    [
        new(0.95f, 0.95f, 0.92f), new(0.85f, 0.25f, 0.20f), new(0.25f, 0.55f, 0.85f), new(0.95f, 0.70f, 0.15f),
        new(0.45f, 0.70f, 0.35f),
    ];

    private static readonly Color[] BusColors =
    [
        new(0.20f, 0.55f, 0.85f), new(0.90f, 0.30f, 0.20f), new(0.25f, 0.65f, 0.40f), new(0.98f, 0.75f, 0.10f),
    ];

    // Below the body's floor: never seen from the cameras above the street.
    private const float Underside = 1.2f;

    /// <summary>
    /// Also the dark colour of the taxi sign's band and the bus's display panel, so a change here
    /// shows there too.
    /// </summary>
    private static readonly Color Tyre = new(0.13f, 0.13f, 0.15f);
    private static readonly Color Hub = new(0.75f, 0.76f, 0.78f);
    private static readonly Color Glass = new(0.30f, 0.42f, 0.55f);
    private static readonly Color Bumper = new(0.35f, 0.36f, 0.40f);
    private static readonly Color Tail = new(0.85f, 0.12f, 0.12f);
    private static readonly Color Lens = new(0.98f, 0.96f, 0.85f);
    private static readonly Color HeadGlow = new(1f, 0.97f, 0.75f);
    private static readonly Color IndicatorGlow = new(1f, 0.60f, 0.05f);

    public static GameObject[] Cars(Transform parent, StreetMaterials m) =>
    [
        Hatch(parent, m, "Car_Hatch", CarColors, taxi: false),
        Sedan(parent, m),
        Hatch(parent, m, "Car_Taxi", TaxiColors, taxi: true),
    ];

    /// <summary>
    /// The flag only picks the trim: false gives the orange side stripe, true the white upper part.
    /// </summary>
    public static GameObject[] Vans(Transform parent, StreetMaterials m) => [Van(parent, m, "Van_Delivery", false), Van(parent, m, "Van_Kombi", true)];

    public static GameObject[] Buses(Transform parent, StreetMaterials m) => [Bus(parent, m, "Bus_City", false), Bus(parent, m, "Bus_Express", true)];

    /// <summary>
    /// The cabin and the axles sit at fixed z positions. Another car length from StreetMeasures
    /// would stretch the lower body and move the bumpers and lamps, but leave the cabin and wheels
    /// where they are.
    /// </summary>
    private static GameObject Hatch(Transform parent, StreetMaterials m, string name, Color[] colors, bool taxi)
    {
        // The height is used for the collider and matches the roof's top edge: 4.55 + 0.5 / 2 =
        // 4.8. The taxi sign stands on that roof and reaches 5.5, outside the collider.
        const float w = 5f, h = 4.8f;
        var len = StreetMeasures.VehicleLength(TrafficBlockObstacleType.Car);
        var paint = new Parts { HiddenUndersidesBelow = Underside };
        var trim = new Parts { HiddenUndersidesBelow = Underside };
        paint.Box(new Vector3(0, 2.0f, 0), new Vector3(w, 2.0f, len), Color.white);
        paint.Box(new Vector3(0, 4.55f, -0.9f), new Vector3(4.3f, 0.5f, 5.0f), Color.white);
        // The glass block ends at z = -0.9 + 2.6 = 1.7, exactly where the windscreen wedge begins
        // (2.35 - 0.65), so moving one means moving the other.
        trim.Box(new Vector3(0, 3.65f, -0.9f), new Vector3(4.4f, 1.3f, 5.2f), Glass);
        trim.Add(Shapes.Wedge, new Vector3(0, 3.65f, 2.35f), new Vector3(4.3f, 1.3f, 1.3f), Glass);
        if (taxi)
        {
            trim.Box(new Vector3(0, 5.15f, -0.9f), new Vector3(1.8f, 0.7f, 0.9f), Color.white);
            // Slightly wider and deeper than the white sign it runs through, so it shows as a band
            // around it instead of vanishing inside.
            trim.Box(new Vector3(0, 5.15f, -0.9f), new Vector3(1.9f, 0.25f, 0.95f), Tyre);
        }
        Common(trim, w, len, 0.9f, 3.1f);
        return Assemble(parent, m, name, paint, trim, new Vector3(w, h, len), colors, 2.3f);
    }

    private static GameObject Sedan(Transform parent, StreetMaterials m)
    {
        const float w = 5f, h = 4.5f;
        var len = StreetMeasures.VehicleLength(TrafficBlockObstacleType.Car);
        var paint = new Parts { HiddenUndersidesBelow = Underside };
        var trim = new Parts { HiddenUndersidesBelow = Underside };
        paint.Box(new Vector3(0, 1.9f, 0), new Vector3(w, 1.8f, len), Color.white);
        paint.Box(new Vector3(0, 4.25f, -0.4f), new Vector3(4.2f, 0.5f, 3.6f), Color.white);
        trim.Box(new Vector3(0, 3.4f, -0.4f), new Vector3(4.3f, 1.3f, 3.8f), Glass);
        trim.Add(Shapes.Wedge, new Vector3(0, 3.4f, 2.1f), new Vector3(4.2f, 1.3f, 1.2f), Glass);
        // The same wedge as the windscreen, turned half round so that it slopes towards the back.
        trim.Add(Shapes.Wedge, new Vector3(0, 3.4f, -2.9f), new Vector3(4.2f, 1.3f, 1.2f), Glass, new Vector3(0, 180, 0));
        Common(trim, w, len, 0.9f, 3.2f);
        return Assemble(parent, m, "Car_Sedan", paint, trim, new Vector3(w, h, len), CarColors, 2.2f);
    }

    private static GameObject Van(Transform parent, StreetMaterials m, string name, bool twoTone)
    {
        const float w = 5.4f, h = 8f;
        var len = StreetMeasures.VehicleLength(TrafficBlockObstacleType.Van);
        var paint = new Parts { HiddenUndersidesBelow = Underside };
        var trim = new Parts { HiddenUndersidesBelow = Underside };
        // Shifted back by 0.6 and shortened by 1.2, so the box ends flush with the rear at -len /
        // 2 and stops 1.2 short of the front, where the low nose fills the gap.
        paint.Box(new Vector3(0, 4.4f, -0.6f), new Vector3(w, 6.8f, len - 1.2f), Color.white);
        paint.Box(new Vector3(0, 2.6f, len / 2 - 0.6f), new Vector3(w, 3.2f, 1.2f), Color.white);
        trim.Add(Shapes.Wedge, new Vector3(0, 5.1f, len / 2 - 0.6f), new Vector3(w - 0.2f, 2.0f, 1.2f), Glass);
        // Stands out 0.05 on each side, against 0.02 for the white upper part. The two overlap
        // between heights 6.2 and 6.35, and there the glass stays in front.
        trim.Box(new Vector3(0, 5.6f, len / 2 - 2.2f), new Vector3(w + 0.1f, 1.5f, 2.0f), Glass);
        if (twoTone) trim.Box(new Vector3(0, 7.0f, -0.6f), new Vector3(w + 0.04f, 1.6f, len - 1.1f), StreetPalette.White);
        else trim.Box(new Vector3(0, 3.2f, -1.5f), new Vector3(w + 0.04f, 0.5f, len - 4f), StreetPalette.Orange);
        Common(trim, w, len, 1.0f, 3.8f);
        return Assemble(parent, m, name, paint, trim, new Vector3(w, h, len), VanColors, 2.6f);
    }

    private static GameObject Bus(Transform parent, StreetMaterials m, string name, bool express)
    {
        const float w = 6f, h = 10f;
        var len = StreetMeasures.VehicleLength(TrafficBlockObstacleType.Bus);
        var paint = new Parts { HiddenUndersidesBelow = Underside };
        var trim = new Parts { HiddenUndersidesBelow = Underside };
        paint.Box(new Vector3(0, 5.5f, 0), new Vector3(w, 8.8f, len), Color.white);
        trim.Box(new Vector3(0, 6.9f, -0.5f), new Vector3(w + 0.08f, 2.4f, len - 3f), Glass);
        trim.Box(new Vector3(0, 6.4f, len / 2), new Vector3(w - 0.6f, 3.6f, 0.1f), Glass);
        // The display is layered by depth: the dark panel's face is at len / 2 + 0.06 and the
        // yellow strip's at len / 2 + 0.09. Equal depths would make the two faces flicker.
        trim.Box(new Vector3(0, 9.1f, len / 2 + 0.02f), new Vector3(w - 1.6f, 0.8f, 0.08f), Tyre);
        trim.Box(new Vector3(0, 9.1f, len / 2 + 0.06f), new Vector3(w - 2.2f, 0.4f, 0.06f), StreetPalette.Yellow);
        trim.Box(new Vector3(0, 3.6f, 0), new Vector3(w + 0.06f, 0.5f, len - 0.4f), express ? StreetPalette.Yellow : StreetPalette.White);
        trim.Box(new Vector3(0, 10.1f, -2f), new Vector3(w - 1.5f, 0.6f, 5f), StreetPalette.Concrete);
        Common(trim, w, len, 1.2f, 6.5f);
        return Assemble(parent, m, name, paint, trim, new Vector3(w, h, len), BusColors, 2.6f);
    }

    // Wheels, bumpers and lamp lenses, the same on every vehicle.
    private static void Common(Parts trim, float w, float len, float wheel, float axle)
    {
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
            {
                // The wheel argument is the radius and also the centre's height, so the tyre just
                // touches the ground at y = 0.
                var at = new Vector3(x * (w / 2 - 0.35f), wheel, z * axle);
                trim.Add(Shapes.Cylinder, at, new Vector3(wheel * 2, 0.8f, wheel * 2), Tyre, new Vector3(0, 0, 90));
                // Pushed outwards by the sign of x. On a car 5 wide the hub's centre lands at 2.15
                // + 0.42 = 2.57, just outside the body's side at 2.5.
                trim.Add(Shapes.Octagon, at + new Vector3(x * 0.42f, 0, 0), new Vector3(wheel, 0.05f, wheel), Hub, new Vector3(0, 0, 90));
            }
        // Begins at the body's end and sticks out 0.3. The collider is only len long, so the
        // bumpers lie outside it.
        trim.Box(new Vector3(0, 1.1f, len / 2 + 0.15f), new Vector3(w + 0.1f, 0.7f, 0.3f), Bumper);
        trim.Box(new Vector3(0, 1.1f, -len / 2 - 0.15f), new Vector3(w + 0.1f, 0.7f, 0.3f), Bumper);
        foreach (var x in new[] { -1f, 1f })
        {
            trim.Box(new Vector3(x * (w / 2 - 0.8f), 2.2f, len / 2 + 0.03f), new Vector3(1.0f, 0.55f, 0.08f), Lens);
            trim.Box(new Vector3(x * (w / 2 - 0.8f), 2.2f, -len / 2 - 0.03f), new Vector3(0.9f, 0.5f, 0.08f), Tail);
        }
    }

    /// <summary>
    /// The size is the collider's and also places the lamps, so it has to agree with the width and
    /// length the builder used; lampY is the height of the indicators alone.
    /// </summary>
    private static GameObject Assemble(Transform parent, StreetMaterials m, string name, Parts paint, Parts trim,
        Vector3 size, Color[] colors, float lampY)
    {
        var root = new GameObject(name) { tag = "Vehicle" };
        root.transform.SetParent(parent, false);

        var body = new GameObject(VehicleAnimations.Body);
        body.transform.SetParent(root.transform, false);
        // Submeshes are kept apart and in this order, paint first and trim second, because the two
        // materials below are matched to them by position.
        var mesh = Parts.Cached(body.transform, "Mesh", () => MeshCombiner.Combine(
            [new CombineInstance(paint.Build(name + " paint"), Matrix4x4.Identity), new CombineInstance(trim.Build(name + " trim"), Matrix4x4.Identity)],
            mergeSubMeshes: false, name));
        body.AddComponent<MeshFilter>().sharedMesh = mesh;
        body.AddComponent<MeshRenderer>().sharedMaterials = [m.Livery, m.Painted];

        var colliderGo = new GameObject("Collider") { tag = "Vehicle" };
        colliderGo.transform.SetParent(body.transform, false);
        var box = colliderGo.AddComponent<BoxCollider>();
        box.size = size;
        // Raised by half its height, so the box stands on the ground instead of being centred on
        // it.
        box.center = new Vector3(0, size.Y / 2, 0);

        var len = size.Z;
        var half = size.X / 2;
        // Repeats the lens positions from Common, but a little larger and further forward: the
        // lens ends at len / 2 + 0.07 and the glow at len / 2 + 0.15, so a lit lamp covers its
        // lens. Move both together.
        var head = Lamps(body.transform, "Headlights", m.Glow, HeadGlow,
            [new Vector3(-(half - 0.8f), 2.2f, len / 2 + 0.1f), new Vector3(half - 0.8f, 2.2f, len / 2 + 0.1f)], new Vector3(1.1f, 0.6f, 0.1f));
        // One mesh holds the front and rear lamp of a side, so they switch together. Left is
        // negative x, as in the lane change clips.
        var left = Lamps(body.transform, "IndicatorLeft", m.Glow, IndicatorGlow,
            [new Vector3(-half - 0.05f, lampY, len / 2 - 0.6f), new Vector3(-half - 0.05f, lampY, -len / 2 + 0.6f)], new Vector3(0.12f, 0.45f, 0.7f));
        var right = Lamps(body.transform, "IndicatorRight", m.Glow, IndicatorGlow,
            [new Vector3(half + 0.05f, lampY, len / 2 - 0.6f), new Vector3(half + 0.05f, lampY, -len / 2 + 0.6f)], new Vector3(0.12f, 0.45f, 0.7f));

        var rb = root.AddComponent<Rigidbody>();
        // Scripts and animation move the vehicle, so physics forces and gravity must not.
        rb.isKinematic = true;
        rb.useGravity = false;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = VehicleAnimations.Controller;
        var source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = 0.8f;

        var car = root.AddComponent<Car>();
        car.body = body;
        car.animator = animator;
        car.colorOptions = colors;
        car.blinkingObjects = [head];
        car.blinkingLeftObjects = [left];
        car.blinkingRightObjects = [right];
        car.boxCollider = box;
        car.hornAudioSource = source;
        car.horn = Resources.Load<AudioClip>("sounds/runner/Horn");
        // NOTE: on the root, which hears its child colliders' contacts through the rigid body; a behaviour
        // below the root of a template trips up copying in this engine.
        root.AddComponent<CarCollider>().car = car;
        return root;
    }

    /// <summary>
    /// Merges the lamps into one object that starts switched off. Being a child of the body, it
    /// follows the body's slides and turns.
    /// </summary>
    private static GameObject Lamps(Transform body, string name, Material glow, Color color, Vector3[] at, Vector3 size)
    {
        var p = new Parts();
        foreach (var a in at) p.Box(a, size, color);
        var go = p.Emit(body, name, glow);
        go.SetActive(false);
        return go;
    }
}
