/*
 * Turns the program's arguments into a LaunchOptions and passes it to the launch delegate only
 * when every check has passed. Checking has two stages: the parser, with Whole as its number
 * reader, rejects unknown options and malformed values, and then the root action tests ranges,
 * paths and combinations of options. Errors of either stage go to stderr and give exit code 2.
 * Otherwise the result is what launch returned, or 0 when an option such as --help ran instead of
 * the action.
 */
using System.CommandLine;
using System.Globalization;

namespace Zimbrelo.Desktop.Cli;

/// <summary>The zimbrelo command line: options of the game, checked before anything starts.</summary>
internal static class CommandLine
{
    public static int Run(string[] args, Func<LaunchOptions, int> launch, TextWriter stdout, TextWriter stderr)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window: fixed frame time, scripted input, log to standard output." };
        // Whole returns null only together with a parse error or when there is no token, so the 60
        // after ?? satisfies the type and does not hide a bad value: the error stops the run
        // before launch.
        var fps = new Option<int>("--fps") { Description = "Frames per second of a headless run (1-1000).", DefaultValueFactory = _ => 60, CustomParser = r => Whole(r, "--fps") ?? 60 };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames.", CustomParser = r => Whole(r, "--frames") };
        var script = new Option<string?>("--script") { Description = "Play a script of input and checks (see README)." };
        var seed = new Option<int>("--seed") { Description = "Seed of the random draws that decide the game.", DefaultValueFactory = _ => 1, CustomParser = r => Whole(r, "--seed") ?? 1 };
        var lang = new Option<string?>("--lang") { Description = "Language of the texts: pt or en (default: the system's)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the player's data, logs and screenshots." };
        var scene = new Option<string?>("--scene") { Description = "Start in another scene (development)." };
        var size = new Option<string?>("--size") { Description = "Window or headless screen size, WxH in pixels." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen." };
        var servicesUrl = new Option<string?>("--services-url") { Description = "Base URL of the online services (http or https)." };
        var record = new Option<string?>("--record") { Description = "Write the session's input as a replayable script." };
        var autopilot = new Option<bool>("--autopilot") { Description = "The runner steers itself (soak runs and demos); menus are still pressed by the player or the script." };
        var face = new Option<string?>("--face") { Description = "Face source for the face filter: simulated or webcam (default: none, the filter is not offered)." };

        var root = new RootCommand("Zimbrelo — a satirical arcade game.")
        {
            headless, fps, frames, script, seed, lang, dataDir, scene, size, windowed, fullscreen, servicesUrl, record, face, autopilot,
        };
        // The action below returns nothing, so it passes its result out through this captured
        // variable. It stays 0 if the action does not run.
        var exit = 0;
        root.SetAction(pr =>
        {
            // Problems are gathered rather than returned one at a time, so a user with three wrong
            // options sees three messages in one run.
            var errors = new List<string>();
            var f = pr.GetValue(fps);
            if (f is < 1 or > 1000) errors.Add($"--fps must be between 1 and 1000 (got {f})");
            var fr = pr.GetValue(frames);
            // A null count, meaning no limit was given, does not match the pattern and passes; 0
            // is accepted.
            if (fr is < 0) errors.Add($"--frames must be 0 or more (got {fr})");
            var l = pr.GetValue(lang);
            if (l is not null && l is not ("pt" or "en")) errors.Add($"--lang must be pt or en (got '{l}')");
            (int, int)? sz = null;
            var s = pr.GetValue(size);
            if (s is not null)
            {
                // sz is set only on success, so a null size in the launch options means that
                // --size was not given.
                if (TryParseSize(s, out var w, out var h)) sz = (w, h);
                else errors.Add($"--size must be WxH with each side between 64 and 8192 pixels (got '{s}')");
            }
            var dd = pr.GetValue(dataDir);
            if (dd is not null)
            {
                // An empty name would quietly mean "no folder given" and put a test run's saves in the player's real folder.
                if (string.IsNullOrWhiteSpace(dd)) errors.Add("--data-dir must name a folder (got an empty name)");
                else if (File.Exists(dd)) errors.Add($"--data-dir: '{dd}' is a file, not a folder");
            }
            var sp = pr.GetValue(script);
            // The folder test comes first because File.Exists is also false for a folder, and the
            // message would then wrongly say that nothing is there.
            if (sp is not null && Directory.Exists(sp)) errors.Add($"--script: '{sp}' is a folder, not a script file");
            else if (sp is not null && !File.Exists(sp)) errors.Add($"--script: no such file '{sp}'");
            if (pr.GetValue(windowed) && pr.GetValue(fullscreen)) errors.Add("--windowed and --fullscreen cannot both be given");
            var su = pr.GetValue(servicesUrl);
            if (su is not null && (!Uri.TryCreate(su, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)))
                errors.Add($"--services-url must be an absolute http or https URL (got '{su}')");
            var fc = pr.GetValue(face);
            if (fc is not null && fc is not ("simulated" or "webcam")) errors.Add($"--face must be simulated or webcam (got '{fc}')");
            var rec = pr.GetValue(record);
            // Unlike the other checks this is a chain that reports only the first problem, and its
            // order matters: Path.GetFullPath throws on an empty string, so the empty name has to
            // be caught before the folder and same-file tests. The file itself need not exist, but
            // its folder must.
            if (rec is not null)
            {
                if (pr.GetValue(headless)) errors.Add("--record records a window session; a headless run replays one with --script");
                else if (rec.Length == 0 || Directory.Exists(rec)) errors.Add($"--record must name a file (got '{rec}')");
                else if (File.Exists(rec) && !Zimbrelo.Engine.OutsideFile.IsRegularFile(rec)) errors.Add($"--record: '{rec}' is a pipe or a device, not a file");
                else if (Path.GetDirectoryName(Path.GetFullPath(rec)) is { } dir && !Directory.Exists(dir)) errors.Add($"--record: no such folder '{dir}'");
                else if (sp is not null && Path.GetFullPath(sp) == Path.GetFullPath(rec)) errors.Add("--record would overwrite the --script being played");
            }
            // Nothing has been started at this point, so a refused command line leaves no trace
            // but its messages.
            if (errors.Count > 0)
            {
                foreach (var e in errors) stderr.WriteLine($"zimbrelo: {e}");
                exit = 2;
                return;
            }
            exit = launch(new LaunchOptions
            {
                Headless = pr.GetValue(headless),
                Fps = f,
                Frames = fr,
                ScriptPath = sp,
                Seed = pr.GetValue(seed),
                Lang = l,
                DataDir = dd,
                Scene = pr.GetValue(scene),
                Size = sz,
                Fullscreen = pr.GetValue(fullscreen) ? true : pr.GetValue(windowed) ? false : null,
                ServicesUrl = su,
                RecordPath = rec,
                Face = fc,
                Autopilot = pr.GetValue(autopilot),
            });
        });
        // Parse errors are dealt with before Invoke, which would otherwise print them in the
        // library's own format. Only the first is shown.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One plain line naming the option, instead of the parser's type names and a page of help.
            stderr.WriteLine($"zimbrelo: {Plain(parsed.Errors[0].Message)} (see --help)");
            return 2;
        }
        var config = new InvocationConfiguration { Output = stdout, Error = stderr };
        var code = parsed.Invoke(config);
        // A nonzero code from the library itself wins; otherwise the action's result is returned.
        return code != 0 ? code : exit;
    }

    // Whole numbers in plain digits with an optional sign; anything else is refused with the option's name.
    private static int? Whole(System.CommandLine.Parsing.ArgumentResult r, string name)
    {
        // No token means there is no text to judge, so null is returned without an error and the
        // caller picks the fallback.
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[^1].Value;
        // AllowLeadingSign alone lets "-5" and "+5" through but refuses " 5", "1,000", "1e3" and
        // "0x10". A number too large for an int is refused as well.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        r.AddError($"{name} must be a whole number (got '{text}')");
        return null;
    }

    /// <summary>
    /// Matches the opening words of two parser messages and keeps the name quoted after them:
    /// "Required argument missing for option: '--fps'." becomes "--fps needs a value". The
    /// constants must equal the library's wording exactly; if that wording differs, the message is
    /// still shown, only without its final full stop.
    /// </summary>
    private static string Plain(string message)
    {
        const string missing = "Required argument missing for option: '";
        const string unknown = "Unrecognized command or argument '";
        if (message.StartsWith(missing, StringComparison.Ordinal)) return $"{message[missing.Length..].TrimEnd('.', '\'')} needs a value";
        if (message.StartsWith(unknown, StringComparison.Ordinal)) return $"unknown option or argument '{message[unknown.Length..].TrimEnd('.', '\'')}'";
        return message.TrimEnd('.');
    }

    /// <summary>
    /// Reads sizes such as "1280x720" or "1280X720". NumberStyles.None allows digits only, so signs
    /// and spaces are refused, as are "1280" and "1x2x3", which do not split into two parts. Use w
    /// and h only when the result is true: "1280x10" returns false but leaves 1280 and 10 in them.
    /// </summary>
    public static bool TryParseSize(string s, out int w, out int h)
    {
        // Both are set first because the && chain may stop before either TryParse assigns them.
        w = h = 0;
        var parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
               && w is >= 64 and <= 8192 && h is >= 64 and <= 8192;
    }
}
