using System.Numerics;
using OpenCvSharp;
using Zimbrelo.Desktop.FaceTracking;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;

namespace Zimbrelo.Desktop.Tests.FaceTracking;

/// <summary>
/// The webcam's whole path without a webcam: pictures of a real face (a crop of the public-domain astronaut
/// portrait) pasted into a noisy 640×480 room, moved and scaled along a known path, go through the same worker,
/// mirror, detector and smoothing a camera's pictures do.
/// </summary>
public sealed class WebcamDetectionTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int W = 640, H = 480;
    private const double Fps = 30;

    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "FaceTracking", "Fixtures", "astronaut-face.png");

    /// <summary>Gives one prepared picture each time the test lets it, so every picture is seen by the game.</summary>
    private sealed class SteppedFeed(IReadOnlyList<Mat> pictures, bool opens = true) : ICameraFeed
    {
        private readonly SemaphoreSlim _next = new(0);
        private int _at;

        public void Release() => _next.Release();

        public bool Open(out string why)
        {
            why = opens ? "" : "/dev/video0 could not be opened (another program may be using it)";
            return opens;
        }

        public bool Read(Mat frame, out double time)
        {
            time = _at / Fps;
            if (!_next.Wait(TimeSpan.FromSeconds(5)) || _at >= pictures.Count) return false;
            pictures[_at++].CopyTo(frame);
            return true;
        }

        public void Dispose() { }
    }

    /// <summary>
    /// The room with the face pasted so that, after the selfie mirror, its centre is at <paramref name="centre"/>
    /// (pixels, from the top-left) and it is <paramref name="scale"/> times the fixture's size; sensor noise on top.
    /// </summary>
    private static Mat Picture(Mat face, Vector2 centre, float scale, int seed, bool withFace = true)
    {
        var m = new Mat(H, W, MatType.CV_8UC3, new Scalar(150, 160, 170));
        Cv2.Rectangle(m, new Rect(40, 60, 160, 220), new Scalar(200, 190, 120), -1);
        Cv2.Rectangle(m, new Rect(470, 300, 120, 90), new Scalar(60, 90, 140), -1);
        if (withFace)
        {
            using var scaled = new Mat();
            Cv2.Resize(face, scaled, new Size((int)Math.Round(face.Width * scale), (int)Math.Round(face.Height * scale)), 0, 0, InterpolationFlags.Linear);
            // The camera sees the mirror image of what the player sees.
            var cx = W - centre.X;
            var x = (int)Math.Round(cx - scaled.Width / 2f);
            var y = (int)Math.Round(centre.Y - scaled.Height / 2f);
            using var roi = new Mat(m, new Rect(x, y, scaled.Width, scaled.Height));
            scaled.CopyTo(roi);
        }
        using var noise = new Mat(H, W, MatType.CV_16SC3);
        Cv2.SetTheRNG((ulong)seed);
        Cv2.Randn(noise, new Scalar(0, 0, 0), new Scalar(6, 6, 6));
        using var wide = new Mat();
        m.ConvertTo(wide, MatType.CV_16SC3);
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(m, MatType.CV_8UC3);
        return m;
    }

    private sealed class Run : IDisposable
    {
        public readonly GameHost Host = new(new GameHostOptions());
        public readonly FaceTrackingSystem Tracking;
        public readonly SteppedFeed Feed;
        public readonly WebcamFaceSource Source;

        public Run(IReadOnlyList<Mat> pictures, bool opens = true)
        {
            Feed = new SteppedFeed(pictures, opens);
            Source = new WebcamFaceSource(() => Feed);
            Tracking = FaceTrackingSystem.Of(Host);
            Tracking.Use(Source);
            Tracking.StartCamera();
        }

        /// <summary>Lets the next picture through and steps the game until it has taken it.</summary>
        public void Next()
        {
            var before = Tracking.pictures;
            Feed.Release();
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (Tracking.pictures == before)
            {
                Assert.True(DateTime.UtcNow < deadline, "the webcam source gave no picture");
                Host.Step();
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            Tracking.StopCamera();
            Host.Dispose();
        }
    }

    [Fact]
    public void TheTrackedPoseFollowsAFaceMovedAndScaledAlongAPath()
    {
        using var face = Cv2.ImRead(Fixture);
        Assert.False(face.Empty(), Fixture);
        const int n = 60;
        // Across the picture and back, growing from 1.0 to 1.8 times the fixture (a face 70 to 126 pixels wide).
        Vector2 At(int i) => new(200 + 240 * MathF.Sin(i / (float)n * MathF.PI), 200 + 60 * MathF.Sin(i / (float)n * 2 * MathF.PI));
        float Scale(int i) => 1f + 0.8f * i / (n - 1);
        var pictures = Enumerable.Range(0, n).Select(i => Picture(face, At(i), Scale(i), i)).ToList();
        using var run = new Run(pictures);

        var firstSize = 0f;
        var worst = 0f;
        for (var i = 0; i < n; i++)
        {
            run.Next();
            var f = run.Tracking.face;
            Assert.NotNull(f);
            // The fixture's face sits a little above its middle: the detector's box centre, measured once.
            var expected = At(i) + new Vector2(0, -4.5f * Scale(i));
            var got = new Vector2(f.pose.center.X * W, (1 - f.pose.center.Y) * H);
            if (i >= 5) worst = Math.Max(worst, Vector2.Distance(expected, got));
            if (i == 0) firstSize = f.pose.size;
        }
        Assert.Equal(FaceCameraState.Tracking, run.Tracking.state);
        // One face all along (never lost), about where it was put, and grown by about the path's 1.8.
        Assert.Equal(1, run.Tracking.face!.trackableId);
        output.WriteLine($"tracked centre at most {worst:0.0} px from the face");
        Assert.True(worst < 14f, $"the tracked centre was up to {worst:0.0} px from the face");
        Assert.InRange(run.Tracking.face.pose.size / firstSize, 1.6f, 2.0f);
        Assert.Equal(W, run.Tracking.cameraTexture!.width);
        Assert.Equal(H, run.Tracking.cameraTexture.height);
        foreach (var p in pictures) p.Dispose();
    }

    [Fact]
    public void AStillFaceBarelyMovesAfterSmoothingAndAPictureWithoutItRemovesIt()
    {
        using var face = Cv2.ImRead(Fixture);
        var still = new Vector2(300, 230);
        var pictures = Enumerable.Range(0, 45).Select(i => Picture(face, still, 1.4f, 100 + i)).ToList();
        // Then the player leaves: pictures of the empty room for more than half a second.
        pictures.AddRange(Enumerable.Range(0, 20).Select(i => Picture(face, still, 1.4f, 200 + i, withFace: false)));
        using var run = new Run(pictures);

        var xs = new List<float>();
        var ys = new List<float>();
        for (var i = 0; i < 45; i++)
        {
            run.Next();
            if (i < 15) continue;
            xs.Add(run.Tracking.face!.pose.center.X * W);
            ys.Add(run.Tracking.face.pose.center.Y * H);
        }
        var jitter = Math.Max(xs.Max() - xs.Min(), ys.Max() - ys.Min());
        output.WriteLine($"still face: smoothed centre within {jitter:0.00} px");
        Assert.True(jitter <= 2f, $"a still face's smoothed centre moved over {jitter:0.00} px");

        var removedAt = -1;
        for (var i = 0; i < 20; i++)
        {
            run.Next();
            if (removedAt < 0 && run.Tracking.face is null) removedAt = i;
        }
        // Gone after half a second unseen (15 pictures at 30 a second), not at the first empty one.
        Assert.InRange(removedAt, 14, 17);
        Assert.Equal(FaceCameraState.Searching, run.Tracking.state);
        foreach (var p in pictures) p.Dispose();
    }

    [Fact]
    public void ACameraThatCannotBeOpenedSaysSoAndAMissingDetectorToo()
    {
        using (var run = new Run([], opens: false))
        {
            // The worker thread opens the camera: wait for it in real time.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (run.Tracking.state != FaceCameraState.Unavailable && DateTime.UtcNow < deadline)
            {
                run.Host.Step();
                Thread.Sleep(5);
            }
            Assert.Equal(FaceCameraState.Unavailable, run.Tracking.state);
            Assert.Contains("could not be opened", run.Tracking.detail);
        }

        var empty = Directory.CreateTempSubdirectory("zimbrelo-cascades-").FullName;
        try
        {
            Assert.Null(HaarFaceDetector.Load(out var why, empty));
            Assert.Contains("missing", why);
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void TheProbeFindsCaptureNodesWithoutOpeningThem()
    {
        var sys = Directory.CreateTempSubdirectory("zimbrelo-v4l-").FullName;
        try
        {
            Assert.Empty(VideoDeviceProbe.Cameras(Path.Combine(sys, "missing")));
            foreach (var (name, index) in new[] { ("video2", "0"), ("video3", "1"), ("video0", "0"), ("vbi0", "0") })
            {
                Directory.CreateDirectory(Path.Combine(sys, name));
                File.WriteAllText(Path.Combine(sys, name, "index"), index + "\n");
            }
            // video3 is video2's metadata node; vbi0 is no camera.
            Assert.Equal([0, 2], VideoDeviceProbe.Cameras(sys));
        }
        finally
        {
            Directory.Delete(sys, true);
        }
    }
}
