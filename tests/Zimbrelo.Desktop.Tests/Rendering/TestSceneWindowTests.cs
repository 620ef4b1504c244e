using System.Numerics;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.WindowBench;
using Xunit.Abstractions;

namespace Zimbrelo.Desktop.Tests.Rendering;

/// <summary>The whole picture of a run in the window: batched bent street, dust, the counter and the message dialog.</summary>
public sealed class TestSceneWindowTests(ITestOutputHelper output)
{
    private static bool IsMagenta(Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B > 200;
    private static bool IsRed(Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B < 60;
    private static bool IsOrange(Raylib_cs.Color c) => c.R > 200 && c.G > 90 && c.G < 230 && c.B < 120;
    private static bool LightInk(Raylib_cs.Color c) => Frame.Luma(c) > 0.45f;
    private static bool DarkInk(Raylib_cs.Color c) => Frame.Luma(c) < 0.45f;

    /// <summary>A character's cell on screen (bottom-left units): its left and right edges, its baseline and its size in pixels.</summary>
    private static (float left, float right, float baseline, float em) Cell(Text t, int plainIndex)
    {
        var g = t.GetLayout().glyphs.Single(x => x.plainIndex == plainIndex);
        var m = t.rectTransform.localToWorldMatrix;
        var scale = new Vector2(m.M11, m.M12).Length();
        var origin = Vector3.Transform(new Vector3(g.x, g.baseline, 0), m);
        var advance = t.font.Face(g.bold).Advance(g.codepoint) * g.size * scale;
        return (origin.X, origin.X + advance, origin.Y, g.size * scale);
    }

    /// <summary>Ink of a character between two heights given in ems above its baseline (negative: below it).</summary>
    private static int InkBetween(Frame f, Text t, int plainIndex, float fromEm, float toEm, Func<Raylib_cs.Color, bool> ink)
    {
        var (l, r, b, em) = Cell(t, plainIndex);
        return f.CountIn(l, b + fromEm * em, r, b + toEm * em, ink);
    }

    private static int InkRows(Frame f, Text t, int plainIndex, Func<Raylib_cs.Color, bool> ink)
    {
        var (l, r, b, em) = Cell(t, plainIndex);
        return f.RowsIn(l, b - 0.3f * em, r, b + 1.0f * em, ink);
    }

    [SkippableFact]
    public void TheRunShowsABentStreetDustAndCrispAccentedText()
    {
        Skip.If(!DesktopTestSupport.HasDisplay, "no display");
        using var window = new WindowSession();
        using var host = new GameHost(new GameHostOptions { ScreenWidth = WindowSession.Width, ScreenHeight = WindowSession.Height });
        var scene = StreetScene.Build(rows: 120, batched: true);
        StreetScene.Bend();
        scene.AddCanvases();
        using var textures = new TextureCache();
        using var world = new WorldRenderer(textures);
        using var ui = new UiRenderer(textures);
        host.StepFrames(2);
        scene.Dust.Play();
        host.StepFrames(12);

        var street = Frame.Shoot(host, world, ui, "test-scene-street.png");
        Assert.True(world.LastDrawCount < 120, $"{world.LastDrawCount} draws for a batched street");

        // Bent: the far marker shows well below where a flat street would put it; lanes keep their sides.
        var flat = scene.Camera.WorldToScreenPoint(StreetScene.FarMarkerPosition);
        var far = street.Find(IsMagenta, 4);
        Assert.NotNull(far);
        Assert.True(far.Value.Y > street.H - flat.Y + 20, $"far marker at row {far.Value.Y}, a flat street puts it at {street.H - flat.Y}");
        Assert.True(street.Find(IsRed)!.Value.X < street.W / 2f);
        Assert.True(street.Count(IsOrange) > 300, "the dust burst should show");
        Assert.True(street.Find(IsOrange)!.Value.X > street.W / 2f);
        var top = street.At(street.W / 2, 300);
        Assert.True(top.B > top.R, "sky above the street");

        // "2<size=28> disponíveis</size>": the number stands at the label's size, the word at 28, with its accent.
        var counter = scene.Counter!;
        Assert.Equal("2 disponíveis", counter.PlainText);
        var two = InkRows(street, counter, 0, LightInk);
        var n = InkRows(street, counter, 7, LightInk);
        Assert.True(two > 2.2f * n && n >= 5, $"'2' {two} rows of ink, 'n' {n}");
        Assert.True(InkBetween(street, counter, 8, 0.65f, 0.95f, LightInk) >= 3, "the acute of 'í'");
        Assert.Equal(0, InkBetween(street, counter, 7, 0.65f, 0.95f, LightInk));

        scene.OpenDialog();
        host.StepFrames(20);
        var dialog = Frame.Shoot(host, world, ui, "test-scene-dialog.png");
        output.WriteLine($"screenshots in {Frame.ShotDir}");
        var title = host.Scenes.AllObjects(false).First(g => g.name == "Title").GetComponent<Text>()!;
        Assert.Equal("Atenção", title.PlainText);
        // "Atenção": the cedilla hangs below the line, the tilde sits above the small letters; 'n' has neither.
        Assert.True(InkBetween(dialog, title, 4, -0.25f, -0.06f, DarkInk) > 4, "cedilla of 'ç'");
        Assert.True(InkBetween(dialog, title, 5, 0.64f, 0.9f, DarkInk) > 4, "tilde of 'ã'");
        Assert.Equal(0, InkBetween(dialog, title, 3, -0.25f, -0.06f, DarkInk));
        Assert.Equal(0, InkBetween(dialog, title, 3, 0.64f, 0.9f, DarkInk));
        var message = host.Scenes.AllObjects(false).First(g => g.name == "Message").GetComponent<Text>()!;
        Assert.True(InkBetween(dialog, message, 3, 0.62f, 0.9f, DarkInk) > 2, "circumflex of 'ê'");

        // The affirmative button is the theme's orange, and the dimmer darkens the street around the panel.
        var ok = (RectTransform)host.Scenes.AllObjects(false).First(g => g.name == "DialogButton0").transform;
        var okCentre = Vector3.Transform(new Vector3(ok.rect.center + new Vector2(0, ok.rect.height * 0.35f), 0), ok.localToWorldMatrix);
        Assert.True(IsOrange(dialog.At((int)okCentre.X, dialog.H - (int)okCentre.Y)));
        Assert.True(Frame.Luma(dialog.At(street.W / 2, 300)) < Frame.Luma(street.At(street.W / 2, 300)) - 0.2f);
    }
}
