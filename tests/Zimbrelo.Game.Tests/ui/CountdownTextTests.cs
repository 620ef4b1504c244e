/*
 * Drives a CountdownText frame by frame on a widget rig and compares the number on its label with
 * the callbacks fired so far. The nested Counter builds the label and the countdown on one
 * element, starts a count through Start, and its Step returns both values as a pair, so a test
 * pins the exact frame in which the callback comes. Touches go in through the rig's input and take
 * effect in the next Step.
 */
using System.Numerics;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Tests.ui;

public class CountdownTextTests
{
    private sealed class Counter : IDisposable
    {
        public readonly WidgetRig Rig = new();
        public readonly CountdownText Countdown;
        public readonly Text Label;
        public int Calls;

        /// <summary>
        /// The Text is added before the CountdownText, which is handed no label and writes to this
        /// one. The closing step gives both a first frame, so a test meets a counter that has
        /// already run idle once.
        /// </summary>
        public Counter()
        {
            var rt = Rig.Element("Distance", new Vector2(400, 120));
            Label = rt.gameObject.AddComponent<Text>();
            Label.supportRichText = true;
            Countdown = rt.gameObject.AddComponent<CountdownText>();
            Rig.Step();
        }

        public void Start(int distance) => Countdown.CountdownToZero(distance, () => Calls++);

        /// <summary>Steps one frame and returns the number shown and the callbacks so far.</summary>
        public (string shown, int calls) Step()
        {
            Rig.Step();
            return (Label.text, Calls);
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// A count to 3 takes four frames: 1, 2 and 3 are shown with no callback, and the fourth frame
    /// leaves 3 standing and calls back. Five more frames would reveal a repeated call.
    /// </summary>
    [Fact]
    public void Counts_one_per_frame_and_calls_back_once_in_the_frame_after_the_last_number()
    {
        using var c = new Counter();
        c.Start(3);
        Assert.Equal("0", c.Label.text);
        Assert.Equal(("1", 0), c.Step());
        Assert.Equal(("2", 0), c.Step());
        Assert.Equal(("3", 0), c.Step());
        Assert.Equal(("3", 1), c.Step());
        Assert.True(c.Countdown.finished);
        c.Rig.Step(5);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void A_touch_jumps_to_the_end_and_calls_back_once()
    {
        using var c = new Counter();
        c.Start(3);
        c.Step();
        // The finger lands in the frame that would show 2 and stays down for the next one.
        c.Rig.Input.Tap(500, 1000);
        Assert.Equal(("3", 1), c.Step());
        Assert.Equal(("3", 1), c.Step());
        Assert.True(c.Countdown.finished);
    }

    [Fact]
    public void A_touch_in_the_frame_the_count_completes_still_calls_back_once()
    {
        using var c = new Counter();
        c.Start(2);
        c.Step();
        c.Step();
        // The number already reads 2 and the callback is due in the coming frame. The touch lands
        // in that same frame, so both ways to the end meet and must still give one call.
        c.Rig.Input.Tap(500, 1000);
        Assert.Equal(("2", 1), c.Step());
        Assert.Equal(("2", 1), c.Step());
    }

    [Fact]
    public void Counting_zero_finishes_in_the_first_frame()
    {
        using var c = new Counter();
        c.Start(0);
        // No number has to be shown, so the callback comes at once instead of one frame after the
        // last number.
        Assert.Equal(("0", 1), c.Step());
        Assert.Equal(("0", 1), c.Step());
    }

    [Fact]
    public void A_new_count_replaces_the_running_one_and_its_callback()
    {
        using var c = new Counter();
        var first = 0;
        c.Countdown.CountdownToZero(50, () => first++);
        c.Step();
        c.Step();
        c.Start(1);
        // The start itself puts the label back to 0, with no step between. The dropped callback
        // has its own counter, which must stay at 0 after the second count has ended.
        Assert.Equal("0", c.Label.text);
        Assert.Equal(("1", 0), c.Step());
        Assert.Equal(("1", 1), c.Step());
        Assert.Equal(0, first);
    }

    [Fact]
    public void A_counter_never_started_shows_zero_and_finishes_without_a_callback()
    {
        using var c = new Counter();
        Assert.Equal("0", c.Label.text);
        Assert.True(c.Countdown.finished);
    }
}
