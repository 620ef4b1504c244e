/*
 * Runs the window benchmark from the command line: options are checked and a script parsed, then
 * one window is opened and one of three measurements runs in it. --capture wins over --game; with
 * neither, GameScene times the test street and BareLoop follows with plain cubes. That order is
 * needed, since the draw count from GameScene is the input of BareLoop. The exit code is 2 for bad
 * arguments or an unreadable script, and 1 when no window can be opened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;
using Zimbrelo.WindowBench;

// Frame times of the window. By default the runner test street (curved world, dust, post look, canvases and an
// open dialog) drawn by the game's renderer, next to a bare raylib loop making the same number of mesh draws; with
// --game the game's own Runner scene, interleaved with its fair limit (see GameBench), at both window sizes;
// with --capture the face filter without and with the screen recorder running (see CaptureBench).
var frames = 600;
var rows = 120;
int width = 562, height = 1218;
// Tells a size that was asked for from the default one, so that --game measures both phone sizes
// unless --size was given.
var sizeGiven = false;
var phases = false;
var batched = true;
var ui = true;
var post = true;
var game = false;
var capture = false;
var recordSeconds = 60;
var census = false;
var autopilot = false;
string? script = null;
string? shot = null;
var scene = Zimbrelo.Game.RunnerScene.Name;
for (var i = 0; i < args.Length; i++)
{
    // Options with a value take it through args[++i], which also moves the loop past it, so the
    // value is not read as an option itself.
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--rows": rows = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--size":
            var wh = args[++i].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            sizeGiven = true;
            break;
        case "--phases": phases = true; break;
        case "--unbatched": batched = false; break;
        case "--no-ui": ui = false; break;
        case "--no-post": post = false; break;
        case "--game": game = true; break;
        case "--capture": capture = true; break;
        case "--seconds": recordSeconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--census": census = true; break;
        case "--autopilot": autopilot = true; break;
        case "--script": script = args[++i]; break;
        case "--screenshot": shot = args[++i]; break;
        case "--scene": scene = args[++i]; break;
        default:
            Console.Error.WriteLine($"WindowBench: unknown option {args[i]}");
            Console.Error.WriteLine("usage: WindowBench [--frames N] [--rows N] [--size WxH] [--unbatched] [--no-ui] [--no-post] [--game [--scene NAME] [--autopilot] [--script FILE] [--census] [--phases]] [--capture [--seconds N]] [--screenshot FILE.png]");
            return 2;
    }
}
// Row indexes into the samples and the means divide by frames, so zero must not get through.
if (frames < 10 || rows < 1 || width < 16 || height < 16)
{
    Console.Error.WriteLine("WindowBench: frames must be at least 10, rows at least 1, the size at least 16x16");
    return 2;
}

// The probe's connection is kept so that a lone X server does not reset under the window being opened.
if (!Zimbrelo.Desktop.Window.DisplayProbe.CanOpenWindow(out var why, holdConnection: true))
{
    Console.Error.WriteLine($"WindowBench: no window could be opened ({why}); run it under a display or xvfb-run");
    return 1;
}

// Stays null without --script, and then no script is played. Parsing before the window opens means
// a mistake in the script ends the program without one.
IReadOnlyList<ScriptCommand>? commands = null;
if (script is not null)
{
    try
    {
        commands = ScriptParser.Parse(File.ReadAllText(script));
    }
    catch (Exception e) when (e is IOException or ScriptParseException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"WindowBench: script {script}: {e.Message}");
        return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Zimbrelo window bench");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("WindowBench: no window could be opened (run it under a display or xvfb-run)");
    return 1;
}
// The finally closes the window whichever return is taken. The renderers of GameScene and
// GameBench are released as those methods end, while the GL context still exists.
try
{
    if (capture) return CaptureBench.Run(frames, recordSeconds);
    if (game)
    {
        // Both of the phone's sizes unless one is asked for: a quarter and half of 1125x2436.
        IReadOnlyList<(int, int)> sizes = sizeGiven ? [(width, height)] : [(562, 1218), (1125, 2436)];
        return GameBench.Run(new GameBench.Options(frames, post, ui, autopilot, phases, census, shot, commands, script, scene), sizes);
    }
    var renderer = GameScene(frames, rows, batched, ui, post, shot, out var draws, out var renderers);
    var bare = BareLoop(frames, draws);
    Console.WriteLine($"window {width}x{height}, {frames} frames, street of {rows} rows ({renderers} mesh renderers{(batched ? " after static batching" : "")}), {draws} mesh draws a frame");
    Console.WriteLine($"{"",-34}{"median",9}{"mean",9}{"p95",9}{"p99",9}{"worst",9}{"cpu",9}  ms (cpu: processor time of all threads, incl. the software rasteriser)");
    Console.WriteLine(Row("game renderer (test scene)", renderer));
    Console.WriteLine(Row($"bare raylib, {draws} DrawMesh", bare));
    return 0;
}
finally
{
    Raylib.CloseWindow();
}

// Sorts the caller's array in place, which is fine here because nothing reads it in frame order
// afterwards. The cpu value is already a mean per frame, unlike the sum kept in GameBench.Stats.
static string Row(string name, (double[] ms, double cpu) r)
{
    var ms = r.ms;
    Array.Sort(ms);
    var f = CultureInfo.InvariantCulture;
    return string.Format(f, "{0,-34}{1,9:F2}{2,9:F2}{3,9:F2}{4,9:F2}{5,9:F2}{6,9:F2}", name, ms[ms.Length / 2], ms.Average(), ms[(int)(ms.Length * 0.95)],
        ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))], ms[^1], r.cpu);
}

// Adds up the time of all threads: two threads busy for 10 ms count as 20, so the cpu column can
// exceed the frame time.
static double CpuMs() => Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

// Runs 30 warm-up frames, then times the requested number. draws comes from the last frame and is
// not a mean. The host is made before the street, whose objects are created without naming a host.
static (double[], double) GameScene(int frames, int rows, bool batched, bool ui, bool post, string? shot, out int draws, out int renderers)
{
    using var host = new GameHost(new GameHostOptions { ScreenWidth = Raylib.GetRenderWidth(), ScreenHeight = Raylib.GetRenderHeight() });
    var scene = StreetScene.Build(rows, batched);
    StreetScene.Bend();
    if (post) scene.Volume.profile = scene.Look;
    if (ui)
    {
        scene.AddCanvases();
        scene.OpenDialog();
    }
    using var textures = new TextureCache();
    using var world = new WorldRenderer(textures);
    using var canvases = new UiRenderer(textures);
    var times = new double[frames];
    var sw = new Stopwatch();
    double step = 0, worldMs = 0, uiMs = 0, cpu0 = 0;
    long bytes0 = 0;
    // Warm-up: shaders, meshes, font atlases and the first burst.
    for (var i = 0; i < 30 + frames; i++)
    {
        if (i % 180 == 0) scene.Dust.Play(); // a burst lives 2.5 s at most
        sw.Restart();
        host.Step();
        var t0 = sw.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        world.Render(host, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var t1 = sw.Elapsed.TotalMilliseconds;
        canvases.Render(host, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var t2 = sw.Elapsed.TotalMilliseconds;
        // The marks come from one running watch, so their differences are the costs: 2, 8 and 9 ms
        // mean 6 for the world and 1 for the canvases.
        if (i >= 30)
        {
            step += t0;
            worldMs += t1 - t0;
            uiMs += t2 - t1;
        }
        // i counts the warm-up too, so this is the last frame, read before EndDrawing swaps the
        // buffers.
        if (shot is not null && i == 30 + frames - 1)
        {
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, shot);
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
        if (i >= 30) times[i - 30] = sw.Elapsed.TotalMilliseconds;
        // Baselines are read at the end of the last warm-up frame, so the differences taken after
        // the loop cover the measured frames alone.
        if (i == 29)
        {
            cpu0 = CpuMs();
            bytes0 = GC.GetAllocatedBytesForCurrentThread();
        }
    }
    // Counts managed memory allocated by this thread; allocations on other threads do not show
    // here.
    var allocated = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
    var cpu = (CpuMs() - cpu0) / frames;
    draws = world.LastDrawCount;
    renderers = scene.Renderers;
    // Draw calls return before the software rasteriser finishes, so most GPU time lands in EndDrawing's swap.
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "game frame, mean ms: host step {0:F2}, world pass {1:F2}, canvases {2:F2}, present (GPU finish) {3:F2}; {4:F0} bytes allocated a frame",
        step / frames, worldMs / frames, uiMs / frames, times.Average() - (step + worldMs + uiMs) / frames, allocated));
    return (times, cpu);
}

static (double[], double) BareLoop(int frames, int draws)
{
    // raylib looks these attribute and uniform names up when it loads the shader, and DrawMesh
    // fills them in. A renamed one would no longer be set.
    const string vs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 n;
        void main() { n = mat3(matNormal) * vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    // Brightness runs from 0.4 on faces turned away to 1.0 on faces square to the light; a dot
    // product of 0.5 gives 0.7.
    const string fs = """
        #version 330
        in vec3 n;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(colDiffuse.rgb * (0.4 + 0.6 * max(dot(normalize(n), normalize(vec3(0.3, 1.0, 0.2))), 0.0)), 1.0); }
        """;
    var shader = Raylib.LoadShaderFromMemory(vs, fs);
    var mesh = Raylib.GenMeshCube(1, 1, 1);
    var material = Raylib.LoadMaterialDefault();
    material.Shader = shader;
    var cam = new Camera3D(new Vector3(0, 15, -30), new Vector3(0, 0, 25), Vector3.UnitY, 60, CameraProjection.Perspective);
    var models = new Matrix4x4[Math.Max(1, draws)];
    // Cubes stand eight across: i = 10 gives x = (2 - 3.5) × 7 = -10.5 and z = 5, since i / 8 is
    // an integer division. The transpose is needed because System.Numerics keeps the translation
    // in the last row and raylib in the last column.
    for (var i = 0; i < models.Length; i++)
        models[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(4, 3, 4) * Matrix4x4.CreateTranslation((i % 8 - 3.5f) * 7, 0, i / 8 * 5f));
    var times = new double[frames];
    var sw = new Stopwatch();
    double cpu0 = 0;
    for (var i = 0; i < 30 + frames; i++)
    {
        if (i == 30) cpu0 = CpuMs();
        sw.Restart();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 220, 255));
        Raylib.BeginMode3D(cam);
        for (var d = 0; d < draws; d++) Raylib.DrawMesh(mesh, material, models[d]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        if (i >= 30) times[i - 30] = sw.Elapsed.TotalMilliseconds;
    }
    var cpu = (CpuMs() - cpu0) / frames;
    Raylib.UnloadMesh(mesh);
    Raylib.UnloadShader(shader);
    return (times, cpu);
}
