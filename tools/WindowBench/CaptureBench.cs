/*
 * Runs the face filter scene in an already open raylib window and times whole frames in two
 * passes, without and then with the recorder. Run sets up the host, renderers and recorder; its
 * local Frame function steps, draws and times one frame and notes the recorder's share apart.
 * After the second pass Run waits for the video to be finished, prints the table through Row and
 * deletes the file. The result is 0 only when the recorder ends up Saved.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zimbrelo.Desktop.Capture;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Capture;
using Zimbrelo.Game;

namespace Zimbrelo.WindowBench;

/// <summary>
/// What recording costs a frame: the face filter with its simulated camera, drawn unthrottled by the game's
/// renderer, first without recording and then while the ffmpeg recorder reads every 30th of a second into its
/// queue, side by side; then how many frames the recorder dropped over the recording (a minute by default).
/// </summary>
internal static class CaptureBench
{
    public static int Run(int frames, int seconds)
    {
        var ffmpeg = FfmpegLocator.Find();
        if (ffmpeg is null)
        {
            Console.Error.WriteLine("WindowBench: --capture needs ffmpeg on the PATH");
            return 1;
        }
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var options = new GameHostOptions { ScreenWidth = w, ScreenHeight = h, Language = SystemLanguage.Portuguese };
        options.Settings[Zimbrelo.Engine.AR.SimulatedARSupport.FaceSetting] = "simulated";
        using var host = new GameHost(options);
        ZimbreloGame.Install(host);
        host.Scenes.LoadNow(FaceARScene.Name);
        using var textures = new TextureCache();
        using var world = new WorldRenderer(textures);
        using var canvases = new UiRenderer(textures);
        var recorder = new FfmpegScreenRecorder(ffmpeg, host.Log, AudioSystem.Get(host), () => (w, h));
        var sw = new Stopwatch();
        var reads = new List<double>();

        double Frame(bool record)
        {
            sw.Restart();
            host.Step();
            Raylib.BeginDrawing();
            world.Render(host, w, h);
            canvases.Render(host, w, h);
            if (record)
            {
                // The recorder is called after both renderers and before EndDrawing, while the
                // finished picture is still in the back buffer.
                var before = sw.Elapsed.TotalMilliseconds;
                // Written and dropped are summed, so a frame that was read and then dropped still
                // moves the count; a call of 0.01 ms that moves neither is not a read.
                var written = recorder.framesWritten + recorder.framesDropped;
                recorder.OnFrameDrawn();
                // Only the frames the recorder read (30 a second) count as reads.
                if (sw.Elapsed.TotalMilliseconds - before > 0.05 || recorder.framesWritten + recorder.framesDropped != written) reads.Add(sw.Elapsed.TotalMilliseconds - before);
            }
            Raylib.EndDrawing();
            return sw.Elapsed.TotalMilliseconds;
        }

        // Warm-up: these 240 timings are thrown away, so first-use work such as JIT compiling
        // stays out of the figures.
        for (var i = 0; i < 240; i++) Frame(false);
        var without = new List<double>();
        for (var i = 0; i < frames; i++) without.Add(Frame(false));

        var output = Path.Combine(Path.GetTempPath(), $"zimbrelo-bench-{Environment.ProcessId}.mp4");
        var (vw, vh) = RecordingSize.For(w, h);
        if (!recorder.Start(output, vw, vh))
        {
            Console.Error.WriteLine($"WindowBench: recording did not start: {recorder.error}");
            return 1;
        }
        var with = new List<double>();
        // The deadline is in Stopwatch ticks: this pass runs for a time, not a number of frames,
        // so its row can have another count than the first.
        var end = Stopwatch.GetTimestamp() + seconds * Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < end) with.Add(Frame(true));
        recorder.Stop();
        // The file may still be in the making after Stop returns. The state is polled every 20 ms
        // for at most two minutes, so the finish time is only that exact.
        var stopAsked = Stopwatch.StartNew();
        while (recorder.state == RecorderState.Stopping && stopAsked.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(20);
        var finish = stopAsked.Elapsed.TotalSeconds;

        Console.WriteLine($"face filter (simulated camera) {w}x{h}, recording at {vw}x{vh}, {RecordingSize.FrameRate} fps of wall clock, frames unthrottled");
        Console.WriteLine($"{"",-34}{"frames",9}{"median",9}{"p99",9}{"worst",9}  ms");
        Console.WriteLine(Row("not recording", without));
        Console.WriteLine(Row("recording", with));
        if (reads.Count > 0) Console.WriteLine(Row("  of which the read of a frame", reads));
        var size = File.Exists(output) ? new FileInfo(output).Length : 0;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "over {0} s of recording: {1} frames written, {2} dropped; file {3:F1} MB, finished {4:F1} s after stop ({5})",
            seconds, recorder.framesWritten, recorder.framesDropped, size / 1e6, finish, recorder.state));
        if (File.Exists(output)) File.Delete(output);
        recorder.Dispose();
        return recorder.state == RecorderState.Saved ? 0 : 1;
    }

    private static string Row(string name, List<double> ms)
    {
        // Sorts the caller's list in place and needs at least one value. With 200 values the
        // median is index 100, p99 index 198 and the worst 199; with 100 values p99 is index 99,
        // the same as the worst.
        ms.Sort();
        return string.Format(CultureInfo.InvariantCulture, "{0,-34}{1,9}{2,9:F2}{3,9:F2}{4,9:F2}", name, ms.Count, ms[ms.Count / 2],
            ms[Math.Min(ms.Count - 1, (int)(ms.Count * 0.99))], ms[^1]);
    }
}
