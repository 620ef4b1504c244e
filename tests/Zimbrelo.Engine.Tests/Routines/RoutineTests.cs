/*
 * Checks when coroutines start, resume and end as the host steps frames. Setup supplies a host
 * with a fixed 60 fps clock and a Runner whose routines write down the frame numbers in which they
 * run, so timing is asserted by comparing those numbers. A routine runs up to its first yield
 * inside StartCoroutine, which is why an entry exists before any further step.
 */
using System.Collections;
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Frames belongs to one Runner, so a test that follows two routines separately needs two of
    /// them.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public readonly List<int> Frames = new();
        /// <summary>
        /// Leaves one entry when it starts and a second when the yielded object lets it go on; a
        /// count of 1 therefore means still waiting.
        /// </summary>
        public IEnumerator Wait(object yield)
        {
            Frames.Add(Time.frameCount);
            yield return yield;
            Frames.Add(Time.frameCount);
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Frames.Add(Time.frameCount);
                yield return null;
            }
        }
    }

    /// <summary>
    /// The step at the end brings the frame count to 1 before a test starts anything. The caller
    /// owns the host and must dispose of it.
    /// </summary>
    private static (GameHost, Runner) Setup()
    {
        var host = new GameHost();
        host.FrameClock = new FixedFrameClock(60);
        var r = new GameObject("r").AddComponent<Runner>();
        host.Step();
        return (host, r);
    }

    [Fact]
    public void WaitForSecondsResumesAtTheFirstFramePastTheDelay()
    {
        var (host, r) = Setup();
        // A deconstructed tuple cannot be declared with using, so this second variable disposes of
        // the host at the end of the test.
        using var _ = host;
        var start = host.Clock.time;
        r.StartCoroutine(r.Wait(new WaitForSeconds(0.5f)));
        // The limit of 100 frames keeps a wait that never ends from hanging the test.
        host.StepUntil(() => r.Frames.Count == 2, 100);
        Assert.Equal(2, r.Frames.Count);
        // At 60 fps, 0.5 s is 30 frames: resumes in the frame whose clock reaches the delay, not before.
        Assert.Equal(30, r.Frames[1] - r.Frames[0]);
        Assert.True(host.Clock.time - start >= 0.5f - 1e-4f);
    }

    [Fact]
    public void AZeroWaitNeverResumesInItsOwnFrame()
    {
        var (host, r) = Setup();
        using var _ = host;
        r.StartCoroutine(r.Wait(new WaitForSeconds(0f)));
        Assert.Single(r.Frames);
        host.Step();
        // The first entry is frame 1, reached in Setup; the zero wait resumes in frame 2, one step
        // later.
        Assert.Equal([1, 2], r.Frames);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameClockWaitsButNotRealtimeOnes()
    {
        var (host, r) = Setup();
        using var _ = host;
        var real = new GameObject("real").AddComponent<Runner>();
        host.Clock.timeScale = 0;
        r.StartCoroutine(r.Wait(new WaitForSeconds(0.1f)));
        real.StartCoroutine(real.Wait(new WaitForSecondsRealtime(0.1f)));
        // These 120 frames are two seconds of unscaled time, far beyond the 0.1 s that the
        // realtime wait needs.
        host.StepFrames(120);
        Assert.Single(r.Frames);
        Assert.Equal(2, real.Frames.Count);
        host.Clock.timeScale = 1;
        // The game clock starts counting only now: 0.1 s is six frames at 60 fps, and the seventh
        // leaves room for rounding.
        host.StepFrames(7);
        Assert.Equal(2, r.Frames.Count);
    }

    [Fact]
    public void RoutinesEndWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        var (host, r) = Setup();
        using var _ = host;
        r.StartCoroutine(r.Forever());
        host.StepFrames(3);
        var before = r.Frames.Count;
        r.gameObject.SetActive(false);
        host.StepFrames(3);
        // Switching the object on again must not revive the routine, so the count stays where it
        // was.
        r.gameObject.SetActive(true);
        host.StepFrames(3);
        Assert.Equal(before, r.Frames.Count);

        var c = r.StartCoroutine(r.Forever());
        EngineObject.Destroy(r.gameObject);
        host.StepFrames(3);
        Assert.True(c.isDone);
        // The routine stopped by deactivation must have left the host's list too, not only the one
        // ended by Destroy.
        Assert.Equal(0, host.Routines.count);
    }

    [Fact]
    public void DisablingTheBehaviourAloneKeepsItsRoutinesRunning()
    {
        var (host, r) = Setup();
        using var _ = host;
        r.StartCoroutine(r.Forever());
        r.enabled = false;
        host.StepFrames(2);
        // One entry comes from the start and one from each of the two frames.
        Assert.Equal(3, r.Frames.Count);
    }

    [Fact]
    public void NestedRoutinesWaitUntilAndOperationsResumeTheirCaller()
    {
        var (host, r) = Setup();
        using var _ = host;
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitUntil(() => flag);
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            // The two ways of nesting: yielding the enumerator itself here, and yielding the
            // handle of a started coroutine further down.
            yield return Inner();
            log.Add("after inner");
            yield return r.StartCoroutine(Inner());
            log.Add("after started");
        }
        r.StartCoroutine(Outer());
        // Inner has already run to its wait without a step, because starting Outer runs straight
        // into it.
        Assert.Equal(["inner"], log);
        host.StepFrames(3);
        flag = true;
        // The flag stays true, so the second Inner meets a condition that already holds and
        // finishes within these frames as well.
        host.StepFrames(3);
        Assert.Equal(["inner", "inner done", "after inner", "inner", "inner done", "after started"], log);
    }

    [Fact]
    public void StopCoroutineEndsOnlyThatRoutine()
    {
        var (host, r) = Setup();
        using var _ = host;
        var a = r.StartCoroutine(r.Forever());
        var b = r.StartCoroutine(r.Forever());
        r.StopCoroutine(a);
        host.Step();
        Assert.True(a.isDone);
        Assert.False(b.isDone);
        r.StopAllCoroutines();
        // No step lies between the call and this check: stopping takes effect at once.
        Assert.True(b.isDone);
    }
}
