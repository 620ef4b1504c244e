using System.Numerics;
using System.Text;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Replay;

/// <summary>
/// A run played by hand (irregular drags, held keys, a long press on the play button), recorded as a window
/// session records it, then replayed headlessly from the script: same seed and script, same run, every time.
/// </summary>
public class ReplayTests
{
    private const int Seed = 5;
    private const int Frames = 2400;

    /// <summary>What a run leaves behind: the per-frame trace, the log, and the figures a player sees.</summary>
    private sealed record Run(string Trace, string Log, int Distance, int Oranges, int CrashFrame);

    [Fact]
    public void ARecordedSessionReplaysHeadlesslyToTheSameRunEveryTime()
    {
        var script = new StringWriter();
        var played = Play(Seed, host =>
        {
            var recorder = new InputRecorder(script, $"replay: zimbrelo --headless --seed {Seed} --scene Runner --script FILE");
            host.InputSource = new RecordingInputSource(new Hand(host), recorder);
            for (var i = 0; i < Frames; i++) host.Step();
            recorder.Finish();
        });
        Assert.True(played.CrashFrame > 0, "the played run never crashed: the session is too short to show it replays");
        Assert.True(played.Distance > 300, $"the played run went only {played.Distance}");

        var text = script.ToString();
        var first = Replay(Seed, text);
        var second = Replay(Seed, text);

        Assert.Equal(played.Trace, first.Trace);
        Assert.Equal((played.Distance, played.Oranges, played.CrashFrame), (first.Distance, first.Oranges, first.CrashFrame));
        Assert.Equal(first, second);
        Assert.Equal(played.Log, first.Log);

        // The seed decides the street: the same input on another one is another run.
        Assert.NotEqual(first.Trace, Replay(Seed + 1, text).Trace);
    }

    private static Run Replay(int seed, string script) => Play(seed, host =>
        HeadlessRunner.Run(host, ScriptParser.Parse(script), Frames, TextWriter.Null));

    private static Run Play(int seed, Action<GameHost> drive)
    {
        var options = new GameHostOptions { Seed = seed, Headless = true, Language = SystemLanguage.Portuguese };
        using var host = new GameHost(options) { FrameClock = new FixedFrameClock(60) };
        var log = new StringBuilder();
        host.Log.AddSink(e => log.AppendLine(GameLog.Format(e)));
        var trace = new StringBuilder();
        var crash = 0;
        host.FrameEnded += () =>
        {
            using var _ = host.Enter();
            if (RunningControl.Instance is not { } c) return;
            var db = GameDatabaseController.Instance;
            trace.Append(host.Clock.frameCount).Append(' ').Append(c.State).Append(' ').Append(c.Lane).Append(' ')
                .Append(db?.runningDistance).Append(' ').Append(db?.runningOranges).Append(' ')
                .Append(c.transform.position.ToString()).Append('\n');
            if (crash == 0 && c.State is GameState.Continue or GameState.GameOver) crash = host.Clock.frameCount;
        };
        ZimbreloGame.Install(host);
        using (host.Enter())
        {
            PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
            host.Scenes.LoadNow(RunnerScene.Name);
        }
        drive(host);
        using (host.Enter())
        {
            var db = GameDatabaseController.Instance!;
            return new Run(trace.ToString(), log.ToString(), db.runningDistance, db.runningOranges, crash);
        }
    }

    /// <summary>
    /// A player at the window: a mouse held on the play button for a while, drags of uneven speed and length,
    /// keys held for several frames. Reports input as the window's source does (mouse button and finger 0).
    /// </summary>
    private sealed class Hand(GameHost host) : IInputSource
    {
        private int _frame;
        private Vector2? _press;
        private int _pressFrame;
        private Vector2 _step;
        private int _dragFrames;
        private readonly Dictionary<KeyCode, int> _keysUntil = new();

        public void Sample(InputState state, int screenWidth, int screenHeight)
        {
            var f = _frame++;
            Plan(f, screenWidth, screenHeight);
            foreach (var (key, until) in _keysUntil) state.SetKey(key, f < until);
            if (_press is { } p)
            {
                var held = f - _pressFrame < _dragFrames;
                var at = p + _step * Math.Min(f - _pressFrame, _dragFrames - 1);
                state.mousePosition = at;
                state.SetMouseButton(0, held);
                state.AddTouch(0, at, ended: !held);
                if (!held) _press = null;
            }
        }

        // What the hand does, by frame: wait for the menu, press play, then steer with a mix of drags and keys.
        private void Plan(int f, int w, int h)
        {
            switch (f)
            {
                case 150: Press(PlayButton(), Vector2.Zero, 9); break;
                case 400: Press(new Vector2(w * 0.4f, h * 0.3f), new Vector2(-13, 2), 8); break;    // slow drag left
                case 470: Key(KeyCode.RightArrow, 5); break;
                case 520: Press(new Vector2(w * 0.6f, h * 0.5f), new Vector2(31, -9), 3); break;    // quick flick right
                case 600: Key(KeyCode.UpArrow, 2); break;
                case 700: Press(new Vector2(w * 0.5f, h * 0.6f), new Vector2(3, -22), 12); break;   // long drag down
                case 800: Key(KeyCode.A, 7); break;
                case 805: Press(new Vector2(w * 0.5f, h * 0.5f), new Vector2(0, 4), 6); break;      // a short, still press: a tap
            }
        }

        private void Press(Vector2 at, Vector2 step, int frames)
        {
            _press = at;
            _pressFrame = _frame - 1;
            _step = step;
            _dragFrames = frames;
        }

        private void Key(KeyCode key, int frames) => _keysUntil[key] = _frame - 1 + frames;

        private Vector2 PlayButton()
        {
            using var _ = host.Enter();
            var button = host.Scenes.FindObjectsOfType<Button>(false).Single(b => b.name == "RunningStartGame");
            var corners = new Vector3[4];
            ((RectTransform)button.transform).GetWorldCorners(corners);
            return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        }
    }
}
