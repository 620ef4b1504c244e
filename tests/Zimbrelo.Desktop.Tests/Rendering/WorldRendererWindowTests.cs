/*
 * Renders the bench's street scene with WorldRenderer and compares pictures of the same moment
 * taken under different settings. The first test shoots the street flat, bent and with the scene's
 * look, then searches for marker colours to see where things landed. The second draws one graded
 * scene twice, with the renderer's shader grading and per-vertex light and then with both switched
 * off, and compares the two pixel by pixel. In both tests the frames are stepped before the first
 * shot and not between shots, so differences come from the settings and not from movement.
 */
using System.Numerics;
using Raylib_cs;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Xunit.Abstractions;
using Zimbrelo.WindowBench;

namespace Zimbrelo.Desktop.Tests.Rendering;

public sealed class WorldRendererWindowTests(ITestOutputHelper output)
{
    private static bool NoDisplay => Environment.GetEnvironmentVariable("DISPLAY") is null;

    private static bool IsMagenta(Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B > 200;
    /// <summary>
    /// Shares the R and G limits of IsMagenta and differs in B, below 60 against above 200, so no
    /// pixel matches both. IsOrange needs G above 90 and is apart from both.
    /// </summary>
    private static bool IsRed(Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B < 60;
    private static bool IsOrange(Raylib_cs.Color c) => c.R > 200 && c.G > 90 && c.G < 230 && c.B < 120;

    [SkippableFact]
    public void StreetBendsAwayLanesKeepTheirSidesAndDustShows()
    {
        Skip.If(NoDisplay, "no display");
        using var window = new WindowSession();
        using var host = new GameHost(new GameHostOptions { ScreenWidth = WindowSession.Width, ScreenHeight = WindowSession.Height });
        var scene = StreetScene.Build(rows: 120);
        using var textures = new TextureCache();
        using var world = new WorldRenderer(textures);
        host.StepFrames(2);
        scene.Dust.Play();
        host.StepFrames(12);
        // Checked before drawing, so that a later shortage of orange pixels points at the
        // rendering and not at a burst that did not start.
        Assert.True(scene.Dust.particleCount > 200);

        // The flat picture sets the curvature to zero explicitly, so it does not depend on a value
        // set earlier.
        Engine.Rendering.Shader.SetGlobalVector("_Curvature", Vector4.Zero);
        var flat = Frame.Shoot(host, world, null, "street-flat.png");
        Engine.Rendering.Shader.SetGlobalVector("_Curvature", new Vector4(0, 0.0005f, 0, 0));
        Engine.Rendering.Shader.SetGlobalFloat("_Distance", 0);
        var bent = Frame.Shoot(host, world, null, "street-bent.png");
        // Changed after the bent shot, so the look is what separates this picture from that one.
        scene.Volume.profile = scene.Look;
        var look = Frame.Shoot(host, world, null, "street-look.png");
        // The look darkens the corners (vignette) and leaves the middle of the road about as it was.
        Assert.True(Frame.Luma(look.At(4, look.H - 4)) < Frame.Luma(bent.At(4, bent.H - 4)) - 0.05f, "vignette in the corner");
        // The difference is look minus bent: the middle of the road may lose up to 0.1 of luma or
        // gain up to 0.15.
        Assert.InRange(Frame.Luma(look.At(look.W / 2, look.H * 3 / 4)) - Frame.Luma(bent.At(bent.W / 2, bent.H * 3 / 4)), -0.1f, 0.15f);
        output.WriteLine($"screenshots in {Frame.ShotDir}");

        // The block at x = −8 stands in the left half of the picture.
        var left = bent.Find(IsRed);
        Assert.NotNull(left);
        Assert.True(left.Value.X < WindowSession.Width / 2f, $"left-lane block drawn at x = {left.Value.X}");

        // The far marker sinks towards the bottom of the screen once the street is bent.
        var farFlat = flat.Find(IsMagenta, 4);
        var farBent = bent.Find(IsMagenta, 4);
        Assert.NotNull(farFlat);
        Assert.NotNull(farBent);
        // Rows count from the top, so a larger Y is lower on the screen: a marker at row 300 when
        // flat must be found below row 320 when bent.
        Assert.True(farBent.Value.Y > farFlat.Value.Y + 20, $"far marker at y = {farFlat.Value.Y} flat, {farBent.Value.Y} bent");

        // Sky at the top, dust of the burst around the right lane near the camera.
        var top = bent.At(WindowSession.Width / 2, 5);
        Assert.True(top.B > top.R, "sky should be blue at the top");
        Assert.True(bent.Count(IsOrange) > 300, "the dust burst should cover part of the right lane");
        var dust = bent.Find(IsOrange)!.Value;
        Assert.True(dust.X > WindowSession.Width / 2f, $"dust drawn at x = {dust.X}");
    }

    [SkippableTheory]
    [InlineData(15f, 8f, 0f)]      // the runner's look during play
    [InlineData(-60f, 40f, 0.7f)]  // strong, with exposure
    public void GradingAndPerVertexLightGiveThePictureOfTheLookPassAndPerPixelLight(float saturation, float contrast, float exposure)
    {
        Skip.If(NoDisplay, "no display");
        using var window = new WindowSession();
        using var host = new GameHost(new GameHostOptions { ScreenWidth = WindowSession.Width, ScreenHeight = WindowSession.Height });
        var scene = StreetScene.Build(rows: 60);
        StreetScene.Bend();
        // A block of flat boxes with round lamp heads in one mesh, as the game's street blocks are.
        var block = new GameObject("LampBlock");
        // Four lamps at z = 8, 14, 20 and 26. With unit-sized meshes the box reaches from y 0 to 3
        // and the ball from 3 to 4.6, so each head rests on its post.
        for (var i = 0; i < 4; i++)
        {
            Part(block.transform, MeshFactory.Box(), new Vector3(10, 1.5f, 8 + i * 6), new Vector3(2, 3, 2));
            Part(block.transform, MeshFactory.Sphere(), new Vector3(10, 3.8f, 8 + i * 6), new Vector3(1.6f, 1.6f, 1.6f));
        }
        // Combined once the eight parts hang under the block, so flat faces and round surfaces end
        // up lit within one mesh.
        StaticBatching.Combine(block);
        var grading = new Engine.Rendering.PostProcessing.PostProcessProfile { name = "Grading" };
        grading.colorGrading.enabled = true;
        grading.colorGrading.saturation = saturation;
        grading.colorGrading.contrast = contrast;
        grading.colorGrading.postExposure = exposure;
        grading.colorGrading.colorFilter = new Engine.Color(1f, 0.95f, 0.9f);
        scene.Volume.profile = grading;
        using var textures = new TextureCache();
        using var world = new WorldRenderer(textures);
        host.StepFrames(2);
        scene.Dust.Play();
        host.StepFrames(12);

        // This shot uses the renderer's default switches. The saturation in the file name keeps
        // the pictures of the two cases apart.
        var drawn = Frame.Shoot(host, world, null, $"grade-shaders-{saturation}.png");
        world.GradeInShaders = false;
        world.PerVertexLight = false;
        var passed = Frame.Shoot(host, world, null, $"grade-pass-{saturation}.png");
        // The same picture but for rounding (the pass grades colours already rounded to 8 bits: a level here and
        // there) and for clipping: a colour the grade pushes past white is clipped before it is blended here,
        // after blending there.
        var off = 0;
        var worst = 0;
        long sum = 0;
        // Bounds of the differing area, for the report. They start inverted, so a run with no such
        // pixel prints 2147483647..0.
        int x0 = int.MaxValue, x1 = 0, y0 = int.MaxValue, y1 = 0;
        for (var i = 0; i < drawn.Px.Length; i++)
        {
            // The largest difference among the three channels. Bytes are widened to int before
            // subtracting, so 10 − 250 gives 240 after Abs and does not wrap.
            var d = Math.Max(Math.Abs(drawn.Px[i].R - passed.Px[i].R), Math.Max(Math.Abs(drawn.Px[i].G - passed.Px[i].G), Math.Abs(drawn.Px[i].B - passed.Px[i].B)));
            worst = Math.Max(worst, d);
            sum += d;
            // Differences of up to 3 levels have already gone into the sum and the maximum; they
            // are left out of the count and the bounds.
            if (d <= 3) continue;
            off++;
            // The index is split by the width: at 562 pixels a row, index 1130 is column 6 of row
            // 2.
            x0 = Math.Min(x0, i % drawn.W); x1 = Math.Max(x1, i % drawn.W);
            y0 = Math.Min(y0, i / drawn.W); y1 = Math.Max(y1, i / drawn.W);
        }
        output.WriteLine($"{off} of {drawn.Px.Length} pixels differ by more than 3 levels (at most {worst}, mean {sum / (double)drawn.Px.Length:F2}), within x {x0}..{x1}, y {y0}..{y1}");
        // Integer division: a picture of 562 by 1218 has 684516 pixels, so fewer than 6845 may
        // differ.
        Assert.True(off < drawn.Px.Length / 100, $"{off} pixels differ by more than 3 levels (at most {worst})");
        // Catches an even shift that the count lets through: with each pixel off by 2 levels the
        // count stays 0, but the mean is 2.
        Assert.True(sum / (double)drawn.Px.Length < 1.5, $"the pictures differ by {sum / (double)drawn.Px.Length:F2} levels on average");
    }

    private static void Part(Engine.Transform parent, Engine.Rendering.Mesh mesh, Vector3 position, Vector3 scale)
    {
        var go = new GameObject("Part");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Engine.Rendering.Material("Standard") { color = new Engine.Color(0.9f, 0.8f, 0.3f) };
    }
}
