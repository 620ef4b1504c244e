using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Rendering;
using static Zimbrelo.Game.Content.Characters.TrovelimRunnerModel;

namespace Zimbrelo.Game.Content.Characters;

/// <summary>
/// The face filter's head: the runner's Vumbo from the neck up — jutting chin, heavy brows, big ruddy nose, slicked
/// hair with its swoop — built facing +z with the middle of the face at the origin and about 2 units from ear to
/// ear. "InternalHead" is the part that wobbles and sways; under it "Head" carries the grimace state machine and
/// the bones its clips move (chin, mouth, brows, eyes, nose, cheeks). Skin parts take the face material, hair and
/// brows the hair material, so the textures given at start reach all of them.
/// </summary>
public static class TrovelimFaceModel
{
    public const string InternalHeadName = "InternalHead";
    public const string HeadName = "Head";

    /// <summary>Width of the face the tracker lays over the player's (the hair and ears stand out a little past it).</summary>
    public const float FaceWidth = 1.55f;

    /// <summary>Where each bone rests, relative to "Head"; the grimaces key their moves from here.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> Rest = new Dictionary<string, Vector3>
    {
        ["Chin"] = new(0, -0.62f, 0.3f),
        ["Mouth"] = new(0.04f, -0.5f, 0.88f),
        ["BrowL"] = new(-0.38f, 0.62f, 0.84f),
        ["BrowR"] = new(0.38f, 0.62f, 0.84f),
        ["EyeL"] = new(-0.37f, 0.32f, 0.8f),
        ["EyeR"] = new(0.37f, 0.32f, 0.8f),
        ["Nose"] = new(0, 0.02f, 0.92f),
        ["CheekL"] = new(-0.56f, -0.2f, 0.64f),
        ["CheekR"] = new(0.56f, -0.2f, 0.64f),
    };

    /// <summary>The mouth is a thin dark line at rest; grimaces open it by scaling it up.</summary>
    public const float MouthRestHeight = 0.28f;

    /// <summary>Builds a head with its own materials and textures, its state machine and its <see cref="AnimateFace"/>.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("TrovelimFace");
        var face = new Material("Standard") { name = "TrovelimFaceSkin", color = Color.white };
        var hair = new Material("Standard") { name = "TrovelimFaceHair", color = Color.white };
        var colour = new ModelParts();

        var internalHead = new GameObject(InternalHeadName);
        internalHead.transform.SetParent(root.transform, false);
        var head = new GameObject(HeadName);
        head.transform.SetParent(internalHead.transform, false);

        var white = Color.white;
        var shade = new Color(0.97f, 0.86f, 0.84f);
        // Skull, ears and neck stump: white vertices, so the skin texture shows as painted.
        Textured(colour, face, "Skull", head.transform, Vector3.Zero, p => p
            .Sphere(new Vector3(0, 0.3f, -0.18f), new Vector3(1.95f, 2.3f, 1.95f), white)
            .Sphere(new Vector3(-0.98f, 0.2f, -0.15f), new Vector3(0.26f, 0.55f, 0.36f), shade)
            .Sphere(new Vector3(0.98f, 0.2f, -0.15f), new Vector3(0.26f, 0.55f, 0.36f), shade)
            .Cylinder(new Vector3(0, -1.0f, -0.3f), new Vector3(0.95f, 0.6f, 0.9f), shade));
        Textured(colour, hair, "Hair", head.transform, Vector3.Zero, p => p
            .Sphere(new Vector3(0, 1.02f, -0.3f), new Vector3(2.05f, 1.05f, 1.95f), white)
            .Sphere(new Vector3(0, 0.55f, -0.62f), new Vector3(1.95f, 1.6f, 1.1f), white)
            .Sphere(new Vector3(0.22f, 1.28f, 0.3f), new Vector3(1.4f, 0.44f, 0.72f), white, new Vector3(0, 0, -10))
            .Sphere(new Vector3(-0.9f, 0.55f, -0.35f), new Vector3(0.36f, 0.8f, 1.0f), white)
            .Sphere(new Vector3(0.9f, 0.55f, -0.35f), new Vector3(0.36f, 0.8f, 1.0f), white));

        // The chin: wide, heavy and out in front, with its dimple; it drops when the mouth opens.
        Textured(colour, face, "Chin", head.transform, Rest["Chin"], p => p
            .Sphere(new Vector3(0, -0.05f, 0.2f), new Vector3(1.4f, 0.85f, 1.05f), white)
            .Box(new Vector3(0, -0.12f, 0.72f), new Vector3(0.06f, 0.2f, 0.06f), shade));
        Textured(colour, face, "Nose", head.transform, Rest["Nose"], p => p
            .Sphere(new Vector3(0, 0.08f, 0), new Vector3(0.42f, 0.6f, 0.5f), shade)
            .Sphere(new Vector3(0, -0.08f, 0.14f), new Vector3(0.36f, 0.3f, 0.3f), new Color(0.98f, 0.8f, 0.78f)));
        foreach (var side in new[] { "L", "R" })
        {
            var s = side == "L" ? -1f : 1f;
            Textured(colour, face, "Cheek" + side, head.transform, Rest["Cheek" + side], p => p
                .Sphere(Vector3.Zero, new Vector3(0.5f, 0.4f, 0.34f), shade));
            colour
                .Sphere(Vector3.Zero, new Vector3(0.44f, 0.36f, 0.22f), Shirt)
                .Sphere(new Vector3(0.03f, -0.02f, 0.09f), new Vector3(0.18f, 0.18f, 0.08f), Brow)
                .Build("Eye" + side, head.transform, Rest["Eye" + side]);
            Textured(colour, hair, "Brow" + side, head.transform, Rest["Brow" + side], p => p
                .Box(Vector3.Zero, new Vector3(0.55f, 0.18f, 0.2f), new Color(0.6f, 0.6f, 0.6f), new Vector3(0, 22 * s, 16 * s)));
        }
        // The smug, lopsided mouth: a lip over a dark opening that the grimaces stretch.
        var mouth = colour
            .Sphere(new Vector3(0, -0.02f, 0), new Vector3(0.62f, 0.5f, 0.12f), new Color(0.25f, 0.06f, 0.07f))
            .Box(new Vector3(0, 0.16f, 0.04f), new Vector3(0.66f, 0.12f, 0.1f), Lips)
            .Build("Mouth", head.transform, Rest["Mouth"]);
        mouth.transform.localScale = new Vector3(1, MouthRestHeight, 1);
        mouth.transform.localRotation = MathEx.Euler(0, 0, 7);

        var animator = head.AddComponent<Animator>();
        animator.runtimeAnimatorController = TrovelimFaceAnimator.Create();

        var animate = root.AddComponent<AnimateFace>();
        animate.internalHead = internalHead;
        animate.faceMaterial = face;
        animate.hairMaterial = hair;
        animate.faceTexture = TrovelimFaceTextures.Skin();
        animate.hairTexture = TrovelimFaceTextures.Hair();
        return root;
    }

    private static void Textured(ModelParts parts, Material material, string name, Transform parent, Vector3 at, Func<ModelParts, ModelParts> add)
    {
        var go = add(parts).Build(name, parent, at);
        if (go.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = material;
    }
}
