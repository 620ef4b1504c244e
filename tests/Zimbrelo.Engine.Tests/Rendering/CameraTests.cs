/*
 * Checks how a Camera maps world points to viewport and screen coordinates and back, and which
 * camera Camera.main returns. Each test opens a GameHost first, because the screen size comes from
 * its options, and then builds cameras through MainCamera.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The tag is set before the Camera component is added. The default tag is the one Camera.main
    /// looks for; passing another makes a camera it must skip.
    /// </summary>
    private static Camera MainCamera(Vector3 at, Vector3 lookAt, string tag = "MainCamera")
    {
        var go = new GameObject("Main Camera") { tag = tag };
        go.transform.position = at;
        go.transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5f, 0.5f)]
    [InlineData(-8, 0, 30, 0, 0.5f)]      // the left lane shows left of centre
    [InlineData(8, 0, 30, 1, 0.5f)]
    [InlineData(0, 5, 30, 0.5f, 1)]
    public void WorldPointsLandWhereARunnerExpectsThem(float x, float y, float z, float sideX, float sideY)
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 1125, ScreenHeight = 2436 });
        var cam = MainCamera(Vector3.Zero, new Vector3(0, 0, 1));
        var v = cam.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(z, v.Z, 3);
        // In the side arguments, 0.5 demands the exact centre, while 0 and 1 only name a side: x =
        // -8 gives sideX 0, which asks for v.X below 0.5, not for 0.
        if (sideX == 0.5f) Assert.Equal(0.5f, v.X, 3);
        else Assert.True(sideX < 0.5f ? v.X < 0.5f : v.X > 0.5f);
        if (sideY == 0.5f) Assert.Equal(0.5f, v.Y, 3);
        else Assert.True(v.Y > 0.5f);
        var s = cam.ViewportToScreenPoint(v);
        Assert.Equal(v.X * 1125, s.X, 2);
        Assert.Equal(v.Y * 2436, s.Y, 2);
    }

    [Fact]
    public void ARayThroughAScreenPointPassesThroughTheWorldPointDrawnThere()
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 562, ScreenHeight = 1218 });
        var cam = MainCamera(new Vector3(0, 15, -30), new Vector3(0, 0, 25));
        cam.fieldOfView = 50;
        var target = new Vector3(-8, 1, 20);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = Vector3.Normalize(target - ray.origin);
        Assert.True(Vector3.Dot(toTarget, ray.direction) > 0.99999f);
        // The screen point still carries its depth in Z, which the way back needs; the ray above
        // used X and Y alone.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(target, back) < 1e-3f);
    }

    [Fact]
    public void TheMainCameraIsTheFirstEnabledOneTaggedSo()
    {
        using var host = new GameHost();
        // Created first, so a lookup that ignored tags would return this one and fail the test.
        MainCamera(Vector3.Zero, Vector3.UnitZ, "Untagged");
        var first = MainCamera(Vector3.Zero, Vector3.UnitZ);
        var second = MainCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
