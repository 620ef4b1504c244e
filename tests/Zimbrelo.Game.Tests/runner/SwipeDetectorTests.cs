using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Runner;

public class SwipeDetectorTests
{
    /// <summary>Fingers played frame by frame: each frame lists (finger, x, y, lifted).</summary>
    private sealed class Fingers : IInputSource
    {
        public readonly Queue<(int id, float x, float y, bool up)[]> Frames = new();

        public void Sample(InputState state, int screenWidth, int screenHeight)
        {
            if (!Frames.TryDequeue(out var frame)) return;
            foreach (var (id, x, y, up) in frame) state.AddTouch(id, new Vector2(x, y), up);
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly GameHost Host = new(new GameHostOptions { Headless = true });
        public readonly Fingers Input = new();
        public readonly SwipeDetector Detector;
        public readonly List<SwipeDirection> Swipes = new();

        public Rig(bool onlyAfterRelease = false)
        {
            Host.InputSource = Input;
            using (Host.Enter())
            {
                Detector = new GameObject("Swiper").AddComponent<SwipeDetector>();
                Detector.detectSwipeOnlyAfterRelease = onlyAfterRelease;
                Detector.Swiped += d => Swipes.Add(d.Direction);
            }
            Host.Step();
        }

        public void Play(params (int id, float x, float y, bool up)[][] frames)
        {
            foreach (var f in frames) Input.Frames.Enqueue(f);
            Host.StepFrames(frames.Length);
        }

        public void Dispose() => Host.Dispose();
    }

    private static (int, float, float, bool)[] F(float x, float y, bool up = false) => [(0, x, y, up)];

    [Theory]
    [InlineData(41f, 41f, SwipeDirection.Right)] // a tie between the axes is horizontal
    [InlineData(-41f, 41f, SwipeDirection.Left)]
    [InlineData(10f, 41f, SwipeDirection.Up)]
    [InlineData(10f, -60f, SwipeDirection.Down)]
    [InlineData(40f, 40f, null)] // the threshold itself is not enough
    [InlineData(0f, -40f, null)]
    public void AStrokeIsJudgedByItsLongerAxisOnceItPassesFortyPixels(float dx, float dy, SwipeDirection? expected)
    {
        using var r = new Rig();
        r.Play(F(500, 500), F(500 + dx, 500 + dy), F(500 + dx, 500 + dy, up: true));
        Assert.Equal(expected is { } e ? [e] : Array.Empty<SwipeDirection>(), r.Swipes);
    }

    [Fact]
    public void ASlowStrokeFiresWhenItCrossesTheThresholdAndLiftingAddsNothing()
    {
        using var r = new Rig();
        r.Play(F(500, 500), F(520, 500), F(535, 500));
        Assert.Empty(r.Swipes);
        r.Play(F(545, 500));
        Assert.Equal([SwipeDirection.Right], r.Swipes);
        r.Play(F(545, 700), F(545, 700, up: true));
        Assert.Equal([SwipeDirection.Right], r.Swipes);
    }

    [Fact]
    public void AfterReleaseOnlyTheStartAndTheLiftCount()
    {
        using var r = new Rig(onlyAfterRelease: true);
        // Far to the right while moving, but the finger lifts just above where it started.
        r.Play(F(500, 500), F(700, 500), F(510, 560, up: true));
        Assert.Equal([SwipeDirection.Up], r.Swipes);
    }

    [Fact]
    public void TheFirstFingerToReachDetectionEndsTheFrameForTheOthers()
    {
        using var r = new Rig();
        // The second finger lands in the frame the first one is judged (too short to swipe), so its landing is never seen...
        r.Play([(0, 100, 100, false)],
            [(0, 110, 100, false), (1, 800, 800, false)]);
        Assert.Empty(r.Swipes);
        // ...and its small move is measured from where the first finger started: one long stroke up and to the right.
        r.Play([(0, 110, 100, false), (1, 800, 830, false)]);
        Assert.Equal([SwipeDirection.Up], r.Swipes);
    }
}
