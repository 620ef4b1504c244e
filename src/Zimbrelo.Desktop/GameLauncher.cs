using Zimbrelo.Desktop.Cli;
using Zimbrelo.Desktop.Window;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Services;
using Zimbrelo.Game;

namespace Zimbrelo.Desktop;

/// <summary>Builds the host from the checked command line, installs the game and hands it to the headless or the window loop.</summary>
internal static class GameLauncher
{
    /// <summary>Largest script read; the parser's line limit fits well inside it.</summary>
    public const int MaxScriptBytes = 64 << 20;

    public static int Launch(LaunchOptions o) => Launch(o, Console.Out, Console.Error);

    /// <summary>The pictures painted in code are read from the data folder, and written there at the end of a frame that painted new ones.</summary>
    private static void OpenPaintedArt(GameHost host, string dataDir)
    {
        var cache = Zimbrelo.Engine.UI.PaintedArtCache.Shared;
        var path = Zimbrelo.Engine.UI.PaintedArtCache.PathIn(dataDir);
        if (cache.Open(path, PaintedArtKey()) is { } why) host.Log.Info($"The painted pictures are painted again: the cached copy is not usable ({why}).");
        host.FrameEnded += () =>
        {
            if (cache.SaveIfChanged() is { } failed) host.Log.Warning($"The painted pictures could not be kept in {path} ({failed}); they are painted at every start.");
        };
    }

    // The painters live in the engine and the game: a change to either's code paints afresh.
    private static Guid PaintedArtKey()
    {
        Span<byte> a = stackalloc byte[16];
        Span<byte> b = stackalloc byte[16];
        typeof(Zimbrelo.Engine.UI.UiPainter).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(a);
        typeof(ZimbreloGame).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(b);
        for (var i = 0; i < 16; i++) a[i] ^= (byte)(b[i] * 31 + i);
        return new Guid(a);
    }

    public static int Launch(LaunchOptions o, TextWriter stdout, TextWriter stderr)
    {
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        IReadOnlyList<ScriptCommand>? script = null;
        if (o.ScriptPath is not null)
        {
            try
            {
                script = ScriptParser.Parse(OutsideFile.ReadAllText(o.ScriptPath, MaxScriptBytes));
            }
            catch (ScriptParseException e)
            {
                stderr.WriteLine($"zimbrelo: --script {o.ScriptPath}: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"zimbrelo: --script: {e.Message}");
                return 2;
            }
        }

        // Headless runs keep the player's data in memory unless a folder is named, so a replay never touches real saves.
        var dataDir = o.Headless ? (o.DataDir is null ? null : Path.GetFullPath(o.DataDir)) : DataFolder.Resolve(o.DataDir, env);
        var hostOptions = new GameHostOptions
        {
            Seed = o.Seed,
            Language = LanguageDetector.Detect(o.Lang, env),
            Headless = o.Headless,
            DataDir = dataDir,
        };
        // What the command line chose for this session wins over the player's stored settings.
        if (o.Lang is not null) hostOptions.Settings[Settings.LanguageFromCommandLine] = o.Lang;
        if (o.Fullscreen is { } fullscreen) hostOptions.Settings[Settings.WindowFromCommandLine] = fullscreen ? "fullscreen" : "windowed";
        if (o.Face is { } face) hostOptions.Settings[Zimbrelo.Engine.AR.SimulatedARSupport.FaceSetting] = face;
        // Without --face a window offers the filter when the machine has a webcam; headless runs stay as told.
        var cameras = o.Face is null && !o.Headless ? FaceTracking.VideoDeviceProbe.Cameras() : [];
        if (cameras.Count > 0) hostOptions.Settings[Zimbrelo.Engine.AR.SimulatedARSupport.FaceSetting] = "webcam";
        if (o.Autopilot) hostOptions.Settings[RunnerAutopilot.Setting] = "on";
        if (o.Size is { } size)
        {
            hostOptions.ScreenWidth = size.W;
            hostOptions.ScreenHeight = size.H;
        }
        try
        {
            // The command line, else the environment, else settings.json in the data folder; none: the local services.
            if (ServicesSettings.Resolve(o.ServicesUrl, env, dataDir) is { } servicesUrl) hostOptions.Settings[ServicesSettings.HostSettingKey] = servicesUrl;
        }
        catch (ServicesSettingsException e)
        {
            stderr.WriteLine($"zimbrelo: {e.Message}");
            return 2;
        }

        var host = new GameHost(hostOptions);
        Zimbrelo.Engine.AR.FaceTrackingSystem.Of(host).sourceFactory = kind => kind == "webcam" ? FaceTracking.WebcamFaceSource.ForThisMachine() : null;
        RotatingLogFile? logFile = null;
        if (o.Headless)
        {
            host.Log.AddSink(e => stdout.WriteLine(GameLog.Format(e)));
        }
        else
        {
            host.Log.AddSink(e => stdout.WriteLine(GameLog.Format(e)));
            try
            {
                logFile = new RotatingLogFile(Path.Combine(dataDir!, "logs", "zimbrelo.log"));
                host.Log.AddSink(logFile.Write);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"zimbrelo: no log file ({e.Message})");
            }
        }

        try
        {
            if (dataDir is not null)
            {
                try
                {
                    Directory.CreateDirectory(dataDir);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    host.Log.Warning($"The data folder '{dataDir}' cannot be created ({e.Message}); this session keeps its data in memory only.");
                }
                if (Directory.Exists(dataDir))
                {
                    host.Store = SqliteStore.OpenOrRecover(Path.Combine(dataDir, "store.db"), host.Log);
                    OpenPaintedArt(host, dataDir);
                }
            }

            ZimbreloGame.Install(host);
            var start = o.Scene ?? "MainMenu";
            if (!host.Scenes.IsRegistered(start))
            {
                stderr.WriteLine($"zimbrelo: --scene: no scene '{start}' (scenes: {string.Join(", ", host.Scenes.registeredNames.Order(StringComparer.Ordinal))})");
                return 2;
            }
            host.Log.Info($"Zimbrelo {Application.VersionOf(typeof(GameLauncher).Assembly)} starting in {start} (seed {o.Seed}, {hostOptions.Language})");
            if (cameras.Count > 0) host.Log.Info($"webcam found (/dev/video{cameras[0]}): the face filter is offered");
            host.Scenes.LoadNow(start);

            return o.Headless
                ? HeadlessRunner.Run(host, script, o.Frames, stdout)
                : WindowRunner.Run(host, o, script, stdout);
        }
        finally
        {
            // The game closes first: what it does as it closes (the camera released, say) still reaches the log file.
            host.Dispose();
            logFile?.Dispose();
        }
    }
}
