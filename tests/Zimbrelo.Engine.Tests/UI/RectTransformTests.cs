/*
 * Checks the path from anchors, pivot and sizes to rectangles, screen positions and clicks. Each
 * test builds elements under a canvas, changes their RectTransform values or adds a layout group,
 * then compares the resulting rect with hand-computed numbers. Most tests share the full-size,
 * scale 1 setup of UiFixture, while the scaling test creates its own smaller host. Positions are
 * compared after localToWorldMatrix has carried a local point into canvas space.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// A size is the anchor span plus sizeDelta: in the fourth row 1125 - 100 = 1025 and 2436 - 200
    /// = 2236. In the last row the anchors meet at half height, 1218, and the pivot is the bottom
    /// edge, so the bottom lies at 1218 + 30 = 1248 and the centre 40 higher, at 1288.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect size and world centre on the 1125 x 2436 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 200, 100, 562.5f, 1218)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 200, 100, 200, 100, 110, 70)]          // bottom-left corner, pivot at its own corner
    [InlineData(1, 1, 1, 1, 1, 1, -50, -190, 100, 100, 100, 100, 1025, 2196)]   // top-right, like the orange counter
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -100, -200, 1025, 2236, 562.5f, 1218)] // stretched with margins
    [InlineData(0, 0.5f, 1, 0.5f, 0.5f, 0, 0, 30, 0, 80, 1125, 80, 562.5f, 1288)] // stretched across, pivot at the bottom
    public void AnchorsPivotAndSizePlaceTheRectangle(float minX, float minY, float maxX, float maxY, float px, float py,
        float ax, float ay, float sx, float sy, float w, float h, float cx, float cy)
    {
        using var ui = new UiFixture();
        var rt = UiBuilder.CreateElement("E", ui.Canvas.transform);
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(px, py);
        rt.anchoredPosition = new Vector2(ax, ay);
        rt.sizeDelta = new Vector2(sx, sy);
        ui.Host.Step();
        Assert.Equal(new Vector2(w, h), rt.rect.size);
        // The rect is measured from the pivot, so its centre is zero only for a centred pivot. In
        // the second row the local centre is (100, 50), and the pivot at (10, 20) moves it to
        // (110, 70).
        var c = Vector3.Transform(new Vector3(rt.rect.center, 0), rt.localToWorldMatrix);
        Assert.Equal(cx, c.X, 2);
        Assert.Equal(cy, c.Y, 2);
    }

    [Fact]
    public void SizingWithCurrentAnchorsAndThe3DPositionSurviveAParentResize()
    {
        using var ui = new UiFixture();
        var parent = UiBuilder.CreateElement("P", ui.Canvas.transform).Place(Vector2.Zero, new Vector2(800, 600));
        // The anchors span half of the parent's width, 400 of 800, and its whole height of 600.
        var child = UiBuilder.CreateElement("C", parent).Anchor(new Vector2(0.25f, 0), new Vector2(0.75f, 1));
        child.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, 500);
        child.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, 100);
        // No frame is stepped in this test, so the rect has to follow each write at once.
        Assert.Equal(new Vector2(500, 100), child.rect.size);
        child.anchoredPosition3D = new Vector3(10, 20, 150);

        // The requested 500 was stored as 100 more than the 400 wide anchor span. The span now
        // grows to 500, so the width becomes 500 + 100 = 600 instead of staying at 500.
        parent.sizeDelta = new Vector2(1000, 600);
        Assert.Equal(600, child.rect.width, 3);          // keeps its offsets from the stretched anchors
        Assert.Equal(new Vector3(10, 20, 150), child.anchoredPosition3D);
        child.anchoredPosition = new Vector2(1, 2);
        Assert.Equal(150, child.anchoredPosition3D.Z);   // a 2D write keeps the depth
    }

    [Fact]
    public void AHalfScaleCanvasOnAHalfHeightScreenKeepsTheLayoutProportional()
    {
        // UiFixture would force the scale to 1, so this test needs its own host. The expected
        // scale is exactly 1218 / 2436 = 0.5, which follows the height; the width ratio 562 / 1125
        // is slightly less.
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 562, ScreenHeight = 1218 });
        var canvas = UiBuilder.CreateCanvas("Canvas");
        Assert.Equal(0.5f, canvas.scaleFactor);
        var clicks = new List<string>();
        var b = UiBuilder.CreateButton("Play", canvas.transform, "Jogar", UiTheme.Default, Color.white, Color.black);
        ((RectTransform)b.transform).Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 400), new Vector2(600, 200));
        b.onClick.AddListener(() => clicks.Add("Play"));
        host.Step();
        // Canvas units are screen pixels divided by the scale: 1218 / 0.5 = 2436.
        Assert.Equal(2436, canvas.rectTransform.rect.height, 1);
        // The pointer is in screen pixels: the middle of 562 is 281, and the button's 400 canvas
        // units above the bottom are 200 pixels at scale 0.5.
        host.InputSource = new ScriptedInput(new Vector2(281, 200), true);
        host.Step();
        // A ScriptedInput holds one fixed state, so the release takes a second source and another
        // frame at the same point.
        host.InputSource = new ScriptedInput(new Vector2(281, 200), false);
        host.Step();
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void AVerticalLayoutStacksActiveChildrenWithPaddingAndSpacing()
    {
        using var ui = new UiFixture();
        var box = UiBuilder.CreateElement("Box", ui.Canvas.transform).Place(Vector2.Zero, new Vector2(600, 1000));
        var layout = box.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset { left = 20, right = 20, top = 30 };
        layout.spacing = 10;
        // Only the width is handed to the layout, 600 - 20 - 20 = 560. The heights stay as placed,
        // and the stacking below relies on them.
        layout.childControlWidth = true;
        var a = UiBuilder.CreateElement("A", box).Place(Vector2.Zero, new Vector2(100, 100));
        var hidden = UiBuilder.CreateElement("Hidden", box).Place(Vector2.Zero, new Vector2(100, 300));
        hidden.gameObject.SetActive(false);
        var c = UiBuilder.CreateElement("C", box).Place(Vector2.Zero, new Vector2(100, 50));
        ui.Host.Step();

        // Gives the height of an element's top edge in canvas space, so that parent and children
        // can be compared whatever their pivots are.
        float Top(RectTransform rt) => Vector3.Transform(new Vector3(0, rt.rect.yMax, 0), rt.localToWorldMatrix).Y;
        var boxTop = Top(box);
        Assert.Equal(boxTop - 30, Top(a), 2);
        // C follows A directly. Had the inactive element been counted, C would sit another 300 +
        // 10 lower.
        Assert.Equal(boxTop - 30 - 100 - 10, Top(c), 2);
        Assert.Equal(560, a.rect.width, 2);
    }
}
