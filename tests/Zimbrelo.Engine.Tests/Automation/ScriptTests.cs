/*
 * Covers the script language from text to effect: the parser's error messages, and whole scripts
 * run by HeadlessRunner against a GameHost. A Probe behaviour in the scene notes the touches and
 * keys the game sees, and also reports its count through the state dump, so input and dump can be
 * checked against each other. The other runs look at the host's focus and its log.
 */
using System.Text.Json;
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Automation;

public class ScriptTests
{
    [Theory]
    [InlineData("wiat 3", "unknown command")]
    [InlineData("wait", "number of frames")]
    [InlineData("wait -1", "not a number of frames")]
    [InlineData("swipe sideways", "not a direction")]
    [InlineData("tap 10", "X and Y")]
    [InlineData("tap a b", "not pixel coordinates")]
    [InlineData("key Hyper", "not a key name")]
    [InlineData("pref HighScore int lots", "not a whole number")]
    [InlineData("pref HighScore bool 1", "not a value kind")]
    [InlineData("dump now", "takes no arguments")]
    [InlineData("focus away", "not a focus change")]
    [InlineData("focus", "lost or gained")]
    public void BadLinesAreRefusedWithTheirLineNumber(string line, string message)
    {
        // The bad line is third, after a command and a comment, so comment lines must count
        // towards the line number.
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("wait 1\n# comment\n" + line));
        Assert.Equal(3, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ScriptsDriveInputAndDumpTheState()
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 1000, ScreenHeight = 2000 });
        host.Scenes.Register("S", _ => new GameObject("Root"));
        host.Scenes.LoadNow("S");
        var touches = new List<TouchPhase>();
        var keys = new List<int>();
        var probe = new GameObject("probe").AddComponent(new Probe(touches, keys));
        // The swipe starts at frame 0, the key goes down at frame 8, and the 3 frames after it
        // lead to frame 11. The pref, dump and quit lines take no time, so all three happen there,
        // and quit keeps the last wait from running.
        var script = ScriptParser.Parse("swipe left\nwait 8\nkey Space\nwait 3\npref Name string Vumbo da Silva\ndump\nquit\nwait 100");
        var output = new StringWriter();
        HeadlessRunner.Run(host, script, null, output);
        Assert.Equal(TouchPhase.Began, touches[0]);
        Assert.Equal(TouchPhase.Ended, touches[^1]);
        Assert.Contains(TouchPhase.Moved, touches);
        // The key counts only in the frame it goes down, even if it is held longer.
        Assert.Single(keys);
        Assert.Equal("Vumbo da Silva", host.Store.GetString("Name"));
        // The dump must be all that was written to the output, or the text would not parse as one
        // JSON document.
        var json = JsonDocument.Parse(output.ToString().Trim());
        Assert.Equal(11, json.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal("S", json.RootElement.GetProperty("scenes")[0].GetString());
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("dialog").ValueKind);
        Assert.Equal(6, json.RootElement.GetProperty("state").GetProperty("Probe").GetProperty("touches").GetInt32());
        // The touch shows up once a frame, with two more frames than SwipeSteps. The dump's 6 is
        // the same count, as the swipe is over long before frame 11.
        Assert.Equal(ScriptedInputSource.SwipeSteps + 2, touches.Count);
        Assert.Equal(11, host.Clock.frameCount);
    }

    [Fact]
    public void FocusLinesTellTheGameThePlayerLeftTheWindowAndCameBack()
    {
        using var host = new GameHost();
        var seen = new List<bool>();
        host.FrameEnded += () => seen.Add(host.Focused);
        // "FOCUS" is in capitals to show that the case of a command does not matter.
        HeadlessRunner.Run(host, ScriptParser.Parse("wait 1\nfocus lost\nwait 2\nFOCUS gained\nwait 1"), null, TextWriter.Null);
        // One frame with focus, then two without; the last line then brings it back before the run
        // ends.
        Assert.Equal([true, false, false], seen.Take(3));
        Assert.True(host.Focused);
    }

    [Fact]
    public void ClickingAMissingButtonWarnsAndGoesOn()
    {
        using var host = new GameHost();
        HeadlessRunner.Run(host, ScriptParser.Parse("click MenuShowRunningMode\nwait 1"), null, TextWriter.Null);
        Assert.True(host.Log.Contains("script: no active button MenuShowRunningMode"));
    }

    /// <summary>
    /// The lists belong to the test, which can still read them once the run is over.
    /// </summary>
    private sealed class Probe(List<TouchPhase> touches, List<int> keys) : Behaviour, IInspectable
    {
        protected internal override void Update()
        {
            for (var i = 0; i < Input.touchCount; i++) touches.Add(Input.GetTouch(i).phase);
            if (Input.GetKeyDown(KeyCode.Space)) keys.Add(Time.frameCount);
        }

        public void Inspect(Utf8JsonWriter writer) => writer.WriteNumber("touches", touches.Count);
    }
}
