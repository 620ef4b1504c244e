/*
 * Covers how markup becomes plain text and styled glyphs, how lines wrap and shrink, and which
 * characters the bundled font can draw. The layout tests create a text through Label, then read
 * PlainText or the result of GetLayout without stepping the host. Glyphs carry their own size,
 * style, colour and baseline, and spaces produce none, so indexes into the glyph list differ from
 * indexes into the text. The font tests ask the faces directly and need no host.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// The width is what callers vary to force wrapping; the height stays at 400 unless a test
    /// changes it afterwards.
    /// </summary>
    private static Text Label(UiFixture ui, string text, int size = 50, float width = 1000)
    {
        var t = UiBuilder.CreateText("Label", ui.Canvas.transform, text, size, Color.white, TextAnchor.MiddleLeft);
        t.rectTransform.Place(Vector2.Zero, new Vector2(width, 400));
        return t;
    }

    [Fact]
    public void ASizeTagSetsTheSizeOfTheRestWhileThePlainTextStaysReadable()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "2<size=28> disponíveis</size>");
        Assert.Equal("2 disponíveis", t.PlainText);
        var glyphs = t.GetLayout().glyphs;
        // The space shows up in PlainText but has no glyph, so glyph 1 is already the "d".
        Assert.Equal("2disponíveis", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.codepoint))));
        Assert.Equal(50f, glyphs[0].size);
        Assert.All(glyphs.Skip(1), g => Assert.Equal(28f, g.size));
        // One line, one baseline: the small part sits on the same line as the big number.
        Assert.All(glyphs, g => Assert.Equal(glyphs[0].baseline, g.baseline));
        Assert.True(glyphs[1].x > glyphs[0].x);
    }

    /// <summary>
    /// An ordinary break at the last space would leave the mark alone on the second line. The last
    /// word has to move down with it instead.
    /// </summary>
    [Theory]
    [InlineData("Tem certeza que deseja reiniciar", " ?")]
    [InlineData("Are you sure you want to restart", " ?")]
    [InlineData("Mais uma vez", " !")]
    public void AClosingMarkAfterASpaceNeverStartsALineOfItsOwn(string words, string mark)
    {
        using var ui = new UiFixture();
        // Room for the words but not for the mark after them.
        var width = TextLayout.MeasureWidth(UiFont.Default, words, 60) + 4f;
        // The size of 60 must match the one used for measuring. The 4 extra units let the words
        // fit on one line but leave no room for a space and a mark.
        var layout = Label(ui, words + mark, 60, width).GetLayout();
        var glyphs = layout.glyphs;
        Assert.Equal(2, layout.lineCount);
        // Since spaces have no glyphs, these two are the last letter and the mark; an equal
        // baseline puts them on the same line.
        Assert.Equal(glyphs[^2].baseline, glyphs[^1].baseline);
        Assert.True(layout.width <= width + 0.01f);
    }

    /// <summary>
    /// The last argument lists one "character:style" pair per checked glyph, split by spaces. A
    /// style is bold, italic, a colour as RRGGBBAA, or "-" for none. A six-digit colour gets full
    /// alpha, so #00FF00 is expected as 00FF00FF. An empty list checks the plain text alone.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF000080>a</color>b", "ab", "a:FF000080 b:-")]
    [InlineData("<color=#00FF00>a</color>", "a", "a:00FF00FF")]
    [InlineData("<color=\"red\">a</color>", "a", "a:FF0000FF")]
    [InlineData("<b>a</b><i>b</i>c", "abc", "a:bold b:italic c:-")]
    [InlineData("<size=abc>a", "<size=abc>a", "")]           // a broken tag is literal text
    [InlineData("<color=#12>a", "<color=#12>a", "")]
    [InlineData("a < b > c", "a < b > c", "")]
    [InlineData("</b>x<b>", "x", "x:-")]                        // stray closers and unclosed openers are harmless
    public void TagsStyleTheirCharactersAndAnythingElseIsLiteral(string markup, string plain, string styles)
    {
        using var ui = new UiFixture();
        var t = Label(ui, markup);
        Assert.Equal(plain, t.PlainText);
        if (styles.Length == 0) return;
        var glyphs = t.GetLayout().glyphs;
        foreach (var expect in styles.Split(' '))
        {
            var ch = expect[0];
            var style = expect[2..];
            // Takes the first glyph with that code point, so a character under test should occur
            // once in the plain text of its row.
            var g = glyphs.First(x => x.codepoint == ch);
            // Reports a single style, with bold before italic before colour. A row that combined
            // them on one character would see just the first.
            var actual = g.bold ? "bold" : g.italic ? "italic" : g.hasColor ? Hex(g.color) : "-";
            Assert.Equal(style, actual);
        }
    }

    /// <summary>
    /// Goes through Color32 to compare whole bytes rather than floats, which makes the result match
    /// the digits written in the tag.
    /// </summary>
    private static string Hex(Color c)
    {
        Color32 b = c;
        return $"{b.r:X2}{b.g:X2}{b.b:X2}{b.a:X2}";
    }

    [Fact]
    public void LongTextWrapsAtSpacesAndBestFitShrinksItIntoItsBox()
    {
        using var ui = new UiFixture();
        var t = Label(ui, "Tem certeza que deseja sair ? Tem certeza que deseja sair ?", 60, 500);
        var layout = t.GetLayout();
        Assert.True(layout.lineCount >= 3);
        Assert.True(layout.width <= 500.01f);
        Assert.DoesNotContain(layout.glyphs, g => g.codepoint == ' ');

        // The upper limit of 200 lies above the label's own size of 60, so a result below 60 can
        // come only from fitting the 500 x 80 box.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 200;
        t.rectTransform.sizeDelta = new Vector2(500, 80);
        // The layout is fetched again because the earlier one was made before the best-fit
        // settings and the smaller box.
        layout = t.GetLayout();
        Assert.True(layout.resolvedSize < 60 && layout.height <= 80.01f, $"size {layout.resolvedSize}, height {layout.height}");
    }

    [Theory]
    [InlineData('ç')]
    [InlineData('ã')]
    [InlineData('Ê')]
    [InlineData('…')]
    [InlineData('\uFFFD')]
    [InlineData('ư')]
    public void TheBundledFontDrawsPortugueseLettersAndTheReplacementCharacter(char ch)
    {
        foreach (var face in new[] { UiFont.Default.regular, UiFont.Default.bold })
        {
            // Resolve returns the same character when the face can draw it and another one when it
            // can't, so equality shows that no fallback took place.
            Assert.Equal(ch, face.Resolve(ch));
            Assert.True(face.Advance(ch) > 0);
        }
    }

    [Fact]
    public void ACharacterTheFontLacksBecomesTheReplacementCharacter()
    {
        // The code point lies above 0xFFFF and doesn't fit in one char, so it is passed as an
        // integer.
        Assert.Equal(0xFFFD, UiFont.Default.regular.Resolve(0x1F600));
    }
}
