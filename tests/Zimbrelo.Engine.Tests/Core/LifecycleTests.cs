/*
 * Pins down when the host calls behaviours, systems and the renderer, and in which order.
 * Recorder, PhaseSystem and JournalRenderer write a line to one shared Journal for each call they
 * get, so a test steps the host and compares the lines with the expected sequence. The other tests
 * cover objects created in the middle of a frame, inactive parents, delayed destruction and a
 * behaviour that throws.
 */
using System.Collections;
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
        public void Add(string s) => Lines.Add(s);
    }

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// J and Id must be set in the object initializer, before AddComponent, because Awake runs
        /// inside that call on an active object and already writes to the journal.
        /// </summary>
        public Journal J = null!;
        public string Id = "";
        public Action<Recorder>? OnUpdate;
        protected internal override void Awake() => J.Add($"{Id}.Awake");
        protected internal override void OnEnable() => J.Add($"{Id}.OnEnable");
        protected internal override void Start()
        {
            J.Add($"{Id}.Start");
            // Both coroutines yield before they log. Routine therefore first shows up in the next
            // frame, after Update, while EndOfFrame already logs after rendering in this one.
            StartCoroutine(Routine());
            StartCoroutine(EndOfFrame());
        }
        protected internal override void FixedUpdate() => J.Add($"{Id}.FixedUpdate");
        protected internal override void Update()
        {
            J.Add($"{Id}.Update");
            // Comes after the journal line, so a hook that throws or creates objects still leaves
            // this Update on record before its own effects.
            OnUpdate?.Invoke(this);
        }
        protected internal override void LateUpdate() => J.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => J.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => J.Add($"{Id}.OnDestroy");

        private IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                J.Add($"{Id}.routine");
            }
        }

        private IEnumerator EndOfFrame()
        {
            while (true)
            {
                yield return new WaitForEndOfFrame();
                J.Add($"{Id}.endOfFrame");
            }
        }
    }

    private sealed class PhaseSystem(Journal j) : IHostSystem
    {
        public void EarlyUpdate() => j.Add("sys.Early");
        public void FixedStep(float dt) => j.Add("sys.Fixed");
        public void AnimationUpdate(float dt) => j.Add("sys.Animation");
        public void LateFrame() => j.Add("sys.Late");
        public void EndOfFrame() => j.Add("sys.EndOfFrame");
    }

    private sealed class JournalRenderer(Journal j) : IRenderer
    {
        public void Render(GameHost host) => j.Add("render");
    }

    [Fact]
    public void OneFrameRunsEveryCallbackInTheEngineOrder()
    {
        var j = new Journal();
        // 50 fps makes exactly one fixed step per frame.
        using var host = new GameHost();
        host.FrameClock = new FixedFrameClock(50);
        host.Renderer = new JournalRenderer(j);
        // The factory builds the system, and asking for it is enough for the host to call its
        // phases, as the sys lines below show.
        host.GetSystem(_ => new PhaseSystem(j));
        var go = new GameObject("a");
        var r = go.AddComponent(new Recorder { J = j, Id = "A" });
        Assert.Equal(["A.Awake", "A.OnEnable"], j.Lines);

        // Start belongs to the first frame and not to AddComponent, and it comes even before the
        // systems' early phase.
        host.Step();
        Assert.Equal(
            ["A.Awake", "A.OnEnable", "A.Start", "sys.Early", "A.FixedUpdate", "sys.Fixed", "A.Update",
             "sys.Animation", "A.LateUpdate", "sys.Late", "render", "A.endOfFrame", "sys.EndOfFrame"],
            j.Lines);

        j.Lines.Clear();
        // Destroy only marks the object. The coming frame still runs in full for it, and OnDisable
        // and OnDestroy follow after the end-of-frame phase.
        EngineObject.Destroy(go);
        host.Step();
        Assert.Equal(
            ["sys.Early", "A.FixedUpdate", "sys.Fixed", "A.Update", "A.routine", "sys.Animation", "A.LateUpdate",
             "sys.Late", "render", "A.endOfFrame", "sys.EndOfFrame", "A.OnDisable", "A.OnDestroy"],
            j.Lines);
        Assert.True(EngineObject.IsDestroyed(go));
        Assert.True(EngineObject.IsDestroyed(r));
    }

    [Fact]
    public void AnObjectCreatedDuringUpdateAwakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        var j = new Journal();
        using var host = new GameHost();
        var spawned = false;
        new GameObject("a").AddComponent(new Recorder
        {
            J = j,
            Id = "A",
            OnUpdate = _ =>
            {
                // Without this guard A would create another B in each Update, and the second
                // frame's journal would hold the lines of several.
                if (spawned) return;
                spawned = true;
                new GameObject("b").AddComponent(new Recorder { J = j, Id = "B" });
            },
        });
        host.Step();
        // B wakes inside A's Update but gets no Start, Update or LateUpdate in this frame; those
        // wait for the next one.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "B.Awake", "B.OnEnable", "A.LateUpdate", "A.endOfFrame"], j.Lines);
        j.Lines.Clear();
        host.Step();
        var bStart = j.Lines.IndexOf("B.Start");
        var bUpdate = j.Lines.IndexOf("B.Update");
        // IndexOf gives -1 for a missing line, so the first test proves that B started, and the
        // comparison then also proves that an Update was logged after it.
        Assert.True(bStart >= 0 && bStart < bUpdate, string.Join(",", j.Lines));
        Assert.DoesNotContain("B.LateUpdate", j.Lines.Take(bStart));
    }

    [Fact]
    public void InactiveObjectsAwakeOnlyWhenActivatedAndDisableWithTheirParent()
    {
        var j = new Journal();
        using var host = new GameHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        // The child itself is switched on, but its parent is not, so it counts as inactive in the
        // hierarchy and adding the component wakes nothing.
        child.AddComponent(new Recorder { J = j, Id = "C" });
        Assert.Empty(j.Lines);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], j.Lines);
        parent.SetActive(false);
        Assert.Equal("C.OnDisable", j.Lines[^1]);
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        using var host = new GameHost();
        var go = new GameObject("x");
        EngineObject.Destroy(go, 0.5f);
        // The two counts bracket the half second. At 60 frames a second, 29 frames make 0.483 s
        // and 31 make 0.517 s, so the test doesn't depend on rounding in frame 30.
        host.StepFrames(29);
        Assert.False(EngineObject.IsDestroyed(go));
        host.StepFrames(2);
        Assert.True(EngineObject.IsDestroyed(go));
    }

    [Fact]
    public void AnExceptionInOneBehaviourIsLoggedAndTheOthersStillRun()
    {
        var j = new Journal();
        using var host = new GameHost();
        // The failing object is created first, so an exception that ended the update loop would
        // keep Good from its turn.
        new GameObject("bad").AddComponent(new Recorder { J = j, Id = "Bad", OnUpdate = _ => throw new InvalidOperationException("boom") });
        new GameObject("good").AddComponent(new Recorder { J = j, Id = "Good" });
        host.Step();
        Assert.Contains("Good.Update", j.Lines);
        Assert.Equal(1, host.Log.ErrorCount);
        Assert.True(host.Log.Contains("boom"));
    }
}
