/*
 * Checks that InputRecorder turns raw input into script text which ScriptParser and ScriptRunner
 * can play back to the same effect. Most tests drive an InputState by hand, one loop turn per
 * frame: BeginFrame, set the input, hand the state to the recorder, EndFrame. Finish comes after
 * the last frame and before the text is read. The replay tests then run that text against a
 * GameHost, calling the runner's BeforeFrame ahead of each Step.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Tests.Automation;

public class InputRecorderTests
{
    /// <summary>
    /// One gesture per case, as frames of raw input: "k" a key held (Left), "p" a finger pressed at (100, 200)
    /// and moved by (dx, dy) a frame, "." nothing. The recorded commands must land where the replay reproduces
    /// the frame the game reacted in: a key in the frame it went down, a swipe one frame before the finger passed
    /// the swipe distance, a tap one frame before the finger lifted.
    /// </summary>
    [Theory]
    [InlineData("..kkk..", 0, 0, "wait 2|key Left|wait 5")]
    [InlineData(".ppppp..", 0, 0, "wait 4|tap 100 200|wait 4")]             // still press, lifts in frame 5
    [InlineData("pppppppp", 0, -15, "wait 2|swipe down|wait 6")]           // 45 px in frame 3
    [InlineData("..pppp.", 30, 41, "wait 2|swipe up|wait 5")]             // diagonal, the larger side wins, past 40 at once
    [InlineData("ppppppp.", 6, 0, "wait 5|tap 100 200|wait 3")]            // 36 px: never a swipe
    [InlineData("pppppppp", -41, 0, "swipe left|wait 8")]                // past the distance in its first move: as early as the script can
    public void AGestureBecomesTheScriptLineThatReplaysItInTheSameFrame(string frames, float dx, float dy, string expected)
    {
        var text = Record(frames, new Vector2(dx, dy));
        // Gesture lines take no frames of their own, so the waits add up to the number of frames
        // played. In the third case the finger has moved 45 px in frame 3, past the 40 px limit,
        // so the swipe is written at frame 2 and the remaining wait is 6, for 8 frames in all.
        // Moving by -15 in y reads as down because y grows upwards.
        Assert.Equal(expected.Split('|'), Body(text));
    }

    [Fact]
    public void ARecordingReplayedAndRecordedAgainIsTheSameScript()
    {
        // 29 frames, as many as the replay loop below runs; a different count would change the
        // last wait. At 25 px a frame both strokes are 50 px along in their third frame, so both
        // are swipes.
        var first = Record("..ppp...kk....ppppppp........", new Vector2(0, 25));
        using var host = new GameHost();
        var input = new ScriptedInputSource();
        var again = new StringWriter();
        var recorder = new InputRecorder(again, "again");
        // The wrapper sits between the script and the host, so the recorder sees the same input
        // the replayed game gets.
        host.InputSource = new RecordingInputSource(input, recorder);
        var runner = new ScriptRunner(host, ScriptParser.Parse(first), input, TextWriter.Null);
        for (var i = 0; i < 29; i++)
        {
            // Has to come before Step, so that a command due now acts in the frame about to run.
            runner.BeforeFrame();
            host.Step();
        }
        recorder.Finish();

        Assert.Equal(Body(first), Body(again.ToString()));
    }

    [Fact]
    public void GesturesFasterThanTheScriptCanPlayAreKeptInOrderAndCounted()
    {
        // A key in the middle of a swipe's stroke: the script plays one gesture after the other.
        var writer = new StringWriter();
        var recorder = new InputRecorder(writer, "h");
        var state = new InputState();
        for (var f = 0; f < 12; f++)
        {
            state.BeginFrame();
            // At 20 px a frame the finger stands at exactly 40 in frame 2 and passes it in frame
            // 3, so the swipe is written at frame 2.
            if (f < 8) state.AddTouch(0, new Vector2(100, 200 + 20 * f), f == 7);
            state.SetKey(KeyCode.Space, f == 4);
            recorder.Frame(state);
            state.EndFrame();
        }
        recorder.Finish();

        // The key went down in frame 4 but is written at frame 8 (2 + 6), after the swipe's stroke
        // has played out; that shift is the one gesture counted in Delayed.
        Assert.Equal(["wait 2", "swipe up", "wait 6", "key Space", "wait 4"], Body(writer.ToString()));
        Assert.Equal(1, recorder.Delayed);
    }

    [Fact]
    public void AGamepadButtonIsRecordedAsAPadLineThatReadsBackAsThatButton()
    {
        var writer = new StringWriter();
        var recorder = new InputRecorder(writer, "h");
        var state = new InputState();
        for (var f = 0; f < 6; f++)
        {
            state.BeginFrame();
            state.SetGamepadButton(GamepadButton.South, f == 3);
            recorder.Frame(state);
            state.EndFrame();
        }
        recorder.Finish();

        Assert.Equal(["wait 3", "pad South", "wait 3"], Body(writer.ToString()));
        Assert.Equal(GamepadButton.South, ScriptParser.ParsePad("South"));
        // "Count" must not be taken for a button name.
        Assert.Null(ScriptParser.ParsePad("Count"));
    }

    [Fact]
    public void AWindowLosingTheFocusIsRecordedInItsFrameAndTheReplayLosesItThere()
    {
        // Frames 0-5, the focus lost before frame 3 and back before frame 5.
        var writer = new StringWriter();
        var recorder = new InputRecorder(writer, "h");
        var state = new InputState();
        for (var f = 0; f < 6; f++)
        {
            // Focus is reported between frames, ahead of the frame it applies to: lost before
            // frame 3 gives "wait 3", and back before frame 5 gives "wait 2" after it.
            if (f == 3) recorder.Focus(false);
            if (f == 5) recorder.Focus(true);
            state.BeginFrame();
            recorder.Frame(state);
            state.EndFrame();
        }
        recorder.Finish();
        Assert.Equal(["wait 3", "focus lost", "wait 2", "focus gained", "wait 1"], Body(writer.ToString()));

        using var host = new GameHost();
        var input = new ScriptedInputSource();
        host.InputSource = input;
        var runner = new ScriptRunner(host, ScriptParser.Parse(writer.ToString()), input, TextWriter.Null);
        var seen = new List<bool>();
        for (var f = 0; f < 6; f++)
        {
            runner.BeforeFrame();
            // Read after BeforeFrame and before Step, so each entry is the focus that frame starts
            // with.
            seen.Add(host.Focused);
            host.Step();
        }
        Assert.Equal([true, true, true, false, false, true], seen);
    }

    [Fact]
    public void EveryKeyTheRecorderNamesReadsBackAsThatKey()
    {
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            // None and Count stand for no key, so they need no name.
            if (k is KeyCode.None or KeyCode.Count) continue;
            var name = InputRecorder.KeyName(k);
            Assert.True(ScriptParser.ParseKey(name) == k, $"{k} is written as '{name}', which reads back as {ScriptParser.ParseKey(name)}");
        }
    }

    [Fact]
    public void TheSavedValuesComeFirstAsPrefLinesAndThoseAScriptCannotCarryAreLeftOut()
    {
        var store = new MemoryStore();
        store.SetInt("TutorialPlayed", 1);
        store.SetFloat("Volume", 0.1f);
        // Spaces are fine in a value, which runs to the end of the line. A '#' in a value or a
        // space in a name is not, so the next two entries cannot be written.
        store.SetString("Name", "Zé da Silva");
        store.SetString("Hash", "a#b");
        store.SetString("with space", "x");
        var writer = new StringWriter();
        // The constructor alone writes the header and the saved values, so no frame and no Finish
        // is needed here.
        _ = new InputRecorder(writer, "replay: zimbrelo --headless --seed 3", store);
        var lines = writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.Equal("# replay: zimbrelo --headless --seed 3", lines[0]);
        var prefs = ScriptParser.Parse(writer.ToString());
        // The lines come in order of name, not in the order the values were set.
        Assert.Equal(
            [("Name", "string", "Zé da Silva"), ("TutorialPlayed", "int", "1"), ("Volume", "float", "0.1")],
            prefs.Select(c => (c.Arg, c.Arg2, c.Arg3)).ToArray());
        // Each value left out leaves a comment line in its place, so the loss can be seen in the
        // script.
        Assert.Equal(2, lines.Count(l => l.StartsWith("# a saved value the script cannot carry", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Plays a frame string into a recorder and returns the script. The position depends on the
    /// first press in the whole string, so a later stroke starts further along: with a step of (0,
    /// 25) and presses from frames 2 and 14, the second starts at y = 200 + 25 * 12 = 500. Only
    /// movement within a stroke decides the gesture.
    /// </summary>
    private static string Record(string frames, Vector2 step)
    {
        var writer = new StringWriter();
        var recorder = new InputRecorder(writer, "test");
        var state = new InputState();
        var start = new Vector2(100, 200);
        var pressed = -1;
        for (var f = 0; f < frames.Length; f++)
        {
            state.BeginFrame();
            state.SetKey(KeyCode.LeftArrow, frames[f] == 'k');
            if (frames[f] == 'p')
            {
                if (pressed < 0) pressed = f;
                // The finger lifts in the last 'p' of a run, not in the frame after it.
                var lifts = f + 1 == frames.Length || frames[f + 1] != 'p';
                state.AddTouch(0, start + step * (f - pressed), lifts);
            }
            recorder.Frame(state);
            state.EndFrame();
        }
        recorder.Finish();
        return writer.ToString();
    }

    /// <summary>
    /// Comment lines are dropped, so scripts recorded under different headers can be compared.
    /// </summary>
    private static string[] Body(string script) =>
        script.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith('#')).ToArray();
}
