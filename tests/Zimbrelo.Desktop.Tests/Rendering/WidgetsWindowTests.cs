/*
 * Draws a canvas of game widgets through UiRenderer and judges the result by its pixels. Build
 * lays a fine black and white pattern behind a dimmer backdrop, a framed dialog and an orange
 * counter. The test takes one picture before the blur has had a frame to grow and another 90
 * frames later. Shoot copies the screen into a Frame, whose Grey measures how strongly the pattern
 * varies in a box and whose Count finds pixels of a given colour.
 */
using System.Numerics;
using Raylib_cs;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;
using Xunit.Abstractions;
using EColor = Zimbrelo.Engine.Color;
using Image = Zimbrelo.Engine.UI.Image;

namespace Zimbrelo.Desktop.Tests.Rendering;

/// <summary>The game's widgets drawn by the window's canvas renderer: a frosted backdrop, rounded outlines and the orange counter.</summary>
public sealed class WidgetsWindowTests(ITestOutputHelper output)
{
    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "zimbrelo-widgets");

    /// <summary>
    /// Tells an unset DISPLAY apart; one that is set but cannot be reached is caught by
    /// WindowSession, which then skips the test.
    /// </summary>
    private static bool NoDisplay => Environment.GetEnvironmentVariable("DISPLAY") is null;

    private sealed class Scene
    {
        public required Dimmer Dimmer;
        public required Image Backdrop;
        public required UIOutline Frame;
        public required CountdownText Counter;
    }

    /// <summary>Sharp black and white stripes over the whole screen, a dialog frame over the upper half behind a blur, an orange counter below.</summary>
    private static Scene Build()
    {
        var canvas = UiBuilder.CreateCanvas("Canvas");
        // Without bilinear filtering the texel edges stay hard when stretched. The loop below
        // alternates cells of 2 by 2 texels, roughly 4 by 10 pixels on a 562 by 1218 window, so
        // the boxes measured later hold many cells of both colours.
        var stripes = new Engine.Texture2D(256, 256) { filterBilinear = false };
        for (var y = 0; y < 256; y++)
            for (var x = 0; x < 256; x++)
                stripes.SetPixel(x, y, (x / 2 + y / 2) % 2 == 0 ? EColor.white : EColor.black);
        stripes.Apply();
        var back = UiBuilder.CreateImage("Stripes", canvas.transform, Sprite.Create(stripes), EColor.white);
        back.rectTransform.Stretch();

        // A bright ring behind the backdrop, to see the blur spread a shape.
        UIOutlineFilled.AddFilledTo(UiBuilder.CreateElement("Sol", canvas.transform).Place(new Vector2(280, 920), new Vector2(260, 260)),
            new EColor(1f, 0.8f, 0.1f), width: 30, radius: 130, segments: 12);
        // The fill comes to about (26, 115, 51) in bytes, which the test's green match (G between
        // 90 and 140, R below 50, B below 80) is cut to find.
        var frame = UIOutlineFilled.AddFilledTo(UiBuilder.CreateElement("Dialogo", canvas.transform).Place(new Vector2(0, 500), new Vector2(800, 500)),
            new EColor(0.1f, 0.45f, 0.2f), width: 24, radius: 60, segments: 8);
        UIOutline.AddTo(frame.rectTransform, EColor.white, width: 14, radius: 40, segments: 8);

        var dimmerRoot = UiBuilder.CreateElement("Dimmer", canvas.transform);
        dimmerRoot.Stretch();
        // Lifts the bottom edge after the stretch, so the backdrop leaves the lower part of the
        // pattern uncovered as the sharp reference.
        dimmerRoot.offsetMin = new Vector2(0, 1218);
        var backdrop = UiBuilder.CreateImage("Backdrop", dimmerRoot, null, EColor.white);
        backdrop.rectTransform.Stretch();
        var dimmer = dimmerRoot.gameObject.AddComponent<Dimmer>();
        dimmer.image = backdrop;
        dimmer.imageSpeed = 6;
        // The dialog sits above the backdrop, as a message box over a blurred menu.
        frame.transform.parent!.SetAsLastSibling();

        var label = UiBuilder.CreateText("Laranjas", canvas.transform, "", 160, new EColor(1f, 0.55f, 0.05f), bold: true);
        label.rectTransform.Place(new Vector2(0, -700), new Vector2(900, 220));
        var counter = label.gameObject.AddComponent<CountdownText>();
        var orange = UiBuilder.CreateElement("Laranja", canvas.transform).Place(new Vector2(0, -400), new Vector2(220, 140));
        UIOutlineFilled.AddFilledTo(orange, new EColor(1f, 0.55f, 0.05f), width: 10, radius: 60, segments: 10);
        return new Scene { Dimmer = dimmer, Backdrop = backdrop, Frame = frame, Counter = counter };
    }

    private sealed class Frame
    {
        /// <summary>
        /// Row by row from the top: pixel (x, y) is at y * W + x.
        /// </summary>
        public required Raylib_cs.Color[] Px;
        public int W, H;

        /// <summary>Mean and spread of the grey levels in a box (pixels, top-left origin).</summary>
        public (float mean, float spread) Grey(int x0, int y0, int x1, int y1)
        {
            // Sums of g and g² give the spread in one pass, as the root of mean(g²) − mean². Half
            // black and half white gives mean 127.5 and spread 127.5; an even grey gives 0. The
            // upper bounds are exclusive, and an empty box would divide by zero and give NaN.
            double s = 0, s2 = 0;
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var c = Px[y * W + x];
                    var g = (c.R + c.G + c.B) / 3.0;
                    s += g;
                    s2 += g * g;
                    n++;
                }
            var mean = s / n;
            // Rounding can push the variance of an even area slightly below zero, and its root
            // would then be NaN.
            return ((float)mean, (float)Math.Sqrt(Math.Max(0, s2 / n - mean * mean)));
        }

        public int Count(Func<Raylib_cs.Color, bool> match)
        {
            var k = 0;
            foreach (var c in Px) if (match(c)) k++;
            return k;
        }
    }

    private static unsafe Frame Shoot(UiRenderer ui, GameHost host, string file)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
        ui.Render(host, WindowSession.Width, WindowSession.Height);
        // The screen is read before EndDrawing, which swaps the buffers; afterwards the drawn
        // picture need no longer be in the one being read.
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Directory.CreateDirectory(ShotDir);
        Raylib.ExportImage(img, Path.Combine(ShotDir, file));
        // These colours are unmanaged memory, so they are copied into a managed array before being
        // freed, and the Frame can outlive the image.
        var colors = Raylib.LoadImageColors(img);
        var px = new Raylib_cs.Color[img.Width * img.Height];
        for (var i = 0; i < px.Length; i++) px[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        var f = new Frame { Px = px, W = img.Width, H = img.Height };
        Raylib.UnloadImage(img);
        return f;
    }

    [SkippableFact]
    public void Blur_backdrop_softens_what_is_behind_outlines_and_the_counter_show()
    {
        Skip.If(NoDisplay, "no display");
        // Declared first and so disposed last: the renderer and textures are released while the
        // window's graphics context still exists.
        using var window = new WindowSession();
        using var host = new GameHost(new GameHostOptions { ScreenWidth = WindowSession.Width, ScreenHeight = WindowSession.Height });
        var scene = Build();
        using var textures = new TextureCache();
        using var ui = new UiRenderer(textures);
        host.StepFrames(2);
        scene.Counter.CountdownToZero(27, null);
        scene.Dimmer.ShowBlurredImage();
        // No frame is stepped between ShowBlurredImage and this picture, so the pattern under the
        // backdrop is still sharp in it.
        var sharp = Shoot(ui, host, "widgets-start.png");
        host.StepFrames(90);
        var blurred = Shoot(ui, host, "widgets-blurred.png");
        output.WriteLine($"screenshots in {ShotDir}");

        // Stripe area inside the backdrop (top half, left of the dialog) and outside it (bottom strip).
        const int x0 = 10, x1 = 90;
        var upBefore = sharp.Grey(x0, 40, x1, 200);
        var up = blurred.Grey(x0, 40, x1, 200);
        var down = blurred.Grey(x0, 1100, x1, 1200);
        output.WriteLine($"top before {upBefore}, top blurred {up}, bottom {down}, size {scene.Dimmer.size}");
        Assert.True(upBefore.spread > 80, $"stripes should be sharp before the blur grows: {upBefore}");
        // Pure black and white would give a spread of 127.5; 80 leaves room for edge pixels and
        // uneven shares of the two colours.
        Assert.True(down.spread > 80, $"stripes outside the backdrop stay sharp: {down}");
        Assert.True(up.spread < 20, $"stripes under the backdrop should be blurred: {up}");
        // A blur keeps the average brightness: it softens, it does not darken.
        Assert.InRange(up.mean, down.mean - 25, down.mean + 25);

        // The dialog's green panel and white frame are drawn over the blur, the counter in orange below.
        Assert.True(blurred.Count(c => c.G > 90 && c.G < 140 && c.R < 50 && c.B < 80) > 20000, "green dialog panel");
        Assert.True(blurred.Count(c => c.R > 240 && c.G > 240 && c.B > 240) > 1500, "white outline and stripes");
        // The orange (1, 0.55, 0.05) is about (255, 140, 13) in bytes. The ring behind the
        // backdrop has a G of about 204, too high to be counted here.
        Assert.True(blurred.Count(c => c.R > 220 && c.G > 110 && c.G < 160 && c.B < 40) > 3000, "orange counter and icon");
        // The counter is expected to stand at its starting number still, after the 90 frames
        // stepped for the blur.
        Assert.Equal("27", scene.Counter.countdownText!.text);
    }
}
