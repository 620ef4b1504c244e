using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game.Content.Avatar;

/// <summary>
/// Vumbo's costumes, made of shells laid over his suit (torso, sleeves, hips) and pieces for his head, all switched
/// off until a costume switches its own on. Index 0 is the plain suit; then the caped hero (1), the clown (2), the
/// lover in pink hearts (3), the footballer (4) and the cow with its bell (5). The suit itself keeps its hit
/// receivers: a costume only covers it.
/// </summary>
public static class TrovelimCostumes
{
    public static readonly string[] Names = ["Terno", "Melvar", "Joker", "MelvarLove", "MelhorOsvil", "Gado"];

    private static readonly Color HeroBlue = new(0.14f, 0.32f, 0.86f);
    private static readonly Color HeroRed = new(0.9f, 0.12f, 0.12f);
    private static readonly Color HeroGold = new(1f, 0.84f, 0.12f);
    private static readonly Color ClownPurple = new(0.52f, 0.2f, 0.72f);
    private static readonly Color ClownOrange = new(1f, 0.55f, 0.08f);
    private static readonly Color ClownGreen = new(0.2f, 0.85f, 0.3f);
    private static readonly Color White = new(0.97f, 0.97f, 0.95f);
    private static readonly Color LovePink = new(1f, 0.58f, 0.78f);
    private static readonly Color LoveRed = new(0.88f, 0.08f, 0.25f);
    private static readonly Color KitYellow = new(1f, 0.86f, 0.08f);
    private static readonly Color KitGreen = new(0.05f, 0.55f, 0.25f);
    private static readonly Color KitBlue = new(0.1f, 0.25f, 0.75f);
    private static readonly Color CowBlack = new(0.1f, 0.09f, 0.09f);
    private static readonly Color CowPink = new(0.96f, 0.66f, 0.7f);
    private static readonly Color Ivory = new(0.98f, 0.93f, 0.78f);

    /// <summary>Builds the costumes' parts into the character and gives it its costume table.</summary>
    public static Skin[] Dress(GameObject character)
    {
        var torso = character.transform.FindDeep("Torso")!;
        var hips = character.transform.FindDeep("Hips")!;
        var head = character.transform.FindDeep("Head")!;
        var arms = new[] { character.transform.FindDeep("ArmL")!, character.transform.FindDeep("ArmR")! };
        var parts = new ModelParts();
        var costumes = new List<GameObject>[Names.Length];
        for (var i = 0; i < costumes.Length; i++) costumes[i] = new List<GameObject>();

        void Add(int costume, string part, ModelParts p, Transform parent)
        {
            var o = p.Build(Names[costume] + part, parent, Vector3.Zero);
            o.SetActive(false);
            costumes[costume].Add(o);
        }

        void Sleeves(int costume, Color c, bool shortSleeves = false)
        {
            foreach (var arm in arms)
            {
                var p = parts.Sphere(Vector3.Zero, new Vector3(0.72f, 0.64f, 0.8f), c);
                if (shortSleeves) p.Capsule(new Vector3(0, -0.35f, 0), new Vector3(0.58f, 0.8f, 0.58f), c);
                else p.Capsule(new Vector3(0, -0.72f, 0), new Vector3(0.58f, 1.6f, 0.58f), c);
                Add(costume, arm.name, p, arm);
            }
        }

        ModelParts Shell(Color c) => parts
            .Box(new Vector3(0, 0.95f, 0), new Vector3(1.86f, 1.98f, 1.62f), c)
            .Sphere(new Vector3(0, 0.6f, 0.12f), new Vector3(1.9f, 1.6f, 1.22f), c);

        // 1: the caped hero — blue suit, a gold diamond on the chest, red cape, red trunks over a gold belt.
        Add(1, "Torso", Shell(HeroBlue)
            .Box(new Vector3(0, 1.3f, 0.82f), new Vector3(0.78f, 0.78f, 0.06f), HeroGold, new Vector3(0, 0, 45))
            .Box(new Vector3(0, 1.3f, 0.85f), new Vector3(0.5f, 0.5f, 0.06f), HeroRed, new Vector3(0, 0, 45))
            .Box(new Vector3(0, 0.55f, -0.88f), new Vector3(1.9f, 2.9f, 0.08f), HeroRed, new Vector3(-8, 0, 0))
            .Box(new Vector3(0, 1.9f, -0.76f), new Vector3(2.0f, 0.2f, 0.3f), HeroRed), torso);
        Add(1, "Hips", parts
            .Box(new Vector3(0, 0.05f, 0), new Vector3(1.62f, 0.72f, 1.07f), HeroRed)
            .Box(new Vector3(0, 0.42f, 0), new Vector3(1.66f, 0.18f, 1.1f), HeroGold), hips);
        Sleeves(1, HeroBlue);

        // 2: the clown — purple suit with orange dots, a white ruff, a green wig and a red nose.
        var clown = Shell(ClownPurple);
        foreach (var (x, y) in new[] { (-0.5f, 1.3f), (0.45f, 0.95f), (-0.35f, 0.45f), (0.4f, 0.25f), (0f, 0.75f) })
            clown.Sphere(new Vector3(x, y, 0.84f), new Vector3(0.34f, 0.34f, 0.12f), ClownOrange);
        clown.Cylinder(new Vector3(0, 1.98f, 0.05f), new Vector3(2.3f, 0.28f, 1.6f), White)
            .Cylinder(new Vector3(0, 2.08f, 0.05f), new Vector3(1.9f, 0.2f, 1.3f), ClownOrange);
        Add(2, "Torso", clown, torso);
        Add(2, "Head", parts
            .Sphere(new Vector3(-1.05f, 1.45f, -0.1f), new Vector3(0.95f, 0.95f, 1.1f), ClownGreen)
            .Sphere(new Vector3(1.05f, 1.45f, -0.1f), new Vector3(0.95f, 0.95f, 1.1f), ClownGreen)
            .Sphere(new Vector3(-0.75f, 1.95f, -0.2f), new Vector3(0.8f, 0.8f, 0.9f), ClownGreen)
            .Sphere(new Vector3(0.75f, 1.95f, -0.2f), new Vector3(0.8f, 0.8f, 0.9f), ClownGreen)
            .Sphere(new Vector3(0, 0.95f, 1.2f), new Vector3(0.5f, 0.5f, 0.5f), HeroRed)
            .Cone(new Vector3(0, 2.55f, -0.1f), new Vector3(0.7f, 0.9f, 0.7f), ClownOrange), head);
        Sleeves(2, ClownPurple);

        // 3: the lover — pink suit covered in red hearts, white wings, hearts bobbing over his head.
        var love = Shell(LovePink);
        foreach (var (x, y, s) in new[] { (-0.45f, 1.35f, 1f), (0.45f, 1.0f, 0.8f), (-0.3f, 0.55f, 0.9f), (0.35f, 0.3f, 0.7f) })
            Heart(love, new Vector3(x, y, 0.85f), s * 0.42f);
        love.Sphere(new Vector3(-0.85f, 1.3f, -0.92f), new Vector3(1.2f, 1.5f, 0.18f), White, new Vector3(0, 20, 25))
            .Sphere(new Vector3(0.85f, 1.3f, -0.92f), new Vector3(1.2f, 1.5f, 0.18f), White, new Vector3(0, -20, -25));
        Add(3, "Torso", love, torso);
        var bob = parts
            .Cylinder(new Vector3(-0.45f, 2.35f, 0), new Vector3(0.05f, 0.6f, 0.05f), CowBlack, new Vector3(0, 0, 15))
            .Cylinder(new Vector3(0.45f, 2.35f, 0), new Vector3(0.05f, 0.6f, 0.05f), CowBlack, new Vector3(0, 0, -15))
            .Box(new Vector3(0, 2.08f, 0), new Vector3(1.9f, 0.1f, 0.3f), LoveRed);
        Heart(bob, new Vector3(-0.55f, 2.75f, 0.05f), 0.32f);
        Heart(bob, new Vector3(0.55f, 2.75f, 0.05f), 0.32f);
        Add(3, "Head", bob, head);
        Sleeves(3, LovePink);

        // 4: the footballer — yellow shirt with a green collar and a green 10, blue shorts, a captain's band.
        var kit = Shell(KitYellow)
            .Cylinder(new Vector3(0, 1.93f, 0.05f), new Vector3(1.1f, 0.16f, 0.9f), KitGreen)
            .Box(new Vector3(-0.95f, 0.95f, 0), new Vector3(0.06f, 1.9f, 0.8f), KitGreen)
            .Box(new Vector3(0.95f, 0.95f, 0), new Vector3(0.06f, 1.9f, 0.8f), KitGreen)
            // The 10, as read from the front (his left is the viewer's right): a bar and a box outline.
            .Box(new Vector3(0.32f, 1.2f, 0.83f), new Vector3(0.12f, 0.7f, 0.05f), KitGreen)
            .Box(new Vector3(-0.1f, 1.2f, 0.83f), new Vector3(0.1f, 0.7f, 0.05f), KitGreen)
            .Box(new Vector3(-0.42f, 1.2f, 0.83f), new Vector3(0.1f, 0.7f, 0.05f), KitGreen)
            .Box(new Vector3(-0.26f, 1.52f, 0.83f), new Vector3(0.42f, 0.1f, 0.05f), KitGreen)
            .Box(new Vector3(-0.26f, 0.88f, 0.83f), new Vector3(0.42f, 0.1f, 0.05f), KitGreen);
        Add(4, "Torso", kit, torso);
        Add(4, "Hips", parts
            .Box(new Vector3(0, -0.05f, 0), new Vector3(1.64f, 0.9f, 1.08f), KitBlue)
            .Box(new Vector3(-0.55f, -0.45f, 0), new Vector3(0.66f, 0.5f, 0.7f), KitBlue)
            .Box(new Vector3(0.55f, -0.45f, 0), new Vector3(0.66f, 0.5f, 0.7f), KitBlue), hips);
        Sleeves(4, KitYellow, shortSleeves: true);
        Add(4, "Band", parts.Cylinder(new Vector3(0, -0.55f, 0), new Vector3(0.64f, 0.18f, 0.64f), White), arms[0]);

        // 5: the cow — white with black patches, a pink udder-belly, a red strap and a gold cowbell, ears and
        // little horns.
        var cow = Shell(White);
        foreach (var (x, y, z, w) in new[] { (-0.55f, 1.45f, 0.82f, 0.6f), (0.5f, 0.7f, 0.84f, 0.7f), (-0.3f, 0.25f, 0.82f, 0.45f), (0.7f, 1.55f, 0.81f, 0.4f), (0f, 1.0f, -0.82f, 1.0f) })
            cow.Sphere(new Vector3(x, y, z), new Vector3(w, w * 0.8f, 0.14f), CowBlack);
        cow.Sphere(new Vector3(0, 0.05f, 0.82f), new Vector3(0.6f, 0.4f, 0.3f), CowPink)
            .Box(new Vector3(0, 1.88f, 0.05f), new Vector3(1.5f, 0.16f, 1.2f), HeroRed)
            .Cylinder(new Vector3(0, 1.6f, 0.94f), new Vector3(0.42f, 0.46f, 0.42f), HeroGold)
            .Sphere(new Vector3(0, 1.36f, 0.94f), new Vector3(0.16f, 0.16f, 0.16f), CowBlack);
        Add(5, "Torso", cow, torso);
        Add(5, "Head", parts
            .Sphere(new Vector3(-1.2f, 1.45f, 0), new Vector3(0.8f, 0.36f, 0.3f), White, new Vector3(0, 0, 25))
            .Sphere(new Vector3(1.2f, 1.45f, 0), new Vector3(0.8f, 0.36f, 0.3f), White, new Vector3(0, 0, -25))
            .Sphere(new Vector3(-1.25f, 1.45f, 0.08f), new Vector3(0.5f, 0.2f, 0.2f), CowPink, new Vector3(0, 0, 25))
            .Sphere(new Vector3(1.25f, 1.45f, 0.08f), new Vector3(0.5f, 0.2f, 0.2f), CowPink, new Vector3(0, 0, -25))
            .Cone(new Vector3(-0.6f, 2.25f, 0.1f), new Vector3(0.24f, 0.5f, 0.24f), Ivory, new Vector3(0, 0, 25))
            .Cone(new Vector3(0.6f, 2.25f, 0.1f), new Vector3(0.24f, 0.5f, 0.24f), Ivory, new Vector3(0, 0, -25))
            .Sphere(new Vector3(0.55f, 1.75f, 0.7f), new Vector3(0.5f, 0.4f, 0.12f), CowBlack, new Vector3(-30, 0, 0)), head);
        Sleeves(5, White);

        var all = costumes.SelectMany(static c => c).ToList();
        var skins = new Skin[Names.Length];
        for (var i = 0; i < skins.Length; i++)
        {
            var own = costumes[i];
            skins[i] = new Skin
            {
                name = Names[i],
                activeElements = [.. own.Select(static o => new SkinSet { name = o.name, element = o })],
                // Every other costume's pieces come off, so no two costumes are ever worn at once.
                inactiveElement = [.. all.Where(o => !own.Contains(o)).Select(static o => new SkinSet { name = o.name, element = o })],
            };
        }
        if (character.GetComponent<Trovelim>() is { } t) t.skins = skins;
        return skins;
    }

    /// <summary>A heart facing forward: two round lobes over a point.</summary>
    private static void Heart(ModelParts p, Vector3 at, float size)
    {
        p.Sphere(at + new Vector3(-0.27f, 0.15f, 0) * size, new Vector3(0.62f, 0.62f, 0.25f) * size, LoveRed)
            .Sphere(at + new Vector3(0.27f, 0.15f, 0) * size, new Vector3(0.62f, 0.62f, 0.25f) * size, LoveRed)
            .Box(at + new Vector3(0, -0.12f, 0) * size, new Vector3(0.62f, 0.62f, 0.24f) * size, LoveRed, new Vector3(0, 0, 45));
    }
}
