/*
 * Puts together a repeatable street out of scaled copies of one box mesh, with camera, sun,
 * gradient sky, a dust burst and post-processing settings. Build creates everything and returns
 * the handles a test needs to change or count things; Add places each box. Nothing is random in
 * the layout: heights, colours and sides follow from the row number. Build fills in Look but does
 * not connect it to Volume, which is left to the caller.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.Particles;
using Zimbrelo.Engine.Rendering.PostProcessing;

namespace Zimbrelo.Desktop.Tests.Rendering;

/// <summary>A runner street for window tests: road, lane blocks, houses on both sides, a camera behind and above, a dust burst.</summary>
internal sealed class StreetScene
{
    /// <summary>
    /// The two marker colours belong to no other material in the street, and their unlit material
    /// keeps sun and ambient light from shifting them, so a test can look for them by colour.
    /// </summary>
    public static readonly Color Marker = new(1, 0, 1);
    public static readonly Color LeftMarker = new(1, 0, 0);

    public Camera Camera = null!;
    public ParticleSystem Dust = null!;
    public PostProcessVolume Volume = null!;
    public PostProcessProfile Look = null!;
    /// <summary>
    /// Number of boxes placed, markers included; the dust is not counted.
    /// </summary>
    public int Renderers;

    /// <summary>Builds the street; <paramref name="rows"/> rows of eight boxes, 5 units apart along +z.</summary>
    public static StreetScene Build(int rows)
    {
        var s = new StreetScene();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        s.Camera = camGo.AddComponent<Camera>();
        s.Camera.farClipPlane = 700;
        camGo.transform.position = new Vector3(0, 15, -30);
        // From 15 up, the view drops 15 over a distance of 55, so the camera looks about 15
        // degrees downwards along +z.
        camGo.transform.LookAt(new Vector3(0, 0, 25));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.55f);
        var sky = new Material("Skybox/Gradient");
        sky.SetColor("_TopColor", new Color(0.2f, 0.45f, 0.85f));
        sky.SetColor("_HorizonColor", new Color(0.85f, 0.88f, 0.95f));
        sky.SetFloat("_Rotation", 30);
        RenderSettings.skybox = sky;

        var road = new Material("Standard") { color = new Color(0.32f, 0.32f, 0.36f) };
        var walk = new Material("Standard") { color = new Color(0.7f, 0.68f, 0.62f) };
        var lane = new Material("Standard") { color = new Color(0.9f, 0.75f, 0.2f) };
        var houseA = new Material("Standard") { color = new Color(0.85f, 0.45f, 0.35f) };
        var houseB = new Material("Standard") { color = new Color(0.45f, 0.65f, 0.85f) };
        var glass = new Material("Standard") { color = new Color(0.6f, 0.9f, 1f, 0.45f), transparent = true };
        var cube = MeshFactory.Box();
        for (var i = 0; i < rows; i++)
        {
            var z = i * 5f;
            // The road comes in pieces like the game's street blocks, so the bend has vertices to move.
            Add(cube, road, new Vector3(0, -0.5f, z), new Vector3(28, 1, 5));
            // The first eight rows also lay a piece backwards, centred from z = -5 to z = -40, so
            // that the road runs on beneath the camera at z = -30.
            if (i < 8) Add(cube, road, new Vector3(0, -0.5f, -5 - z), new Vector3(28, 1, 5));
            Add(cube, walk, new Vector3(-17, 0.2f, z), new Vector3(6, 0.4f, 4.6f));
            Add(cube, walk, new Vector3(17, 0.2f, z), new Vector3(6, 0.4f, 4.6f));
            Add(cube, lane, new Vector3(-4, 0.05f, z), new Vector3(0.4f, 0.1f, 2.5f));
            Add(cube, lane, new Vector3(4, 0.05f, z), new Vector3(0.4f, 0.1f, 2.5f));
            // Heights repeat every five rows as 6, 10, 14, 8, 12. Placing the centre at h / 2
            // keeps each house's foot at ground level whatever its height.
            var h = 6 + (i * 7 % 5) * 2;
            Add(cube, i % 2 == 0 ? houseA : houseB, new Vector3(-25, h / 2f, z), new Vector3(9, h, 4.6f));
            Add(cube, i % 2 == 0 ? houseB : houseA, new Vector3(25, h / 2f, z), new Vector3(9, h, 4.6f));
            // Every third row has a transparent box, and even rows stand left, odd rows right:
            // glass falls at row 0 left, row 3 right, row 6 left.
            Add(cube, i % 3 == 0 ? glass : walk, new Vector3(i % 2 == 0 ? -14 : 14, 1.2f, z), new Vector3(1, 2.4f, 1));
        }
        // Must match the Add calls above: eight in each row plus the backward road pieces. With 40
        // rows that is 320 + 8, and the markers below make it 330.
        s.Renderers = rows * 8 + Math.Min(rows, 8);
        // Unlit markers: one in the left lane near the camera, one far down the middle of the street.
        Add(cube, new Material("Unlit/Color") { color = LeftMarker }, new Vector3(-8, 1.5f, 10), new Vector3(3, 3, 3));
        // Row 24 is the one at z = 120, so with fewer than 25 rows the street ends before this
        // marker.
        Add(cube, new Material("Unlit/Color") { color = Marker }, new Vector3(0, 2, 120), new Vector3(6, 4, 6));
        s.Renderers += 2;

        var dust = new GameObject("Dust");
        dust.transform.position = new Vector3(8, 1, 8);
        s.Dust = dust.AddComponent<ParticleSystem>();
        s.Dust.main.loop = false;
        s.Dust.main.duration = 1;
        s.Dust.main.startLifetime = new MinMaxCurve(1.5f, 2.5f);
        s.Dust.main.startSpeed = new MinMaxCurve(1f, 3f);
        s.Dust.main.startSize = new MinMaxCurve(0.6f, 1.2f);
        s.Dust.main.startColor = new MinMaxGradient(new Color(1f, 0.6f, 0.1f), new Color(1f, 0.85f, 0.3f));
        s.Dust.main.simulationSpace = ParticleSystemSimulationSpace.World;
        s.Dust.shape.shapeType = ParticleSystemShapeType.Sphere;
        s.Dust.shape.radius = 1.5f;
        s.Dust.emission.rateOverTime = 0;
        // With no steady rate and no looping, this burst at time 0 is the only source of
        // particles. They live 2.5 seconds at most, so a later picture shows no dust.
        s.Dust.emission.SetBursts(new ParticleBurst(0, 300));
        s.Dust.colorOverLifetime.enabled = true;
        s.Dust.colorOverLifetime.end = new Color(1, 1, 1, 0.2f);

        s.Look = new PostProcessProfile { name = "Gameplay" };
        s.Look.colorGrading.enabled = true;
        s.Look.colorGrading.saturation = 15;
        s.Look.colorGrading.contrast = 10;
        s.Look.vignette.enabled = true;
        s.Look.vignette.intensity = 0.35f;
        s.Look.bloom.enabled = true;
        s.Look.bloom.intensity = 0.6f;
        s.Look.bloom.threshold = 0.75f;
        s.Volume = new GameObject("Post").AddComponent<PostProcessVolume>();
        return s;
    }

    private static void Add(Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
    {
        var go = new GameObject("Box");
        go.transform.position = pos;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Boxes share the mesh and material objects, so changing one material's colour recolours
        // all boxes that use it.
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
    }
}
