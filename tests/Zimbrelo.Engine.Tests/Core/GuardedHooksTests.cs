/*
 * Makes one hook at a time throw while a host runs ten frames, then looks at the log and at call
 * counters. Faulty is a host system that throws from its physics or animation step, and Counter is
 * a behaviour that counts its calls and can throw from FixedUpdate.
 */
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Core;

/// <summary>A fault in the physics step, the animation update or a FixedUpdate is logged and the frame goes on.</summary>
public class GuardedHooksTests
{
    private sealed class Faulty : IHostSystem
    {
        public bool fixedStep, animation;
        public void FixedStep(float dt) { if (fixedStep) throw new InvalidOperationException("step fault"); }
        public void AnimationUpdate(float dt) { if (animation) throw new InvalidOperationException("animation fault"); }
    }

    private sealed class Counter : Behaviour
    {
        public bool throwInFixed;
        public int updates, lates, fixeds;
        protected internal override void FixedUpdate()
        {
            // Counted before the throw, so a failing call is still counted.
            fixeds++;
            if (throwInFixed) throw new InvalidOperationException("fixed fault");
        }
        protected internal override void Update() => updates++;
        protected internal override void LateUpdate() => lates++;
    }

    [Theory]
    [InlineData("step")]
    [InlineData("animation")]
    [InlineData("fixed")]
    public void AFaultIsLoggedAndTheRestOfTheFrameStillRuns(string where)
    {
        using var host = new GameHost();
        var faulty = host.GetSystem(static _ => new Faulty());
        // The case name picks the one hook that throws and also begins the message looked for in
        // the log.
        faulty.fixedStep = where == "step";
        faulty.animation = where == "animation";
        Counter counter;
        Counter other;
        using (host.Enter())
        {
            counter = new GameObject("A").AddComponent<Counter>();
            counter.throwInFixed = where == "fixed";
            other = new GameObject("B").AddComponent<Counter>();
        }

        host.StepFrames(10);

        Assert.Contains(host.Log.Recent, l => l.Message.Contains(where + " fault"));
        Assert.True(counter.updates >= 9 && counter.lates >= 9, "Update and LateUpdate went on");
        // B never throws itself, so in the "fixed" case this shows that A's fault did not stop the
        // other behaviours.
        Assert.True(other.fixeds > 0, "the other behaviour's FixedUpdate still ran");
    }
}
