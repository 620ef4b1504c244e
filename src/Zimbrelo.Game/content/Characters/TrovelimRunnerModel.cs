using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game.Content.Characters;

/// <summary>
/// Vumbo as a runner: a portly caricature in a dark suit, red tie and the green-and-yellow sash of office, with a
/// head twice life size — jutting chin, heavy eyebrows, big nose, slicked hair. About six units tall, facing +z,
/// feet at the origin. Its parts are the joints the runner's clips turn.
/// </summary>
public static class TrovelimRunnerModel
{
    public const string RigPath = "Rig";
    public const string HipsPath = "Rig/Hips";
    public const string LegLeftPath = "Rig/Hips/LegL";
    public const string LegRightPath = "Rig/Hips/LegR";
    public const string TorsoPath = "Rig/Torso";
    public const string ArmLeftPath = "Rig/Torso/ArmL";
    public const string ArmRightPath = "Rig/Torso/ArmR";
    public const string HeadPath = "Rig/Torso/Head";
    public const string HitboxPath = "Hitbox";

    /// <summary>The collider the street meets: a little narrower than the drawn body, so near misses stay misses.</summary>
    public static readonly Vector3 HitboxSize = new(2.0f, 5.6f, 1.4f);

    public static readonly Color Skin = new(0.96f, 0.74f, 0.6f);
    public static readonly Color SkinShade = new(0.93f, 0.6f, 0.5f);
    public static readonly Color Suit = new(0.13f, 0.16f, 0.25f);
    public static readonly Color Trousers = new(0.11f, 0.13f, 0.2f);
    public static readonly Color Shirt = new(0.97f, 0.97f, 0.95f);
    public static readonly Color Tie = new(0.85f, 0.1f, 0.12f);
    public static readonly Color SashGreen = new(0.05f, 0.6f, 0.25f);
    public static readonly Color SashYellow = new(1f, 0.85f, 0.1f);
    public static readonly Color Hair = new(0.2f, 0.17f, 0.15f);
    public static readonly Color Brow = new(0.12f, 0.1f, 0.09f);
    public static readonly Color Shoe = new(0.06f, 0.05f, 0.05f);
    public static readonly Color Lips = new(0.55f, 0.18f, 0.18f);

    /// <summary>Builds the model under <paramref name="parent"/>: animator, kinematic body, sound source and hitbox tagged "Player".</summary>
    public static GameObject Build(Transform parent)
    {
        var root = new GameObject("Trovelim") { tag = "TrovelimCharacter" };
        root.transform.SetParent(parent, false);
        var parts = new ModelParts();

        var rig = parts.Build("Rig", root.transform, Vector3.Zero);
        var hips = HipsAndLegs(parts, rig.transform);

        var torso = SuitFront(parts)
            // the sash of office over the right shoulder, green with a yellow middle stripe, front and back
            .Box(new Vector3(0, 0.9f, 0), new Vector3(0.46f, 2.2f, 1.36f), SashGreen, new Vector3(0, 0, 38))
            .Box(new Vector3(0, 0.9f, 0), new Vector3(0.16f, 2.22f, 1.38f), SashYellow, new Vector3(0, 0, 38))
            .Build("Torso", rig.transform, new Vector3(0, 2.0f, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            parts
                .Sphere(new Vector3(0, 0, 0), new Vector3(0.62f, 0.55f, 0.7f), Suit)
                .Capsule(new Vector3(0, -0.72f, 0), new Vector3(0.5f, 1.55f, 0.5f), Suit)
                .Cylinder(new Vector3(0, -1.45f, 0), new Vector3(0.42f, 0.14f, 0.42f), Shirt)
                .Sphere(new Vector3(0, -1.68f, 0.02f), new Vector3(0.46f, 0.5f, 0.4f), Skin)
                .Build(side < 0 ? "ArmL" : "ArmR", torso.transform, new Vector3(1.02f * side, 1.72f, 0));
        }

        BuildHead(parts, torso.transform);

        var hitbox = new GameObject("Hitbox") { tag = "Player" };
        hitbox.transform.SetParent(root.transform, false);
        var box = hitbox.AddComponent<BoxCollider>();
        box.size = HitboxSize;
        box.center = new Vector3(0, HitboxSize.Y / 2f, 0);

        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = 1f;

        root.AddComponent<AudioSource>().playOnAwake = false;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = TrovelimRunnerAnimator.Create();
        root.AddComponent<TrovelimJumpLean>();
        return root;
    }

    private static void BuildHead(ModelParts parts, Transform torso)
    {
        parts
            .Cylinder(new Vector3(0, 0.12f, 0.05f), new Vector3(0.6f, 0.4f, 0.6f), Skin)
            .Sphere(new Vector3(0, 1.05f, 0), new Vector3(1.9f, 2.0f, 1.8f), Skin)
            // the chin: wide, heavy and out in front
            .Sphere(new Vector3(0, 0.38f, 0.42f), new Vector3(1.35f, 0.85f, 1.05f), Skin)
            .Box(new Vector3(0, 0.3f, 0.88f), new Vector3(0.06f, 0.22f, 0.06f), SkinShade);
        CheeksEarsAndHair(parts)
            // eyes, pupils looking a little to the side, and heavy frowning brows
            .Sphere(new Vector3(-0.36f, 1.2f, 0.8f), new Vector3(0.44f, 0.36f, 0.22f), Shirt)
            .Sphere(new Vector3(0.36f, 1.2f, 0.8f), new Vector3(0.44f, 0.36f, 0.22f), Shirt)
            .Sphere(new Vector3(-0.33f, 1.18f, 0.9f), new Vector3(0.18f, 0.18f, 0.08f), Brow)
            .Sphere(new Vector3(0.39f, 1.18f, 0.9f), new Vector3(0.18f, 0.18f, 0.08f), Brow)
            .Box(new Vector3(-0.34f, 1.47f, 0.8f), new Vector3(0.5f, 0.17f, 0.2f), Brow, new Vector3(0, -22, -16))
            .Box(new Vector3(0.34f, 1.47f, 0.8f), new Vector3(0.5f, 0.17f, 0.2f), Brow, new Vector3(0, 22, 16))
            // the nose, big and a little red, and a smug, lopsided mouth
            .Sphere(new Vector3(0, 0.98f, 0.96f), new Vector3(0.42f, 0.58f, 0.5f), SkinShade)
            .Sphere(new Vector3(0, 0.84f, 1.1f), new Vector3(0.34f, 0.3f, 0.3f), SkinShade)
            .Box(new Vector3(0.05f, 0.63f, 0.9f), new Vector3(0.62f, 0.09f, 0.08f), Lips, new Vector3(0, 0, 7))
            .Build("Head", torso, new Vector3(0, 1.95f, 0));
    }

    /// <summary>The cheeks, the ears and the slicked hair (a side parting, a swoop over the brow); the avatar's head has them too.</summary>
    internal static ModelParts CheeksEarsAndHair(ModelParts parts) => parts
            .Sphere(new Vector3(-0.55f, 0.78f, 0.66f), new Vector3(0.45f, 0.36f, 0.3f), SkinShade)
            .Sphere(new Vector3(0.55f, 0.78f, 0.66f), new Vector3(0.45f, 0.36f, 0.3f), SkinShade)
            .Sphere(new Vector3(-0.96f, 1.05f, 0), new Vector3(0.26f, 0.52f, 0.36f), SkinShade)
            .Sphere(new Vector3(0.96f, 1.05f, 0), new Vector3(0.26f, 0.52f, 0.36f), SkinShade)
            .Sphere(new Vector3(0, 1.72f, -0.12f), new Vector3(2.0f, 1.0f, 1.9f), Hair)
            .Sphere(new Vector3(0, 1.25f, -0.42f), new Vector3(1.9f, 1.5f, 1.1f), Hair)
            .Sphere(new Vector3(0.22f, 1.98f, 0.45f), new Vector3(1.35f, 0.42f, 0.7f), Hair, new Vector3(0, 0, -10))
            .Sphere(new Vector3(-0.88f, 1.28f, -0.2f), new Vector3(0.36f, 0.75f, 1.0f), Hair)
            .Sphere(new Vector3(0.88f, 1.28f, -0.2f), new Vector3(0.36f, 0.75f, 1.0f), Hair);

    /// <summary>Hips and both legs, trousers and shoes; the avatar's Vumbo is built on the same body.</summary>
    internal static GameObject HipsAndLegs(ModelParts parts, Transform rig)
    {
        var hips = parts
            .Box(new Vector3(0, 0.1f, 0), new Vector3(1.5f, 0.6f, 0.95f), Trousers)
            .Build("Hips", rig, new Vector3(0, 2.0f, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            parts
                .Capsule(new Vector3(0, -0.95f, 0), new Vector3(0.62f, 1.95f, 0.62f), Trousers)
                .Box(new Vector3(0, -1.85f, 0.22f), new Vector3(0.6f, 0.32f, 1.0f), Shoe)
                .Build(side < 0 ? "LegL" : "LegR", hips.transform, new Vector3(0.42f * side, 0, 0));
        }
        return hips;
    }

    /// <summary>The suit's chest and belly with the shirt front, collar and tie, still to be built into the torso.</summary>
    internal static ModelParts SuitFront(ModelParts parts) => parts
            .Box(new Vector3(0, 0.95f, 0), new Vector3(1.75f, 1.9f, 1.0f), Suit)
            .Sphere(new Vector3(0, 0.6f, 0.12f), new Vector3(1.8f, 1.5f, 1.1f), Suit)
            .Box(new Vector3(0, 1.5f, 0.5f), new Vector3(0.6f, 0.75f, 0.06f), Shirt)
            .Box(new Vector3(-0.2f, 1.85f, 0.48f), new Vector3(0.32f, 0.18f, 0.12f), Shirt, new Vector3(0, 0, -20))
            .Box(new Vector3(0.2f, 1.85f, 0.48f), new Vector3(0.32f, 0.18f, 0.12f), Shirt, new Vector3(0, 0, 20))
            .Box(new Vector3(0, 1.74f, 0.56f), new Vector3(0.24f, 0.2f, 0.08f), Tie)
            .Box(new Vector3(0, 1.15f, 0.67f), new Vector3(0.24f, 1.05f, 0.06f), Tie, new Vector3(8, 0, 0));
}
