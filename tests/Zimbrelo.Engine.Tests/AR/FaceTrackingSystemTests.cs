/*
 * Drives FaceTrackingSystem through a fake source whose timestamps the test chooses, and checks
 * the events, state and face that come out. In the tracking tests a source is handed over with Use
 * before StartCamera, and the host is stepped after the fake changes so that the change is seen.
 * The filter and picture-fit tests need no host and feed plain numbers to the arithmetic.
 */
using System.Numerics;
using Zimbrelo.Engine.AR;

namespace Zimbrelo.Engine.Tests.AR;

/// <summary>The AR layer's face tracking on its own: events, smoothing, states, the camera picture's fit.</summary>
public sealed class FaceTrackingSystemTests
{
    private static readonly FacePose At = new(new Vector2(0.5f, 0.5f), 0.3f, 0f);

    [Fact]
    public void AFaceIsAddedUpdatedAndRemovedAfterHalfASecondUnseenAndTheCameraClosesCleanly()
    {
        using var host = new GameHost(new GameHostOptions());
        var t = FaceTrackingSystem.Of(host);
        var fake = new FakeFaceSource();
        var log = new List<string>();
        t.faceAdded += f => log.Add($"added {f.trackableId}");
        t.faceUpdated += f => log.Add($"updated {f.trackableId}");
        t.faceRemoved += f => log.Add($"removed {f.trackableId}");
        t.Use(fake);
        t.StartCamera();
        Assert.True(fake.started);

        fake.Show(0.0, At);
        fake.Show(0.1, At);
        // The face was last seen at 0.1, so at 0.4 it has been gone for 0.3 s and is kept, with no
        // event logged. At 0.61 the gap is 0.51 s, past the half second, and it is removed. The
        // next face gets a new id even though it appears in the same place.
        fake.Empty(0.4);
        host.StepFrames(3);
        Assert.Equal(["added 1", "updated 1"], log);
        Assert.Equal(FaceCameraState.Tracking, t.state);
        fake.Empty(0.61);
        host.Step();
        Assert.Equal("removed 1", log[^1]);
        Assert.Equal(FaceCameraState.Searching, t.state);
        fake.Show(0.7, At);
        host.Step();
        Assert.Equal("added 2", log[^1]);

        // Stopping removes the tracked face at once, with no host step and no timeout, and
        // disposes the source.
        t.StopCamera();
        Assert.Equal("removed 2", log[^1]);
        Assert.True(fake.disposed);
        Assert.Equal(FaceCameraState.Off, t.state);
        Assert.Null(t.cameraTexture);
    }

    [Fact]
    public void WithoutASourceTheStateSaysNoCameraAndABrokenCameraSaysUnavailable()
    {
        using var host = new GameHost(new GameHostOptions());
        var t = FaceTrackingSystem.Of(host);
        t.StartCamera();
        Assert.Equal(FaceCameraState.NoCamera, t.state);
        t.StopCamera();

        var fake = new FakeFaceSource();
        t.Use(fake);
        t.StartCamera();
        fake.Show(0, At);
        host.Step();
        Assert.NotNull(t.face);
        // The source fails while a face is being tracked, so the test also shows that the old face
        // is dropped.
        fake.status = FaceSourceStatus.Unavailable;
        host.Step();
        Assert.Equal(FaceCameraState.Unavailable, t.state);
        Assert.Null(t.face);
    }

    [Fact]
    public void TheOneEuroFilterStillsNoiseAtRestAndFollowsMovement()
    {
        var f = new OneEuroFilter(1f, 14f);
        var rng = new GameRng(3);
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i < 120; i++)
        {
            var v = f.Filter(0.5f + (rng.value - 0.5f) * 0.01f, i / 30.0);
            // The first 30 samples, one second at 30 a second, are left out so that the filter can
            // settle.
            if (i < 30) continue;
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        // Raw noise spans 0.01; smoothed it spans little more than half of it (the filter is tuned to follow a moving face closely).
        Assert.True(hi - lo < 0.006f, $"still value spans {hi - lo}");
        var g = new OneEuroFilter(1f, 14f);
        var last = 0f;
        for (var i = 0; i < 60; i++) last = g.Filter(i * 0.01f, i / 30.0);
        // The last input of the ramp is 59 * 0.01 = 0.59. The filter may trail it by 0.03, three
        // samples' worth of movement, but may not overshoot.
        Assert.InRange(last, 0.59f - 0.03f, 0.59f);
    }

    [Theory]
    [InlineData(640, 480, 562, 1218)]
    [InlineData(360, 640, 1125, 2436)]
    [InlineData(480, 640, 480, 640)]
    public void ThePictureCoversTheScreenAndItsCentreStaysTheScreensCentre(int pw, int ph, int vw, int vh)
    {
        var (min, size) = CameraPictureFit.Cover(pw, ph, vw, vh);
        // One direction is shown in full and the other may be cropped. A 640x480 picture on a
        // 562x1218 screen keeps its full height and about 0.346 of its width, from 562 / 1218 *
        // 480 / 640. In the 480x640 case the shapes match and nothing is cropped.
        Assert.True(size.X <= 1f && size.Y <= 1f && (size.X == 1f || size.Y == 1f));
        // The part shown has the screen's shape.
        Assert.Equal((float)vw / vh, size.X * pw / (size.Y * ph), 3);
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f), CameraPictureFit.ToViewport(new Vector2(0.5f, 0.5f), pw, ph, vw, vh)) < 1e-5f);
        Assert.True(CameraPictureFit.ToViewport(min, pw, ph, vw, vh).Length() < 1e-5f);
    }
}
