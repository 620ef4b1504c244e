/*
 * Tests video recording at two levels. One test runs the whole program in a window from a script,
 * then compares the saved file, as ffprobe sees it, with the program's log and state dump. The
 * others drive FfmpegScreenRecorder directly with a fake picture source: Start, then OnFrameDrawn
 * as a game loop would call it, then Stop or a killed encoder, polling state because the recorder
 * finishes or fails in its own time. The test class gets a new instance per test, so the temporary
 * folder and host are not shared.
 */
using System.Diagnostics;
using System.Text.Json;
using Zimbrelo.Desktop.Capture;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Capture;

namespace Zimbrelo.Desktop.Tests.Capture;

/// <summary>The ffmpeg recorder: a real window recording checked with ffprobe, and its faults (no ffmpeg, ffmpeg dying).</summary>
public sealed class RecordingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-rec-").FullName;
    private readonly GameHost _host = new(new GameHostOptions());

    /// <summary>
    /// The host goes first, so nothing it owns is still using the folder when that is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>CI must run the recording tests: there a missing ffmpeg is a failure, elsewhere a skip.</summary>
    private static string Ffmpeg()
    {
        var f = FfmpegLocator.Find();
        // Checked before the skip, because Skip.If ends the test at once and would hide the
        // failure on CI.
        if (f is null && Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail("ffmpeg is missing on CI (.ci/run installs it)");
        Skip.If(f is null, "ffmpeg is not installed");
        return f!;
    }

    /// <summary>
    /// Both outputs are read while the process runs; waiting for its exit first could hang once it
    /// fills a pipe that nobody reads.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), $"{exe} did not finish");
        return (p.ExitCode, so.Result, se.Result);
    }

    [SkippableFact]
    public void AWindowRecordingOfThreeSecondsIsAnH264VideoWithSoundInVideosZimbrelo()
    {
        Skip.IfNot(DesktopTestSupport.HasDisplay, "needs a display");
        Ffmpeg();
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        var script = Path.Combine(_dir, "record.txt");
        // The first click starts the recording and the second, 180 frames later, stops it. The 360
        // frames after that give the encoder time to finish the file before dump prints the state
        // that the last checks read.
        File.WriteAllText(script, "wait 150\nclick VideoRecordButtonPressed\nwait 180\nclick VideoRecordButtonPressed\nwait 360\ndump\nquit\n");
        // The player's folders are this test's: the video must land in $XDG_VIDEOS_DIR/Zimbrelo.
        var env = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            ["XDG_VIDEOS_DIR"] = Path.Combine(home, "Vídeos"),
            ["XDG_PICTURES_DIR"] = Path.Combine(home, "Imagens"),
        };
        var (exit, log, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(120), env,
            "--face", "simulated", "--scene", "FaceAR", "--data-dir", Path.Combine(_dir, "data"), "--script", script);
        Assert.True(exit == 0, stderr + log);

        var videos = Directory.GetFiles(Path.Combine(home, "Vídeos", "Zimbrelo"), "Video_*.mp4");
        Assert.Single(videos);
        // Single also fails the test if the recording stopped twice or never.
        var stopped = log.Split('\n').Single(l => l.Contains("recording stopped after ", StringComparison.Ordinal));
        // Skips the six characters of "after " and reads up to the next space, so "after 3.1 s"
        // gives 3.1. The invariant culture keeps the point a decimal point on any machine.
        var seconds = double.Parse(stopped[(stopped.IndexOf("after ", StringComparison.Ordinal) + 6)..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // 180 frames: 3 s at 60 fps, longer on a busy machine; the file must match the time that really passed.
        Assert.InRange(seconds, 2.5, 60.0);

        var (code, json, err) = Run("ffprobe", "-v", "error", "-show_entries", "stream=codec_type,codec_name,width,height:format=duration", "-of", "json", videos[0]);
        Assert.True(code == 0, err);
        var info = JsonDocument.Parse(json).RootElement;
        var duration = double.Parse(info.GetProperty("format").GetProperty("duration").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        // A tenth either way: a recording of 3.0 s may last from 2.7 to 3.3 s in the file.
        Assert.InRange(duration, seconds * 0.9, seconds * 1.1);
        var streams = info.GetProperty("streams").EnumerateArray().ToList();
        var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        Assert.Equal("h264", video.GetProperty("codec_name").GetString());
        // H.264 in its usual 4:2:0 form needs even sides, whatever the window's size.
        Assert.Equal(0, video.GetProperty("width").GetInt32() % 2);
        Assert.Equal(0, video.GetProperty("height").GetInt32() % 2);
        Assert.True(video.GetProperty("width").GetInt32() <= 720);
        Assert.Contains(streams, s => s.GetProperty("codec_type").GetString() == "audio");
        // No half-written or hidden files left beside it.
        Assert.Single(Directory.GetFiles(Path.Combine(home, "Vídeos", "Zimbrelo")));
        // The dump is taken to be the first line of output that starts with a brace.
        var dump = JsonDocument.Parse(log.Split('\n').First(l => l.StartsWith('{'))).RootElement;
        var capture = dump.GetProperty("state").GetProperty("AndroidUtils");
        Assert.Equal(videos[0], capture.GetProperty("LastVideo").GetString());
        // 60 frames are two seconds at 30 fps, a low bar under the 2.5 s that the recording lasts
        // at least.
        Assert.True(capture.GetProperty("FramesWritten").GetInt32() >= 60);
    }

    /// <summary>
    /// A recorder whose source is a 64 by 48 plain grey picture, so it needs no window. A null
    /// ffmpeg path stands for a machine without ffmpeg.
    /// </summary>
    private static FfmpegScreenRecorder Recorder(string? ffmpeg, GameLog log)
        => new(ffmpeg, log, null, () => (64, 48), (buffer, _, _) => Array.Fill(buffer, (byte)128));

    [Fact]
    public void WithoutFfmpegRecordingIsUnavailableAndSaysWhy()
    {
        using var r = Recorder(null, _host.Log);
        Assert.False(r.available);
        Assert.Contains("ffmpeg", r.unavailableReason);
        // Start must report the missing encoder by its result and state, not by throwing.
        Assert.False(r.Start(Path.Combine(_dir, "x.mp4"), 64, 48));
        Assert.Equal(RecorderState.Failed, r.state);
        // The test's own folder holds no ffmpeg, so a search there finds none even where one is
        // installed.
        Assert.Null(FfmpegLocator.Find("ffmpeg", _dir));
    }

    [SkippableFact]
    public void FfmpegDyingMidRecordingFailsTheRecordingWithoutHoldingTheGame()
    {
        var ffmpeg = Ffmpeg();
        using var r = Recorder(ffmpeg, _host.Log);
        var output = Path.Combine(_dir, "dies.mp4");
        Assert.True(r.Start(output, 64, 48));
        // A second of frames first, so that the encoder is killed in the middle of its work and
        // not while starting.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(1);
        while (DateTime.UtcNow < until)
        {
            r.OnFrameDrawn();
            Thread.Sleep(16);
        }
        Process.GetProcessById(r.encoderProcessId).Kill();
        var sw = Stopwatch.StartNew();
        var worst = 0.0;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Frames go on after the kill, as they would in the game, until the recorder leaves the
        // Recording state. The ten-second limit turns a death that goes unnoticed into a failed
        // assert instead of an endless loop.
        while (r.state == RecorderState.Recording && DateTime.UtcNow < deadline)
        {
            var t = Stopwatch.GetTimestamp();
            r.OnFrameDrawn();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            Thread.Sleep(16);
        }
        Assert.Equal(RecorderState.Failed, r.state);
        Assert.Contains("ffmpeg stopped", r.error);
        // A frame held up by the dead pipe would wait for seconds; a loaded machine can still delay one a little.
        Assert.True(worst < 250, $"a frame waited {worst:0} ms");
        // A failed recording must leave no broken video under the name the player would look for.
        Assert.False(File.Exists(output));
    }

    [SkippableFact]
    public void AFrameIsDroppedNotWaitedForWhenTheWriterIsBehind()
    {
        var ffmpeg = Ffmpeg();
        using var r = Recorder(ffmpeg, _host.Log);
        var output = Path.Combine(_dir, "short.mp4");
        Assert.True(r.Start(output, 64, 48));
        // 40 frames 33 ms apart make about 1.3 s, or some 39 slots at 30 fps; the check for 30
        // below leaves room for a slow start.
        for (var i = 0; i < 40; i++)
        {
            r.OnFrameDrawn();
            Thread.Sleep(33);
        }
        r.Stop();
        // Stop may return before the file is complete, so the state is polled, for 30 seconds at
        // most.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (r.state == RecorderState.Stopping && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal(RecorderState.Saved, r.state);
        Assert.True(File.Exists(output));
        // Every 30 fps slot of the 1.3 s is either in the file (gaps filled with the picture before) or counted as
        // dropped: how many of each depends on how busy the machine is, never on the game waiting.
        Assert.True(r.framesWritten > 0, "no frame written");
        Assert.True(r.framesWritten + r.framesDropped >= 30, $"{r.framesWritten} frames written, {r.framesDropped} dropped");
    }
}
