/*
 * Inspects the pixels of the sprites that UiPainter generates, since drawing mistakes would raise
 * no error. Icons are checked for general properties that hold for every shape, while the panel
 * and the gradient are sampled at chosen points.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

public class UiPainterTests
{
    /// <summary>
    /// Reads the cases from the enum, so a newly added icon is tested without a change here.
    /// </summary>
    public static TheoryData<UiIcon> Icons()
    {
        var d = new TheoryData<UiIcon>();
        foreach (var i in Enum.GetValues<UiIcon>()) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void EveryIconIsDrawnWithSoftEdgesAndClearCorners(UiIcon icon)
    {
        var s = UiPainter.Icon(icon, 64, Color.white);
        var px = s.texture.pixels32;
        Assert.Equal(64 * 64, px.Length);
        Assert.Contains(px, p => p.a == 255);
        Assert.Contains(px, p => p.a is > 20 and < 235);          // anti-aliased edge
        // With 64 pixels to a row, indexes 0 and 63 end the first row, and ^64 and ^1 end the
        // last.
        Assert.All(new[] { px[0], px[63], px[^1], px[^64] }, p => Assert.Equal(0, p.a));
        // Counts pixels that are more than half opaque. The bounds allow 164 to 2867 of the 4096
        // pixels, which rules out an almost empty icon and a nearly solid square.
        var covered = px.Count(p => p.a > 127) / (float)px.Length;
        Assert.InRange(covered, 0.04f, 0.7f);
    }

    [Fact]
    public void RoundedPanelsAreSlicedWithRoundCornersAndAnInnerBorder()
    {
        var s = UiPainter.RoundedRect(100, 80, 30, Color.white, new Color(1, 0.5f, 0), 6);
        var t = s.texture;
        Assert.Equal(0, ((Color32)t.GetPixel(0, 0)).a);             // the corner is cut away
        Assert.Equal(255, ((Color32)t.GetPixel(50, 40)).a);
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)t.GetPixel(50, 40));
        // Two pixels from the edge is inside the 6 pixel border. The green part 0.5 becomes 127.5,
        // rounded to 128.
        Assert.Equal(new Color32(255, 128, 0, 255), (Color32)t.GetPixel(50, 2));   // the border runs along the edge
        // The slice must take in the whole 30 pixel corner, or stretching would distort it, and
        // stay below 40, half of the panel's height.
        Assert.True(s.border.X >= 30 && s.border.X < 40);
        var g = UiPainter.Gradient(4, 64, Color.white, Color.black);
        Assert.True(g.texture.GetPixel(2, 63).r > 0.95f && g.texture.GetPixel(2, 0).r < 0.05f);  // top to bottom
    }
}
