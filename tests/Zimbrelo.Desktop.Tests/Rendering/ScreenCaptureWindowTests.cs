/*
 * Checks that a screenshot taken at the end of a frame holds that very frame, canvas included, and
 * is not upside down. The Photographer gives the camera another background colour on each Update
 * and, on its sixth, starts a coroutine that takes the picture and notes the frame number. The
 * test steps the host until the photo exists, then works out the expected colour from that number
 * and compares pixels.
 */
using System.Collections;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Desktop.Tests.Rendering;

public sealed class ScreenCaptureWindowTests
{
    /// <summary>Paints the background a new colour every frame and, when asked, photographs the frame at its end.</summary>
    private sealed class Photographer : Behaviour
    {
        /// <summary>
        /// Neighbouring entries differ, also from last to first, so a photo of the frame before or
        /// after would show a wrong colour. Frame 6 gives 6 % 4 = 2, blue.
        /// </summary>
        public static readonly Color[] Colours = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0)];
        public Camera Camera = null!;
        public int Frame;
        public Texture2D? Photo;
        public int PhotoFrame = -1;

        protected override void Update()
        {
            Frame++;
            Camera.backgroundColor = Colours[Frame % Colours.Length];
            if (Frame == 6) StartCoroutine(Shoot());
        }

        private IEnumerator Shoot()
        {
            // Read before the yield, so the number belongs to the frame in which the photo was
            // asked for.
            var at = Frame;
            yield return WaitForEndOfFrame.Instance;
            Photo = ScreenCapture.CaptureScreenshotAsTexture();
            PhotoFrame = at;
        }
    }

    [SkippableFact]
    public void APhotoTakenAtTheEndOfAFrameShowsThatFrameWithItsCanvases()
    {
        Skip.If(!DesktopTestSupport.HasDisplay, "no display");
        using var window = new WindowSession();
        using var host = new GameHost(new GameHostOptions { ScreenWidth = WindowSession.Width, ScreenHeight = WindowSession.Height });
        using var renderer = new RaylibRenderer();
        host.Renderer = renderer;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        var canvas = UiBuilder.CreateCanvas("Canvas");
        var badge = UiBuilder.CreateImage("Badge", canvas.transform, null, new Color(1, 1, 1));
        badge.rectTransform.Anchor(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, 0)).Place(new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(200, 200));
        var p = new GameObject("Photographer").AddComponent<Photographer>();
        // Set before the host steps, because Update writes to the camera without a null check.
        p.Camera = cam;
        host.StepUntil(() => p.Photo is not null, 20);

        var photo = p.Photo!;
        Assert.Equal((WindowSession.Width, WindowSession.Height), (photo.width, photo.height));
        var expected = (Color32)Photographer.Colours[p.PhotoFrame % Photographer.Colours.Length];
        var sky = (Color32)photo.GetPixel(photo.width / 2, photo.height / 2);
        Assert.Equal((expected.r, expected.g, expected.b), (sky.r, sky.g, sky.b));
        // Bottom-left rows first, like the game's screen: the white badge sits near the bottom-left corner.
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)photo.GetPixel(20, 20));
        // The same column near the top must not be white; a photo with its rows flipped would fail
        // here.
        Assert.NotEqual(new Color32(255, 255, 255, 255), (Color32)photo.GetPixel(20, photo.height - 20));
    }
}
