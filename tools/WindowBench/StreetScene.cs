using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.Particles;
using Zimbrelo.Engine.Rendering.PostProcessing;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.WindowBench;

/// <summary>
/// A runner street for window checks and frame-time measurements: road pieces, lane marks, pavements, houses
/// and posts on both sides in blocks of eight rows (like the game's street blocks), unlit markers at known
/// places, a dust burst, a post-processing look, and optionally the canvases a run shows (a rich-text counter
/// and the message dialog).
/// </summary>
public sealed class StreetScene
{
    public static readonly Color Marker = new(1, 0, 1);
    public static readonly Color LeftMarker = new(1, 0, 0);
    /// <summary>Where the far marker stands (middle of the street, far down).</summary>
    public static readonly Vector3 FarMarkerPosition = new(0, 2, 120);
    public const string RichLabel = "2<size=28> disponíveis</size>";

    public Camera Camera = null!;
    public ParticleSystem Dust = null!;
    public PostProcessVolume Volume = null!;
    public PostProcessProfile Look = null!;
    /// <summary>Mesh renderers that draw (after batching, when asked for).</summary>
    public int Renderers;
    public Text? Counter;
    public MessageDialog? Dialog;

    /// <summary>Builds the street; <paramref name="rows"/> rows, 5 units apart along +z; <paramref name="batched"/> merges each block.</summary>
    public static StreetScene Build(int rows, bool batched = false)
    {
        var s = new StreetScene();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        s.Camera = camGo.AddComponent<Camera>();
        s.Camera.farClipPlane = 700;
        camGo.transform.position = new Vector3(0, 15, -30);
        camGo.transform.LookAt(new Vector3(0, 0, 25));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.55f);
        var sky = new Material("Skybox/Gradient");
        sky.SetColor("_TopColor", new Color(0.2f, 0.45f, 0.85f));
        sky.SetColor("_HorizonColor", new Color(0.85f, 0.88f, 0.95f));
        sky.SetFloat("_Rotation", 30);
        RenderSettings.skybox = sky;

        var road = new Material("Standard") { name = "Road", color = new Color(0.32f, 0.32f, 0.36f) };
        var walk = new Material("Standard") { name = "Pavement", color = new Color(0.7f, 0.68f, 0.62f) };
        var lane = new Material("Standard") { name = "Lane", color = new Color(0.9f, 0.75f, 0.2f) };
        var houseA = new Material("Standard") { name = "HouseA", color = new Color(0.85f, 0.45f, 0.35f) };
        var houseB = new Material("Standard") { name = "HouseB", color = new Color(0.45f, 0.65f, 0.85f) };
        var glass = new Material("Standard") { name = "Glass", color = new Color(0.6f, 0.9f, 1f, 0.45f), transparent = true };
        var cube = MeshFactory.Box();
        GameObject? block = null;
        var blocks = new List<GameObject>();
        for (var i = 0; i < rows; i++)
        {
            if (i % 8 == 0)
            {
                block = new GameObject("Block" + i / 8);
                blocks.Add(block);
            }
            var z = i * 5f;
            var p = block!.transform;
            // The road comes in pieces like the game's street blocks, so the bend has vertices to move.
            Add(p, cube, road, new Vector3(0, -0.5f, z), new Vector3(28, 1, 5));
            if (i < 8) Add(p, cube, road, new Vector3(0, -0.5f, -5 - z), new Vector3(28, 1, 5));
            Add(p, cube, walk, new Vector3(-17, 0.2f, z), new Vector3(6, 0.4f, 4.6f));
            Add(p, cube, walk, new Vector3(17, 0.2f, z), new Vector3(6, 0.4f, 4.6f));
            Add(p, cube, lane, new Vector3(-4, 0.05f, z), new Vector3(0.4f, 0.1f, 2.5f));
            Add(p, cube, lane, new Vector3(4, 0.05f, z), new Vector3(0.4f, 0.1f, 2.5f));
            var h = 6 + (i * 7 % 5) * 2;
            Add(p, cube, i % 2 == 0 ? houseA : houseB, new Vector3(-25, h / 2f, z), new Vector3(9, h, 4.6f));
            Add(p, cube, i % 2 == 0 ? houseB : houseA, new Vector3(25, h / 2f, z), new Vector3(9, h, 4.6f));
            Add(p, cube, i % 3 == 0 ? glass : walk, new Vector3(i % 2 == 0 ? -14 : 14, 1.2f, z), new Vector3(1, 2.4f, 1));
        }
        if (batched)
            foreach (var b in blocks) StaticBatching.Combine(b);
        // Unlit markers: one in the left lane near the camera, one far down the middle of the street.
        var markers = new GameObject("Markers").transform;
        Add(markers, cube, new Material("Unlit/Color") { color = LeftMarker }, new Vector3(-8, 1.5f, 10), new Vector3(3, 3, 3));
        Add(markers, cube, new Material("Unlit/Color") { color = Marker }, FarMarkerPosition, new Vector3(6, 4, 6));
        s.Renderers = 0;
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>()) if (r.enabled) s.Renderers++;

        var dust = new GameObject("Dust");
        dust.transform.position = new Vector3(8, 1, 8);
        s.Dust = dust.AddComponent<ParticleSystem>();
        s.Dust.main.playOnAwake = false;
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

    /// <summary>The street bent like the runner's: the curvature the game publishes, from the camera's distance.</summary>
    public static void Bend(float curvature = 0.0005f)
    {
        Shader.SetGlobalVector("_Curvature", new Vector4(0, curvature, 0, 0));
        Shader.SetGlobalFloat("_Distance", 0);
    }

    /// <summary>Adds the run's canvas with a rich-text counter at the top, and a closed message dialog above it.</summary>
    public void AddCanvases()
    {
        var hud = UiBuilder.CreateCanvas("RunningCanvas", 10);
        var pill = UiBuilder.CreateImage("CounterPanel", hud.transform, UiTheme.Default.pillSprite, new Color(0.1f, 0.11f, 0.16f, 0.9f));
        pill.rectTransform.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -170), new Vector2(640, 150));
        Counter = UiBuilder.CreateText("Counter", pill.transform, RichLabel, 80, Color.white, TextAnchor.MiddleCenter, bold: true);
        Counter.rectTransform.Stretch();
        Dialog = MessageDialog.Create(null);
    }

    /// <summary>Opens the dialog the window checks read: "Atenção" / "Você ganhou".</summary>
    public void OpenDialog() => Dialog!.Show("Atenção", "Você ganhou <size=60><b>3</b></size> laranjas!", null, ["OK", "Não"], null);

    private static void Add(Transform parent, Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
    {
        var go = new GameObject("Box");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
    }
}
