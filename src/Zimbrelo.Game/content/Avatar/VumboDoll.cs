using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game.Content.Avatar;

/// <summary>
/// A cloth doll of Vumbo ("Boneco"), about 60 cm standing, with button eyes, a stitched mouth and a presidential
/// sash: seven bones (pelvis, torso, head, two arms, two legs) that pivot at their joints, each a rigid body held
/// to its parent by a <see cref="CharacterJoint"/> and turned by a <see cref="RotationConstraint"/> towards a
/// hidden animated pose (sitting up and waving) while its <see cref="DummyControl"/> animates it. It is made
/// sitting, slumped back against whatever is behind it, and starts as a ragdoll.
/// <para>The doll's bodies live on <see cref="DollLayer"/>, where they pass through each other, and the things it
/// rests on on <see cref="PropsLayer"/>, which the rest of the scene (the thrown oranges among it) passes through.</para>
/// </summary>
public static class VumboDoll
{
    public const string Name = "Boneco";
    public const int DollLayer = 8;
    public const int PropsLayer = 9;
    /// <summary>The bones' sleep threshold, m/s: well above the few millimetres a step a heap of limbs trembles by, far below a flop.</summary>
    public const float SleepThreshold = 0.05f;

    private static readonly Color Skin = TrovelimRunnerModel.Skin;
    private static readonly Color SkinShade = TrovelimRunnerModel.SkinShade;
    private static readonly Color Suit = TrovelimRunnerModel.Suit;
    private static readonly Color Trousers = TrovelimRunnerModel.Trousers;
    private static readonly Color Hair = TrovelimRunnerModel.Hair;
    private static readonly Color Thread = new(0.98f, 0.86f, 0.45f);
    private static readonly Color Button = new(0.05f, 0.05f, 0.06f);
    private static readonly Color Patch = new(0.95f, 0.55f, 0.1f);
    private static readonly Color Cheek = new(0.98f, 0.55f, 0.55f);
    private static readonly Color Crate = new(0.7f, 0.5f, 0.28f);
    private static readonly Color CrateDark = new(0.55f, 0.38f, 0.2f);
    private static readonly Color Orange = new(1f, 0.55f, 0.05f);

    /// <summary>One bone: where it pivots on its parent (rest pose, standing), its shape and mass, its cone.</summary>
    private readonly record struct Bone(string Name, string? Parent, Vector3 Pivot, Vector3 ShapeCentre, Vector3 ShapeSize,
        bool Round, float Mass, float Limit, Vector3 Sitting);

    // Pivots are on the parent (the pelvis's on the doll); Sitting is the bone's turn in the doll's axes as made.
    private static readonly Bone[] Bones =
    [
        new("Pelvis", null, new Vector3(0, 0.085f, 0), new Vector3(0, -0.01f, 0), new Vector3(0.17f, 0.11f, 0.11f), false, 0.3f, 180f, new Vector3(-15, 0, 0)),
        new("Torso", "Pelvis", new Vector3(0, 0.045f, 0), new Vector3(0, 0.085f, 0), new Vector3(0.19f, 0.17f, 0.12f), false, 0.35f, 40f, new Vector3(-20, 0, 4)),
        new("Head", "Torso", new Vector3(0, 0.17f, 0), new Vector3(0, 0.1f, 0), new Vector3(0.2f, 0.2f, 0.2f), true, 0.25f, 50f, new Vector3(12, 0, 4)),
        new("ArmL", "Torso", new Vector3(-0.12f, 0.15f, 0), new Vector3(0, -0.085f, 0), new Vector3(0.05f, 0.17f, 0.05f), false, 0.08f, 120f, new Vector3(-10, 0, -12)),
        new("ArmR", "Torso", new Vector3(0.12f, 0.15f, 0), new Vector3(0, -0.085f, 0), new Vector3(0.05f, 0.17f, 0.05f), false, 0.08f, 120f, new Vector3(-10, 0, 14)),
        new("LegL", "Pelvis", new Vector3(-0.05f, -0.03f, 0), new Vector3(0, -0.095f, 0), new Vector3(0.065f, 0.19f, 0.065f), false, 0.12f, 60f, new Vector3(-90, -8, 0)),
        new("LegR", "Pelvis", new Vector3(0.05f, -0.03f, 0), new Vector3(0, -0.095f, 0), new Vector3(0.065f, 0.19f, 0.065f), false, 0.12f, 60f, new Vector3(-90, 8, 0)),
    ];

    /// <summary>A static box the doll rests on: world centre, size, and turn about the vertical in degrees.</summary>
    public readonly record struct Support(Vector3 Centre, Vector3 Size, float Yaw = 0f);

    /// <summary>
    /// Builds the doll sitting at <paramref name="position"/> (on the surface there), turned by <paramref name="yaw"/>
    /// degrees, and the static boxes it rests on.
    /// </summary>
    public static DummyControl Build(Vector3 position, float yaw, params Support[] supports)
    {
        Physics.IgnoreLayerCollision(PropsLayer, 0);
        // A heap of limbs pushing each other apart on their joints shakes; a stuffed doll's limbs may as well overlap.
        Physics.IgnoreLayerCollision(DollLayer, DollLayer);
        var props = new GameObject("BonecoProps") { layer = PropsLayer };
        foreach (var support in supports)
        {
            var box = new GameObject("BonecoSupport") { layer = PropsLayer };
            box.transform.SetParent(props.transform, false);
            box.transform.SetPositionAndRotation(support.Centre, MathEx.Euler(0, support.Yaw, 0));
            box.AddComponent<BoxCollider>().size = support.Size;
        }

        var root = new GameObject(Name);
        root.transform.position = position;
        root.transform.rotation = MathEx.Euler(0, yaw, 0);
        var pose = BuildPose(root.transform);

        var bones = new Dictionary<string, Transform>();
        foreach (var b in Bones)
        {
            var parent = b.Parent is null ? root.transform : bones[b.Parent];
            var go = new GameObject(b.Name) { layer = DollLayer };
            go.transform.SetParent(parent, false);
            go.transform.localPosition = b.Pivot;
            // Made sitting: each bone's turn is given in the doll's axes, parents first.
            go.transform.rotation = root.transform.rotation * MathEx.Euler(b.Sitting);
            bones[b.Name] = go.transform;

            var body = go.AddComponent<Rigidbody>();
            body.mass = b.Mass;
            body.centerOfMass = b.ShapeCentre;
            var longest = MathF.Max(b.ShapeSize.X, MathF.Max(b.ShapeSize.Y, b.ShapeSize.Z));
            // Four times a solid shape's: a stuffed limb turns sluggishly, and with a bare rod's inertia the joints
            // flung the light arms about by centimetres a step while the doll lay in a heap.
            body.inertia = 4f * (b.Round ? 0.4f * b.Mass * longest * longest / 4f : b.Mass * longest * longest / 12f);
            // Stuffed cloth: it flops and settles, it does not swing.
            body.drag = 1f;
            body.angularDrag = 6f;
            // A heap of jointed limbs never quite settles on the contacts; once it has, it sleeps and lies still.
            body.sleepThreshold = SleepThreshold;
            if (b.Round)
            {
                var s = go.AddComponent<SphereCollider>();
                s.center = b.ShapeCentre;
                s.radius = b.ShapeSize.X / 2f;
            }
            else
            {
                var box = go.AddComponent<BoxCollider>();
                box.center = b.ShapeCentre;
                box.size = b.ShapeSize;
            }
            if (b.Parent is not null)
            {
                var joint = go.AddComponent<CharacterJoint>();
                joint.connectedBody = parent.GetComponent<Rigidbody>();
                joint.angularLimit = b.Limit;
            }
            var follow = go.AddComponent<RotationConstraint>();
            follow.source = pose[b.Name];
            Look(b.Name).Build(b.Name + "Look", go.transform, Vector3.Zero);
        }

        var dummy = root.AddComponent<DummyControl>();
        var flinch = root.AddComponent<DollFlinch>();
        flinch.head = bones["Head"].GetComponent<Rigidbody>();
        flinch.torso = bones["Torso"].GetComponent<Rigidbody>();
        return dummy;
    }

    /// <summary>The hidden rig the bones follow while animated: the doll sits up straight and waves its left arm.</summary>
    private static Dictionary<string, Transform> BuildPose(Transform root)
    {
        var pose = new GameObject("BonecoPose");
        pose.transform.SetParent(root, false);
        var bones = new Dictionary<string, Transform>();
        var paths = new Dictionary<string, string>();
        foreach (var b in Bones)
        {
            var go = new GameObject(b.Name);
            go.transform.SetParent(b.Parent is null ? pose.transform : bones[b.Parent], false);
            go.transform.localPosition = b.Pivot;
            bones[b.Name] = go.transform;
            paths[b.Name] = b.Parent is null ? b.Name : paths[b.Parent] + "/" + b.Name;
        }
        const float length = 1.2f;
        static ClipKey<Vector3>[] Still(Vector3 e) => [(0f, e), (length, e)];
        var wave = new AnimationClip("Wave", length, true)
            .AddEulerRotation(paths["Pelvis"], Still(new Vector3(-5, 0, 0)))
            .AddEulerRotation(paths["Torso"], Still(new Vector3(5, 0, 0)))
            .AddEulerRotation(paths["Head"], (0f, new Vector3(0, 0, -10)), (length / 2, new Vector3(0, 0, 10)), (length, new Vector3(0, 0, -10)))
            .AddEulerRotation(paths["ArmL"], (0f, new Vector3(0, 0, -125)), (length / 2, new Vector3(0, 0, -165)), (length, new Vector3(0, 0, -125)))
            .AddEulerRotation(paths["ArmR"], Still(new Vector3(0, 0, 15)))
            .AddEulerRotation(paths["LegL"], Still(new Vector3(-85, -8, 0)))
            .AddEulerRotation(paths["LegR"], Still(new Vector3(-85, 8, 0)));
        var controller = new AnimatorController("BonecoPose");
        controller.baseLayer.AddState("Wave", wave);
        pose.AddComponent<Animator>().runtimeAnimatorController = controller;
        return bones;
    }

    /// <summary>The cloth of one bone, in the bone's axes (it pivots at its joint; the doll faces +z).</summary>
    private static ModelParts Look(string bone)
    {
        var p = new ModelParts();
        switch (bone)
        {
            case "Pelvis":
                p.Box(new Vector3(0, -0.01f, 0), new Vector3(0.17f, 0.11f, 0.11f), Trousers)
                    .Box(new Vector3(0, 0.035f, 0), new Vector3(0.175f, 0.02f, 0.115f), Button)
                    .Box(new Vector3(0, 0.035f, 0.058f), new Vector3(0.03f, 0.022f, 0.004f), Thread);
                break;
            case "Torso":
                p.Box(new Vector3(0, 0.085f, 0), new Vector3(0.19f, 0.17f, 0.12f), Suit)
                    .Box(new Vector3(0, 0.135f, 0.061f), new Vector3(0.06f, 0.07f, 0.004f), TrovelimRunnerModel.Shirt)
                    .Box(new Vector3(0, 0.11f, 0.064f), new Vector3(0.024f, 0.1f, 0.004f), TrovelimRunnerModel.Tie)
                    // The sash across the chest, green with a yellow stripe.
                    .Box(new Vector3(0, 0.08f, 0.066f), new Vector3(0.045f, 0.25f, 0.004f), TrovelimRunnerModel.SashGreen, new Vector3(0, 0, 38))
                    .Box(new Vector3(0, 0.08f, 0.069f), new Vector3(0.012f, 0.25f, 0.003f), TrovelimRunnerModel.SashYellow, new Vector3(0, 0, 38))
                    // A patch sewn on the belly, with big stitches round it.
                    .Box(new Vector3(-0.055f, 0.035f, 0.062f), new Vector3(0.045f, 0.04f, 0.004f), Patch);
                for (var i = 0; i < 4; i++)
                    p.Box(new Vector3(-0.055f + (i - 1.5f) * 0.013f, 0.057f, 0.065f), new Vector3(0.004f, 0.012f, 0.003f), Thread);
                // Seams down both sides.
                for (var i = 0; i < 5; i++)
                    foreach (var x in new[] { -0.096f, 0.096f })
                        p.Box(new Vector3(x, 0.02f + i * 0.035f, 0.02f), new Vector3(0.003f, 0.016f, 0.006f), Thread, new Vector3(0, 0, 30));
                break;
            case "Head":
                p.Sphere(new Vector3(0, 0.1f, 0), new Vector3(0.2f, 0.19f, 0.19f), Skin)
                    .Sphere(new Vector3(0, 0.155f, -0.012f), new Vector3(0.21f, 0.12f, 0.2f), Hair)
                    .Box(new Vector3(0.02f, 0.205f, 0.04f), new Vector3(0.1f, 0.03f, 0.08f), Hair, new Vector3(0, 0, -10))
                    .Sphere(new Vector3(-0.1f, 0.1f, 0), new Vector3(0.035f, 0.05f, 0.03f), SkinShade)
                    .Sphere(new Vector3(0.1f, 0.1f, 0), new Vector3(0.035f, 0.05f, 0.03f), SkinShade)
                    // The big nose and pink cheeks.
                    .Sphere(new Vector3(0, 0.085f, 0.1f), new Vector3(0.06f, 0.055f, 0.065f), SkinShade)
                    .Sphere(new Vector3(-0.055f, 0.07f, 0.075f), new Vector3(0.04f, 0.03f, 0.02f), Cheek)
                    .Sphere(new Vector3(0.055f, 0.07f, 0.075f), new Vector3(0.04f, 0.03f, 0.02f), Cheek);
                foreach (var x in new[] { -0.042f, 0.042f })
                {
                    // Button eyes with four thread holes, and angry brows.
                    p.Cylinder(new Vector3(x, 0.125f, 0.088f), new Vector3(0.042f, 0.01f, 0.042f), Button, new Vector3(90, 0, 0))
                        .Box(new Vector3(x, 0.125f, 0.094f), new Vector3(0.016f, 0.004f, 0.002f), Thread, new Vector3(0, 0, 45))
                        .Box(new Vector3(x, 0.125f, 0.094f), new Vector3(0.016f, 0.004f, 0.002f), Thread, new Vector3(0, 0, -45))
                        .Box(new Vector3(x, 0.158f, 0.088f), new Vector3(0.05f, 0.012f, 0.012f), TrovelimRunnerModel.Brow, new Vector3(0, 0, x < 0 ? -18 : 18));
                }
                // A stitched grumpy mouth.
                p.Box(new Vector3(0, 0.045f, 0.088f), new Vector3(0.07f, 0.006f, 0.004f), TrovelimRunnerModel.Lips, new Vector3(0, 0, 0));
                for (var i = 0; i < 4; i++)
                    p.Box(new Vector3((i - 1.5f) * 0.018f, 0.045f, 0.091f), new Vector3(0.004f, 0.018f, 0.003f), Thread);
                break;
            case "ArmL":
            case "ArmR":
                p.Box(new Vector3(0, -0.07f, 0), new Vector3(0.05f, 0.14f, 0.05f), Suit)
                    .Sphere(new Vector3(0, -0.155f, 0), new Vector3(0.05f, 0.05f, 0.05f), Skin)
                    .Box(new Vector3(0, -0.135f, 0), new Vector3(0.052f, 0.008f, 0.052f), Thread);
                break;
            default:
                p.Box(new Vector3(0, -0.08f, 0), new Vector3(0.065f, 0.16f, 0.065f), Trousers)
                    .Box(new Vector3(0, -0.175f, 0.02f), new Vector3(0.07f, 0.04f, 0.1f), TrovelimRunnerModel.Shoe);
                break;
        }
        return p;
    }

    /// <summary>The crate of oranges the doll leans on at the side of the stage, made around <paramref name="centre"/>.</summary>
    public static Support OrangeCrate(Vector3 centre, float yaw)
    {
        var size = new Vector3(0.34f, 0.26f, 0.16f);
        var p = new ModelParts();
        p.Box(Vector3.Zero, size, Crate);
        for (var i = 0; i < 3; i++)
            p.Box(new Vector3(0, -0.09f + i * 0.09f, size.Z / 2 + 0.003f), new Vector3(size.X + 0.01f, 0.025f, 0.008f), CrateDark);
        for (var i = 0; i < 4; i++)
            p.Sphere(new Vector3(-0.12f + i * 0.08f, size.Y / 2 + 0.03f, (i % 2 - 0.5f) * 0.05f), new Vector3(0.075f, 0.07f, 0.075f), Orange);
        var crate = p.Build("BonecoCrate", null!, centre);
        crate.transform.rotation = MathEx.Euler(0, yaw, 0);
        return new Support(centre, size, yaw);
    }

    /// <summary>
    /// The doll on the plain stage: slumped against a crate of oranges on the stage's right, in front of the curtain,
    /// turned towards the camera.
    /// </summary>
    public static DummyControl OnStage()
    {
        var at = new Vector3(-0.62f, StageTop, -0.9f);
        const float yaw = 14f;
        var crate = OrangeCrate(at + Vector3.Transform(new Vector3(0, 0.13f, -0.21f), MathEx.Euler(0, yaw, 0)), yaw);
        return Build(at, yaw, new Support(new Vector3(0, StageTop - 0.05f, 0), new Vector3(4f, 0.1f, 4f)), crate);
    }

    /// <summary>The doll in the AR room: slumped in the sofa's right-hand corner, its back on the backrest.</summary>
    public static DummyControl OnSofa()
    {
        const float seat = 0.57f;
        return Build(new Vector3(-0.35f, seat, -2.64f), -10f,
            new Support(new Vector3(-0.9f, seat - 0.07f, -2.5f), new Vector3(1.9f, 0.14f, 0.7f)),
            new Support(new Vector3(-0.9f, 0.75f, -2.88f), new Vector3(2.0f, 0.6f, 0.22f)),
            new Support(new Vector3(0.05f, 0.6f, -2.55f), new Vector3(0.2f, 0.5f, 0.85f)),
            new Support(new Vector3(0, -0.05f, 0), new Vector3(ARRoom.Width, 0.1f, ARRoom.Depth)));
    }

    // The top of the stage's rug, where the doll sits.
    private const float StageTop = 0.02f;
}
