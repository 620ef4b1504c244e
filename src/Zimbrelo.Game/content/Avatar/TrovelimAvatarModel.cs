using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Content.Characters;
using static Zimbrelo.Game.Content.Characters.TrovelimRunnerModel;

namespace Zimbrelo.Game.Content.Avatar;

/// <summary>
/// Vumbo for avatar mode, in metres: the runner's caricature (dark suit, red tie, the big jutting-chin head) about
/// 1.8 m tall, with a jaw that talks, brows and eyes that move, the face's bruise layer, the mask, the horn, the
/// sash of office, fists the fight can land with, and the summoned cow. The parts are drawn at the runner's
/// proportions under "Rig", scaled to metres. Hit receivers: the head and the torso.
/// </summary>
public static class TrovelimAvatarModel
{
    /// <summary>Runner units to metres.</summary>
    public const float Scale = 0.3f;
    public const string FaceMaterialName = "TrovelimFace";

    private static readonly Color SkinTone = TrovelimRunnerModel.Skin;
    private static readonly Color CowWhite = new(0.97f, 0.96f, 0.93f);
    private static readonly Color CowPatch = new(0.12f, 0.1f, 0.1f);
    private static readonly Color CowPink = new(0.95f, 0.66f, 0.68f);
    private static readonly Color HornIvory = new(0.98f, 0.93f, 0.78f);
    private static readonly Color MaskBlue = new(0.55f, 0.75f, 0.95f);

    /// <summary>Builds the character under <paramref name="parent"/> (a template holder), with every component wired.</summary>
    public static GameObject Build(Transform? parent, Texture2D[] bruises, GameObject faceHit, GameObject stomachHit)
    {
        var root = new GameObject("TrovelimCharacter") { tag = "TrovelimCharacter" };
        if (parent is not null) root.transform.SetParent(parent, false);
        var parts = new ModelParts();

        var rig = parts.Build("Rig", root.transform, Vector3.Zero);
        rig.transform.localScale = Vector3.One * Scale;
        var hips = TrovelimRunnerModel.HipsAndLegs(parts, rig.transform);

        var torso = TrovelimRunnerModel.SuitFront(parts)
            .Build("Torso", rig.transform, new Vector3(0, 2.0f, 0));
        var torsoBox = torso.AddComponent<BoxCollider>();
        torsoBox.center = new Vector3(0, 0.9f, 0.05f);
        torsoBox.size = new Vector3(1.9f, 1.9f, 1.2f);
        var torsoHit = torso.AddComponent<Torso>();
        torsoHit.stomachParticleTemplate = stomachHit;

        // The sash of office: its own part, so the costume relays can take it off.
        parts
            .Box(new Vector3(0, 0.9f, 0), new Vector3(0.46f, 2.2f, 1.36f), SashGreen, new Vector3(0, 0, 38))
            .Box(new Vector3(0, 0.9f, 0), new Vector3(0.16f, 2.22f, 1.38f), SashYellow, new Vector3(0, 0, 38))
            .Build("Faixa", torso.transform, Vector3.Zero);

        foreach (var side in new[] { -1f, 1f })
        {
            var arm = parts
                .Sphere(Vector3.Zero, new Vector3(0.62f, 0.55f, 0.7f), Suit)
                .Capsule(new Vector3(0, -0.72f, 0), new Vector3(0.5f, 1.55f, 0.5f), Suit)
                .Cylinder(new Vector3(0, -1.45f, 0), new Vector3(0.42f, 0.14f, 0.42f), Shirt)
                .Build(side < 0 ? "ArmL" : "ArmR", torso.transform, new Vector3(1.02f * side, 1.72f, 0));
            var fist = parts
                .Sphere(Vector3.Zero, new Vector3(0.46f, 0.5f, 0.4f), SkinTone)
                .Build(side < 0 ? "left_hand_joint" : "right_hand_joint", arm.transform, new Vector3(0, -1.68f, 0.02f));
            var fistCollider = fist.AddComponent<SphereCollider>();
            fistCollider.radius = 0.3f;
            fistCollider.isTrigger = true;
        }

        var head = BuildHead(parts, torso.transform);
        head.AddComponent<AudioSource>().playOnAwake = false;
        var headCollider = head.AddComponent<SphereCollider>();
        headCollider.center = new Vector3(0, 1.0f, 0.1f);
        headCollider.radius = 1.05f;
        var decal = FaceDecal(head.transform, bruises.Length > 0 ? bruises[0] : null);
        var headHit = head.AddComponent<Head>();
        headHit.faceParticleTemplate = faceHit;
        headHit.hitBruises = bruises;
        headHit.faceMaterialName = FaceMaterialName;
        headHit.faceRenderer = decal;
        head.AddComponent<RotateTowardsCamera>();

        BuildCow(parts, root.transform);

        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        root.AddComponent<AudioSource>().playOnAwake = false;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = TrovelimAvatarAnimator.Body();
        var trovelim = root.AddComponent<Trovelim>();
        trovelim.bodyAnimator = animator;
        trovelim.headController = TrovelimAvatarAnimator.HeadMachine();
        trovelim.head = head;
        return root;
    }

    private static GameObject BuildHead(ModelParts parts, Transform torso)
    {
        parts
            .Cylinder(new Vector3(0, 0.12f, 0.05f), new Vector3(0.6f, 0.4f, 0.6f), SkinTone)
            .Sphere(new Vector3(0, 1.05f, 0), new Vector3(1.9f, 2.0f, 1.8f), SkinTone);
        var head = CheeksEarsAndHair(parts)
            .Sphere(new Vector3(0, 0.98f, 0.96f), new Vector3(0.42f, 0.58f, 0.5f), SkinShade)
            .Sphere(new Vector3(0, 0.84f, 1.1f), new Vector3(0.34f, 0.3f, 0.3f), SkinShade)
            .Build("Head", torso, new Vector3(0, 1.95f, 0));

        // The jaw hinges below the ears: the chin and the lower lip drop with every syllable.
        parts
            .Sphere(new Vector3(0, -0.32f, 0.12f), new Vector3(1.35f, 0.85f, 1.05f), SkinTone)
            .Box(new Vector3(0, -0.4f, 0.58f), new Vector3(0.06f, 0.22f, 0.06f), SkinShade)
            .Box(new Vector3(0.05f, 0.0f, 0.62f), new Vector3(0.6f, 0.09f, 0.08f), Lips, new Vector3(0, 0, 7))
            .Box(new Vector3(0.0f, 0.02f, 0.5f), new Vector3(0.5f, 0.12f, 0.2f), new Color(0.35f, 0.08f, 0.1f))
            .Build("Jaw", head.transform, new Vector3(0, 0.7f, 0.3f));
        parts
            .Sphere(new Vector3(-0.36f, 0, 0), new Vector3(0.44f, 0.36f, 0.22f), Shirt)
            .Sphere(new Vector3(0.36f, 0, 0), new Vector3(0.44f, 0.36f, 0.22f), Shirt)
            .Sphere(new Vector3(-0.33f, -0.02f, 0.1f), new Vector3(0.18f, 0.18f, 0.08f), Brow)
            .Sphere(new Vector3(0.39f, -0.02f, 0.1f), new Vector3(0.18f, 0.18f, 0.08f), Brow)
            .Build("Eyes", head.transform, new Vector3(0, 1.2f, 0.8f));
        parts.Box(Vector3.Zero, new Vector3(0.5f, 0.17f, 0.2f), Brow, new Vector3(0, -22, -16))
            .Build("BrowL", head.transform, new Vector3(-0.34f, 1.47f, 0.8f));
        parts.Box(Vector3.Zero, new Vector3(0.5f, 0.17f, 0.2f), Brow, new Vector3(0, 22, 16))
            .Build("BrowR", head.transform, new Vector3(0.34f, 1.47f, 0.8f));

        var mask = parts
            .Box(new Vector3(0, 1.2f, 0.95f), new Vector3(1.7f, 0.5f, 0.1f), MaskBlue)
            .Box(new Vector3(0, 0.5f, 1.0f), new Vector3(1.1f, 0.7f, 0.2f), MaskBlue)
            .Build("Mask", head.transform, Vector3.Zero);
        mask.GetComponent<MeshRenderer>()!.enabled = false;
        var horn = parts
            .Cone(new Vector3(-0.55f, 2.3f, 0.1f), new Vector3(0.3f, 0.9f, 0.3f), HornIvory, new Vector3(0, 0, 25))
            .Cone(new Vector3(0.55f, 2.3f, 0.1f), new Vector3(0.3f, 0.9f, 0.3f), HornIvory, new Vector3(0, 0, -25))
            .Build("Horn", head.transform, Vector3.Zero);
        horn.GetComponent<MeshRenderer>()!.enabled = false;
        return head;
    }

    /// <summary>
    /// The bruise layer over the face: a shell just outside the face, mapped flat from the front so a bruise
    /// texture's picture lands where it is painted; entry 0 of the bruises is clear.
    /// </summary>
    /// <summary>A sphere whose front half maps flat onto a texture and whose back reads one corner (the face's layers).</summary>
    internal static Mesh FrontMappedSphere()
    {
        var mesh = MeshFactory.Sphere(0.5f, 18, 12);
        var v = mesh.vertices;
        var uv = new Vector2[v.Length];
        for (var i = 0; i < v.Length; i++)
            uv[i] = v[i].Z > 0.05f ? new Vector2(v[i].X + 0.5f, v[i].Y + 0.5f) : new Vector2(0.01f, 0.01f);
        mesh.uv = uv;
        return mesh;
    }

    private static MeshRenderer FaceDecal(Transform head, Texture2D? clear)
    {
        var mesh = FrontMappedSphere();
        var go = new GameObject("FaceBruises");
        go.transform.SetParent(head, false);
        go.transform.localPosition = new Vector3(0, 0.95f, 0.06f);
        go.transform.localScale = new Vector3(1.96f, 2.06f, 1.86f);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var material = new Material("Unlit/Texture") { name = FaceMaterialName, color = Color.white, transparent = true, mainTexture = clear };
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        // PERF: a clear layer costs a transparent pass over the whole face; it is drawn from the first bruise on.
        renderer.enabled = false;
        return renderer;
    }

    /// <summary>A friendly black-and-white cow that pops up beside him during the summon.</summary>
    private static void BuildCow(ModelParts parts, Transform root)
    {
        var cow = parts
            .Box(new Vector3(0, 0.85f, 0), new Vector3(0.55f, 0.5f, 1.1f), CowWhite)
            .Box(new Vector3(0.15f, 0.95f, 0.2f), new Vector3(0.3f, 0.3f, 0.35f), CowPatch)
            .Box(new Vector3(-0.2f, 0.8f, -0.25f), new Vector3(0.2f, 0.35f, 0.4f), CowPatch)
            .Box(new Vector3(0, 1.05f, 0.68f), new Vector3(0.36f, 0.36f, 0.42f), CowWhite)
            .Box(new Vector3(0, 0.95f, 0.92f), new Vector3(0.3f, 0.2f, 0.12f), CowPink)
            .Cone(new Vector3(-0.13f, 1.3f, 0.62f), new Vector3(0.06f, 0.16f, 0.06f), HornIvory)
            .Cone(new Vector3(0.13f, 1.3f, 0.62f), new Vector3(0.06f, 0.16f, 0.06f), HornIvory)
            .Box(new Vector3(-0.2f, 0.3f, 0.4f), new Vector3(0.1f, 0.6f, 0.1f), CowWhite)
            .Box(new Vector3(0.2f, 0.3f, 0.4f), new Vector3(0.1f, 0.6f, 0.1f), CowWhite)
            .Box(new Vector3(-0.2f, 0.3f, -0.4f), new Vector3(0.1f, 0.6f, 0.1f), CowWhite)
            .Box(new Vector3(0.2f, 0.3f, -0.4f), new Vector3(0.1f, 0.6f, 0.1f), CowWhite)
            .Box(new Vector3(0, 0.55f, 0), new Vector3(0.2f, 0.12f, 0.25f), CowPink)
            .Build("Cow", root, new Vector3(-0.6f, 0, -0.75f));
        cow.transform.localRotation = MathEx.Euler(0, 110, 0);
        cow.SetActive(false);
    }
}
