using Raylib_cs;
using Zimbrelo.Desktop.Cli;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Window;

/// <summary>The window loop: opens a portrait window, plugs the raylib backends into the host and steps it until the window closes.</summary>
internal static class WindowRunner
{
    public const int DesignWidth = 1125;
    public const int DesignHeight = 2436;

    public static int Run(GameHost host, LaunchOptions o, IReadOnlyList<ScriptCommand>? script, TextWriter stdout)
    {
        // The probe's connection is kept: an X server with no other client (xvfb-run) resets when it leaves, and
        // a window opened during that reset fails inside raylib, which then crashes.
        if (!DisplayProbe.CanOpenWindow(out var why, holdConnection: true))
        {
            Console.Error.WriteLine($"zimbrelo: no window could be opened ({why}); try --headless");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        var (w, h) = o.Size ?? (DesignWidth / 4, DesignHeight / 4);
        // NOTE: raylib's own F12 capture writes "screenshotNNN.png" into the folder that is current when the
        // window opens. Ours goes to the data folder, so raylib's copy is kept in a scratch folder removed on close.
        var cwd = Environment.CurrentDirectory;
        var scratch = Directory.CreateTempSubdirectory("zimbrelo-window-").FullName;
        Environment.CurrentDirectory = scratch;
        try
        {
            Raylib.InitWindow(w, h, "Zimbrelo");
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
        using var scratchRemoval = new ScratchFolder(scratch);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("zimbrelo: no window could be opened (is there a display?); try --headless");
            return 1;
        }
        try
        {
            if (o.Size is null) FitToMonitor();
            // The new size reaches the framebuffer only with the next events; one bare frame takes them in, so
            // the first frame of the game fills the window instead of its old lower-left corner.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            // The sound card (or silence with the same timing when there is none), the microphone and rumble.
            Zimbrelo.Desktop.Audio.DesktopAudio.Install(host, Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds"));
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(host.Clock.targetFrameRate);
            Raylib.SetWindowMinSize(200, 400);

            var window = new RaylibWindow();
            using var input = new RaylibInputSource();
            host.Log.Info($"Mouse: {input.ShortClicks}");
            using var renderer = new RaylibRenderer(window);
            host.Window = window;
            host.InputSource = input;
            host.FrameClock = new RealFrameClock();
            using var recording = SessionRecording.Start(host, o, input);
            host.Renderer = renderer;
            InstallCapture(host, renderer);
            host.UrlOpener = new SystemUrlOpener();
            if (o.Fullscreen == true) window.FullScreen = true;

            ScriptRunner? runner = null;
            if (script is not null)
            {
                var scripted = new ScriptedInputSource();
                input.Overlay = scripted;
                runner = new ScriptRunner(host, script, scripted, stdout) { Screenshot = window.SaveScreenshot };
            }

            // Only a change of the window's focus is passed on, so a script's "focus" lines hold in between.
            var windowFocused = window.Focused;
            while (!host.QuitRequested)
            {
                if (window.Focused != windowFocused)
                {
                    host.Focused = windowFocused = window.Focused;
                    recording?.Focus(windowFocused);
                }
                host.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
                host.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());
                if (runner is not null)
                {
                    runner.BeforeFrame();
                    // A picture asked for just before "quit" is taken by one last frame.
                    if (runner.QuitRequested && window.PendingScreenshot is null) break;
                    if (runner.QuitRequested)
                    {
                        host.Step();
                        break;
                    }
                }
                if ((Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
                    || Raylib.IsKeyPressed(KeyboardKey.F11))
                    window.Toggle();
                host.Step();
                // Read from the game's input, after the frame sampled it, so a script's "key F12" counts as a real one.
                bool f12;
                using (host.Enter()) f12 = Zimbrelo.Engine.Input.GetKeyDown(KeyCode.F12);
                if (f12 && host.Options.DataDir is { } dir)
                {
                    var shots = Path.Combine(dir, "screenshots");
                    Directory.CreateDirectory(shots);
                    var file = Path.Combine(shots, $"zimbrelo-{DateTime.Now:yyyyMMdd-HHmmss}-{host.Clock.frameCount}.png");
                    window.SaveScreenshot(file);
                    host.Log.Info($"Screenshot saved to {file}");
                }
                if (o.Frames is { } limit && host.Clock.frameCount >= limit) break;
            }
            recording?.Finish(stdout);
            if (input.RecoveredClicks > 0) host.Log.Info($"Mouse: {input.RecoveredClicks} click(s) shorter than a frame kept");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void FitToMonitor()
    {
        var m = Raylib.GetCurrentMonitor();
        var mh = Raylib.GetMonitorHeight(m);
        var mw = Raylib.GetMonitorWidth(m);
        if (mh <= 0) return;
        var h = (int)(mh * 0.85f);
        var w = h * DesignWidth / DesignHeight;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    private sealed class ScratchFolder(string path) : IDisposable
    {
        public void Dispose()
        {
            try { Directory.Delete(path, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The window's recorder (ffmpeg, when installed), the desktop share sheet and the player's Pictures and Videos folders.</summary>
    private static void InstallCapture(GameHost host, RaylibRenderer renderer)
    {
        var capture = Engine.Capture.CaptureSystem.Of(host);
        capture.folders = CaptureFolders.Resolve(false, host.Options.DataDir, Environment.GetEnvironmentVariable);
        var ffmpeg = Capture.FfmpegLocator.Find();
        var recorder = new Capture.FfmpegScreenRecorder(ffmpeg, host.Log, Engine.Audio.AudioSystem.Get(host),
            static () => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        renderer.FrameDrawn += recorder.OnFrameDrawn;
        capture.recorder = recorder;
        capture.shareSheet = new Capture.DesktopShareSheet(capture.folders, host.Log);
        host.Log.Info(ffmpeg is null
            ? "recording unavailable: ffmpeg is not installed"
            : $"recording with {ffmpeg}; photos go to {capture.folders.pictures ?? "nowhere"}, videos to {capture.folders.videos ?? "nowhere"}");
    }
}
