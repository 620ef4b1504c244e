namespace Zimbrelo.Desktop.Window;

/// <summary>
/// Finds the mouse clicks the window library lost. The library keeps one state per button, so a press and its
/// release that arrive in the same event poll (a touchpad tap, a fast click) leave no trace in it. The X server's
/// raw button events, read on a connection of our own, still hold them: each raw click is paired with the press
/// the library reported, and one that has none is played back as a one-frame tap.
/// </summary>
/// <remarks>
/// The two connections are read at different moments of a frame: the library polls after drawing, the raw
/// events are drained while sampling the next frame. A raw press drained in frame P therefore shows in the
/// library in frame P (it came before the poll) or P + 1 (it came between the poll and the drain); when its
/// release was drained in frame P too, both reached the library's next poll together and that press is lost.
/// </remarks>
internal sealed class ShortClickMatcher
{
    /// <summary>Left, right and middle, in the window library's order.</summary>
    public const int Buttons = 3;

    private const long None = long.MinValue / 2;
    private const int MaxPending = 2;

    private readonly long[] _libraryPress = [None, None, None];
    private readonly long[] _rawPress = [None, None, None];
    private readonly int[] _pending = new int[Buttons];
    private readonly bool[] _tapping = new bool[Buttons];
    private long _frame;

    /// <summary>Lost clicks played back so far (for the log and tests).</summary>
    public int Recovered { get; private set; }

    /// <summary>Starts a frame with what the library reported: <paramref name="pressed"/> is its press edge.</summary>
    public void BeginFrame(int button, bool pressed)
    {
        if (pressed) _libraryPress[button] = _frame;
    }

    /// <summary>A raw press that landed in the window, drained this frame.</summary>
    public void RawPress(int button) => _rawPress[button] = _frame;

    /// <summary>A raw release drained this frame.</summary>
    public void RawRelease(int button)
    {
        var p = _rawPress[button];
        if (p == None) return;
        _rawPress[button] = None;
        // One frame earlier too: the two sockets are read apart and need not fill at the very same moment. A
        // press of the library pairs with one raw click only, so a quick second click is not taken for the first.
        var l = _libraryPress[button];
        var seen = l == p || l == p - 1 || (_frame > p && l == p + 1);
        if (seen) _libraryPress[button] = None;
        else if (_pending[button] < MaxPending) _pending[button]++;
    }

    /// <summary>
    /// Whether the button is to be held down this frame as a lost click played back. A tap lasts one frame and
    /// the frame after it is always up, so two lost clicks make two presses. A button the library holds down
    /// drops what is pending: the player is already pressing it.
    /// </summary>
    public bool Tap(int button, bool libraryDown)
    {
        if (libraryDown) _pending[button] = 0;
        if (_tapping[button] || _pending[button] == 0)
        {
            _tapping[button] = false;
            return false;
        }
        _pending[button]--;
        _tapping[button] = true;
        Recovered++;
        return true;
    }

    /// <summary>Ends the frame (after every button's <see cref="Tap"/>).</summary>
    public void EndFrame() => _frame++;
}
