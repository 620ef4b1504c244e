/*
 * Builds the runner's street in a seeded host, draws it in a window and checks the pictures by
 * pixel colour, then checks the traffic and prints a frame time. Stepping the host advances the
 * game, and WorldRenderer draws the state it has reached. A small Runner takes the player's part
 * and runs down the street, and the camera is placed behind it before each shot. The shots follow
 * one another on the same street, so the traffic checks at the end work on what those shots have
 * left.
 */
using System.Numerics;
using Raylib_cs;
using Color = Zimbrelo.Engine.Color;
using Material = Zimbrelo.Engine.Rendering.Material;
using Xunit.Abstractions;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Desktop.Tests.Rendering;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Desktop.Tests.Levels;

/// <summary>The runner's street drawn in a window, seen from the play camera, with its traffic moving.</summary>
public sealed class StreetWindowTests(ITestOutputHelper output)
{
    private static bool NoDisplay => Environment.GetEnvironmentVariable("DISPLAY") is null;

    private sealed class Runner : Behaviour, IStreetRunner
    {
        public int runnerState { get; set; } = 4;
        public float runningSpeed { get; set; } = 3f;
        public float currentSpeed { get; private set; }

        protected override void Update()
        {
            var before = transform.position.Z;
            // At the preset runningSpeed of 3 this is 30 units a second along Z.
            transform.position += new Vector3(0, 0, Time.deltaTime * runningSpeed * 10f);
            // The speed is measured from the distance covered, and a step with no elapsed time
            // reports 0 rather than dividing by zero.
            currentSpeed = Time.deltaTime > 0 ? (transform.position.Z - before) / Time.deltaTime : 0;
        }
    }

    [SkippableFact]
    public void The_street_reads_as_a_sunny_city_with_traffic()
    {
        Skip.If(NoDisplay, "no display");
        // Declared first so that it is disposed last: the renderer and the textures declared below
        // are released while the window session still exists.
        using var window = new WindowSession();
        using var host = new GameHost(new GameHostOptions { ScreenWidth = WindowSession.Width, ScreenHeight = WindowSession.Height, Seed = 7 });
        using var scope = host.Enter();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var spawner = StreetBuilder.Build();
        spawner.createObstacles = true;
        // Level 3 draws Normal layouts, which put traffic on the move (SuperEasy ones only park it).
        spawner.level = 3;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.farClipPlane = 900;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(55, -35, 0);
        RenderSettings.ambientLight = new Color(0.55f, 0.56f, 0.62f);
        var sky = new Material("Skybox/Gradient");
        sky.SetColor("_TopColor", new Color(0.25f, 0.55f, 0.95f));
        sky.SetColor("_HorizonColor", new Color(0.85f, 0.92f, 1f));
        RenderSettings.skybox = sky;
        Engine.Rendering.Shader.SetGlobalVector("_Curvature", new Vector4(0, 0.0005f, 0, 0));

        using var textures = new TextureCache();
        using var world = new WorldRenderer(textures);
        (float seconds, string name, float height, float back)[] shots = [(12f, "street-play.png", 15f, 30f), (9f, "street-later.png", 15f, 30f), (6f, "street-above.png", 60f, 40f), (4f, "street-close.png", 7f, 16f)];
        foreach (var (seconds, name, height, back) in shots)
        {
            // The times are run lengths between shots, not points on a clock: 12, 9, 6 and 4
            // seconds give 720, 540, 360 and 240 frames.
            host.StepFrames((int)(seconds * 60));
            var at = runner.transform.position;
            cam.transform.position = at + new Vector3(0, height, -back);
            cam.transform.LookAt(at + new Vector3(0, 2, 25));
            // One more step runs the game with the camera in its new place before the picture is
            // taken.
            host.StepFrames(1);
            var frame = Frame.Shoot(host, world, null, name);
            // A pixel of exactly this colour counts as one where nothing was drawn, and fewer than
            // one percent of the picture may have it.
            var clear = frame.Count(c => c.R == 30 && c.G == 34 && c.B == 48);
            Assert.True(clear < frame.Px.Length / 100, $"{name}: {clear} pixels show nothing");
            // Sky above, the road's grey below the middle of the picture.
            if (height < 20) Assert.True(frame.At(frame.W / 2, 20).B > 200, $"{name}: no sky");
            // Reads the middle column 20 pixels above the bottom edge. Grey here means red and
            // blue within 40 of each other, and red below 140 rules out bright surfaces.
            var road = frame.At(frame.W / 2, frame.H - 20);
            Assert.True(Math.Abs(road.R - road.B) < 40 && road.R < 140, $"{name}: no road under the camera ({road.R}, {road.G}, {road.B})");
        }
        // The traffic the name promises: vehicles in the street, some of them under way.
        var cars = EngineObject.FindObjectsOfType<Zimbrelo.Game.Levels.Car>();
        Assert.True(cars.Length > 0, "no vehicle in the street");
        var moving = cars.Where(c => c.canMove).ToArray();
        Assert.True(moving.Length > 0, $"none of the {cars.Length} vehicles moves");
        // Vector3 is a value type, so these positions stay as they were while the cars drive on.
        var was = moving.Select(c => c.transform.position).ToArray();
        host.StepFrames(30);
        Assert.Contains(Enumerable.Range(0, moving.Length), i => IsDestroyedOrMoved(moving[i], was[i]));

        // A figure for the notes, not a check: the time of a drawn frame of the full street on this machine.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        const int frames = 120;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            Raylib.BeginDrawing();
            world.Render(host, WindowSession.Width, WindowSession.Height);
            Raylib.EndDrawing();
        }
        var drawn = EngineObject.FindObjectsOfType<MeshRenderer>().Count(r => r.isVisible);
        output.WriteLine($"{sw.Elapsed.TotalMilliseconds / frames:F2} ms a frame with {drawn} mesh renderers");
        output.WriteLine($"screenshots in {Frame.ShotDir}; {DumpWriter.Dump(host)}");
    }

    /// <summary>
    /// The destroyed test comes first, so a car removed during the 30 frames counts as under way
    /// without its transform being read.
    /// </summary>
    private static bool IsDestroyedOrMoved(Zimbrelo.Game.Levels.Car car, Vector3 was) =>
        EngineObject.IsDestroyed(car) || Vector3.Distance(car.transform.position, was) > 0.5f;
}
