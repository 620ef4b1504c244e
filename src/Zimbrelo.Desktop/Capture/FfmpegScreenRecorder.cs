using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Capture;

namespace Zimbrelo.Desktop.Capture;

/// <summary>
/// The desktop's screen recorder: the window's picture is read (glReadPixels into a reused buffer) at 30 frames
/// a second of wall clock, right after the frame is drawn, and handed to a worker thread that pipes it to ffmpeg
/// (H.264, yuv420p, +faststart, scaled to the recording's even size). The queue between them is bounded: when the
/// writer is behind a frame is dropped (counted) rather than holding the game up, and the writer repeats the last
/// picture in its place so the video keeps the wall clock's time. The game's mix is tapped into a WAV file at the
/// same time and muxed in when the recording stops; the stop runs in the background, so no frame waits for it.
/// </summary>
internal sealed unsafe class FfmpegScreenRecorder : IScreenRecorder, IAudioTap
{
    private const int QueueLength = 6;
    private const int GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;

    [DllImport("libGL.so.1")]
    private static extern void glReadPixels(int x, int y, int width, int height, int format, int type, void* data);

    private readonly string? _ffmpeg;
    private readonly GameLog _log;
    private readonly AudioSystem? _audio;
    private readonly Func<(int w, int h)> _screenSize;
    private readonly Action<byte[], int, int>? _readPixels;
    private readonly object _lock = new();

    private Session? _session;
    private volatile RecorderState _state = RecorderState.Idle;
    private string _error = "";

    /// <param name="ffmpeg">The ffmpeg program; null: recording is unavailable.</param>
    /// <param name="screenSize">The size of the picture drawn (the window's framebuffer).</param>
    /// <param name="readPixels">Reads the drawn picture into a buffer (RGBA rows, bottom first); the default reads the GL framebuffer.</param>
    public FfmpegScreenRecorder(string? ffmpeg, GameLog log, AudioSystem? audio, Func<(int w, int h)> screenSize, Action<byte[], int, int>? readPixels = null)
    {
        _ffmpeg = ffmpeg;
        _log = log;
        _audio = audio;
        _screenSize = screenSize;
        _readPixels = readPixels;
    }

    public bool available => _ffmpeg is not null;

    public string unavailableReason => _ffmpeg is null ? "ffmpeg is not installed (it is not on the PATH)" : "";

    public RecorderState state => _state;

    public string error
    {
        get { lock (_lock) return _error; }
    }

    public int framesWritten => _session?.written ?? 0;

    public int framesDropped => _session?.dropped ?? 0;

    /// <summary>The running encoder's process id (tests end it to see the recording fail cleanly); 0 while none.</summary>
    internal int encoderProcessId => _session?.ffmpeg is { } p && _state == RecorderState.Recording ? p.Id : 0;

    private sealed class Session
    {
        public required string output, video, audioPath;
        public required int captureW, captureH;
        public required Process ffmpeg;
        public required Stream stdin;
        public required WavWriter wav;
        public required long started;
        public readonly BlockingCollection<(long slot, byte[] pixels)> queue = new(QueueLength);
        public readonly ConcurrentQueue<byte[]> free = new();
        public readonly Queue<string> stderr = new();
        public Thread? writer;
        public long lastSlot = -1;
        public volatile int written, dropped;
        public volatile bool broken;
    }

    public bool Start(string outputPath, int width, int height)
    {
        if (_state is RecorderState.Recording or RecorderState.Stopping) return false;
        if (_ffmpeg is null) return Fail(unavailableReason);
        var (cw, ch) = _screenSize();
        if (cw <= 0 || ch <= 0) return Fail("nothing is drawn yet");
        var video = outputPath + ".video.mp4";
        var audio = outputPath + ".audio.wav";
        Process? p = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(outputPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var psi = new ProcessStartInfo(_ffmpeg)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[]
            {
                "-hide_banner", "-loglevel", "error", "-y",
                "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{cw}x{ch}", "-framerate", RecordingSize.FrameRate.ToString(),
                "-i", "pipe:0",
                // Rows come bottom first from GL; scaled down to the recording's even size.
                "-vf", $"vflip,scale={width}:{height}:flags=bilinear",
                "-c:v", "libx264", "-preset", "ultrafast", "-crf", "23", "-threads", "2", "-pix_fmt", "yuv420p", "-movflags", "+faststart",
                video,
            }) psi.ArgumentList.Add(a);
            p = Process.Start(psi) ?? throw new Win32Exception("ffmpeg did not start");
            var s = new Session
            {
                output = outputPath, video = video, audioPath = audio, captureW = cw, captureH = ch, ffmpeg = p,
                stdin = p.StandardInput.BaseStream, wav = new WavWriter(audio), started = Stopwatch.GetTimestamp(),
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (s.stderr)
                {
                    s.stderr.Enqueue(e.Data);
                    if (s.stderr.Count > 8) s.stderr.Dequeue();
                }
            };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (var i = 0; i < QueueLength + 2; i++) s.free.Enqueue(new byte[cw * ch * 4]);
            s.writer = new Thread(() => WriteFrames(s)) { IsBackground = true, Name = "recording" };
            lock (_lock) _error = "";
            _session = s;
            _state = RecorderState.Recording;
            s.writer.Start();
            if (_audio is not null) _audio.Tap = this;
            _log.Info($"recording {cw}x{ch} as {width}x{height} to {outputPath}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            try { p?.Kill(); } catch (InvalidOperationException) { }
            p?.Dispose();
            TryDelete(video);
            TryDelete(audio);
            return Fail($"ffmpeg could not start: {e.Message}");
        }
    }

    private bool Fail(string why)
    {
        lock (_lock) _error = why;
        _state = RecorderState.Failed;
        _log.Warning($"recording: {why}");
        return false;
    }

    /// <summary>Called by the renderer after each frame is drawn, before it is shown.</summary>
    public void OnFrameDrawn()
    {
        var s = _session;
        if (_state != RecorderState.Recording || s is null) return;
        if (s.broken)
        {
            Broken(s);
            return;
        }
        var slot = (long)((Stopwatch.GetTimestamp() - s.started) * (double)RecordingSize.FrameRate / Stopwatch.Frequency);
        if (slot <= s.lastSlot) return;
        s.lastSlot = slot;
        var (w, h) = _screenSize();
        // A window resized while recording keeps the recording's size: its frames are skipped until it is back.
        if (w != s.captureW || h != s.captureH || !s.free.TryDequeue(out var buffer))
        {
            s.dropped++;
            return;
        }
        if (_readPixels is not null) _readPixels(buffer, w, h);
        else fixed (byte* p = buffer) glReadPixels(0, 0, w, h, GL_RGBA, GL_UNSIGNED_BYTE, p);
        if (!s.queue.TryAdd((slot, buffer)))
        {
            s.free.Enqueue(buffer);
            s.dropped++;
        }
    }

    private void WriteFrames(Session s)
    {
        byte[]? previous = null;
        var lastWritten = -1L;
        try
        {
            foreach (var (slot, pixels) in s.queue.GetConsumingEnumerable())
            {
                // Pictures that were dropped or never drawn (a slow frame) are the last one again, so time stays true.
                if (previous is not null)
                    for (var k = lastWritten + 1; k < slot; k++) s.stdin.Write(previous);
                s.stdin.Write(pixels);
                if (previous is not null) s.free.Enqueue(previous);
                previous = pixels;
                s.written += (int)(lastWritten < 0 ? 1 : slot - lastWritten);
                lastWritten = slot;
            }
        }
        catch (IOException)
        {
            // ffmpeg went away: the main thread hears of it at the next frame.
            s.broken = true;
            while (s.queue.TryTake(out _)) { }
        }
        catch (ObjectDisposedException)
        {
            s.broken = true;
        }
    }

    private void Broken(Session s)
    {
        if (_audio is not null && ReferenceEquals(_audio.Tap, this)) _audio.Tap = null;
        s.queue.CompleteAdding();
        var why = $"ffmpeg stopped while recording{Tail(s)}";
        Task.Run(() =>
        {
            Close(s, kill: true);
            TryDelete(s.video);
            TryDelete(s.audioPath);
        });
        Fail(why);
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_state == RecorderState.Recording && _session is { } s) s.wav.Write(stereo);
    }

    public void Stop()
    {
        var s = _session;
        if (_state != RecorderState.Recording || s is null) return;
        if (_audio is not null && ReferenceEquals(_audio.Tap, this)) _audio.Tap = null;
        _state = RecorderState.Stopping;
        s.queue.CompleteAdding();
        _log.Info($"recording stopped after {(Stopwatch.GetTimestamp() - s.started) / (double)Stopwatch.Frequency:0.00} s");
        Task.Run(() => Finish(s));
    }

    private void Finish(Session s)
    {
        try
        {
            var exit = Close(s, kill: false);
            s.wav.Finish();
            if (exit != 0 || !File.Exists(s.video))
            {
                Fail($"ffmpeg failed (exit {exit}){Tail(s)}");
                return;
            }
            if (s.wav.samples > 0)
            {
                var (code, err) = Run(_ffmpeg!, "-hide_banner", "-loglevel", "error", "-y", "-i", s.video, "-i", s.audioPath,
                    "-map", "0:v:0", "-map", "1:a:0", "-c:v", "copy", "-c:a", "aac", "-b:a", "128k", "-movflags", "+faststart", "-f", "mp4", s.output);
                if (code != 0)
                {
                    Fail($"the sound could not be added (exit {code}): {err}");
                    return;
                }
            }
            else File.Move(s.video, s.output, overwrite: false);
            _state = RecorderState.Saved;
            _log.Info($"recording finished: {s.written} frames written, {s.dropped} dropped");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Win32Exception or InvalidOperationException)
        {
            Fail($"the recording could not be finished: {e.Message}");
        }
        finally
        {
            TryDelete(s.video);
            TryDelete(s.audioPath);
        }
    }

    /// <summary>Ends the writer and the ffmpeg process; returns its exit code (−1 when it had to be killed).</summary>
    private static int Close(Session s, bool kill)
    {
        s.writer?.Join(TimeSpan.FromSeconds(10));
        try { s.stdin.Dispose(); } catch (IOException) { }
        if (kill || !s.ffmpeg.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            try { s.ffmpeg.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            s.ffmpeg.WaitForExit(TimeSpan.FromSeconds(5));
            try { s.wav.Dispose(); } catch (IOException) { }
            return -1;
        }
        s.ffmpeg.WaitForExit();
        var code = s.ffmpeg.ExitCode;
        s.ffmpeg.Dispose();
        return code;
    }

    private static (int code, string err) Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, err.Result.Trim());
    }

    private static string Tail(Session s)
    {
        lock (s.stderr) return s.stderr.Count == 0 ? "" : ": " + string.Join(" / ", s.stderr);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The game is closing: a recording still running is finished (within a minute) so it is not lost.</summary>
    public void Dispose()
    {
        var s = _session;
        if (_state == RecorderState.Recording && s is not null)
        {
            Stop();
        }
        var deadline = Stopwatch.GetTimestamp() + 60 * Stopwatch.Frequency;
        while (_state == RecorderState.Stopping && Stopwatch.GetTimestamp() < deadline) Thread.Sleep(20);
    }
}
