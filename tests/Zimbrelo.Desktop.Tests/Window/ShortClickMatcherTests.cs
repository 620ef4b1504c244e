using Zimbrelo.Desktop.Window;

namespace Zimbrelo.Desktop.Tests.Window;

public class ShortClickMatcherTests
{
    /// <summary>
    /// Frames are separated by spaces; in a frame, L is the window library's press edge, D the library holding the
    /// button, p a raw press drained in the window, r a raw release, '.' nothing. The expected line has T where the
    /// button is held as a played-back click.
    /// </summary>
    [Theory]
    [InlineData("pr . .", "T . .")]          // press and release within one poll: lost, played back at once
    [InlineData("Lpr . .", ". . .")]         // the library saw the press before the drain
    [InlineData("p LD Dr .", ". . . .")]     // press came between the library's poll and the drain
    [InlineData("p Lr . .", ". . . .")]      // the same, released before the next poll
    [InlineData("p r . .", ". T . .")]       // both reached the same library poll after the press was drained
    [InlineData("prpr . . .", "T . T .")]    // a double click in one frame: two presses with an up between
    [InlineData("r . .", ". . .")]           // a release whose press was outside the window
    [InlineData("pr D .", "T . .")]          // played back, then the player holds the button
    [InlineData("pr LD D", "T . .")]         // held from the frame after: nothing more to play
    [InlineData("prprprpr . . . . . .", "T . T . . . .")] // a burst keeps at most two
    [InlineData("LD p Dr .", ". . . .")]     // our socket filled a frame after the library's
    [InlineData("Lpr pr .", ". T .")]        // a quick second click: the library's one press pairs with the first
    public void ALostClickIsPlayedBackOnceAndAClickTheLibrarySawIsNot(string frames, string expected)
    {
        var m = new ShortClickMatcher();
        var got = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            m.BeginFrame(0, f.Contains('L'));
            foreach (var c in f)
                if (c == 'p') m.RawPress(0);
                else if (c == 'r') m.RawRelease(0);
            got.Add(m.Tap(0, f.Contains('L') || f.Contains('D')) ? "T" : ".");
            m.EndFrame();
        }
        Assert.Equal(expected, string.Join(' ', got.Take(expected.Split(' ').Length)));
    }

    [Fact]
    public void ButtonsAreMatchedApart()
    {
        var m = new ShortClickMatcher();
        m.BeginFrame(0, true);
        m.BeginFrame(1, false);
        m.RawPress(0);
        m.RawPress(1);
        m.RawRelease(0);
        m.RawRelease(1);
        Assert.False(m.Tap(0, true));
        Assert.True(m.Tap(1, false));
        Assert.Equal(1, m.Recovered);
    }
}
