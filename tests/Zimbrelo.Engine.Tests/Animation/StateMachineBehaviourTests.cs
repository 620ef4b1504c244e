/*
 * Pins down when state behaviours are called: enter, update and exit by frame number, activation
 * and deactivation, and their place between a component's Update and LateUpdate. Chain builds an
 * A, B, C machine whose states each carry a RecordingBehaviour from Recorder, all writing into one
 * journal that Calls filters by label. Frame numbers in the expected lines count the rig's steps
 * from 1. Small private behaviours cover throwing, configuring and setting parameters.
 */
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Engine.Tests.Animation;

public class StateMachineBehaviourTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with an empty
    /// journal.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Returns a factory rather than an instance, so each animator can make its own behaviour while
    /// all of them write to the same journal.
    /// </summary>
    private Func<StateMachineBehaviour> Recorder(string label) => () => new RecordingBehaviour(_journal, label);

    /// <summary>A -> B on the trigger "Go" (or a blend of <paramref name="blend"/> s); B -> C as soon as it may (exit time 0); C loops.</summary>
    private AnimatorController Chain(float blend = 0f)
    {
        var c = new AnimatorController().AddTrigger("Go").AddBool("Skip");
        var a = c.baseLayer.AddState("A").Loop().With(Recorder("A"));
        var b = c.baseLayer.AddState("B").With(Recorder("B"));
        var cs = c.baseLayer.AddState("C").Loop().With(Recorder("C"));
        a.To(b).When("Go").Blend(blend);
        // Two To calls make alternatives, not joint conditions. By exit time, a B entered through
        // Go is left one frame later; Skip lets B be left in the same update that entered it
        // through Play.
        b.To(cs).ExitTime(0f);
        b.To(cs).When("Skip");
        return c;
    }

    /// <summary>
    /// The space before the label makes it match as a whole last word. Activation lines end the
    /// same way, so they are dropped by their first word.
    /// </summary>
    private List<string> Calls(string label) => _journal.Where(l => l.EndsWith(" " + label) && !l.StartsWith("activated") && !l.StartsWith("deactivated")).ToList();

    [Fact]
    public void Default_state_sees_enter_on_the_first_frame_then_updates()
    {
        using var rig = new AnimTestRig(Chain());
        rig.Step(3);
        // The frame of entry brings enter alone; updates begin one frame later.
        Assert.Equal(["1 enter A", "2 update A", "3 update A"], Calls("A"));
    }

    [Fact]
    public void A_state_entered_for_one_frame_sees_enter_update_exit_in_order()
    {
        using var rig = new AnimTestRig(Chain());
        rig.Step(2);
        rig.Animator.SetTrigger("Go");
        rig.Step(3);
        Assert.Equal(["3 enter B", "4 update B", "4 exit B"], Calls("B"));
        // A still gets its update on frame 3, the frame in which it is left, and its exit after
        // that.
        Assert.Equal(["1 enter A", "2 update A", "3 update A", "3 exit A"], Calls("A"));
        // The instant switch leaves the old state before the new one starts.
        Assert.True(_journal.IndexOf("4 exit B") < _journal.IndexOf("4 enter C"));
        Assert.Equal("C", rig.StateName);
    }

    [Fact]
    public void A_state_entered_and_left_within_one_update_sees_enter_then_exit()
    {
        using var rig = new AnimTestRig(Chain());
        rig.Step();
        // Set before Play so that the condition already holds when B is entered.
        rig.Animator.SetBool("Skip", true);
        rig.Animator.Play("B");
        rig.Step();
        // No update line: B was entered and left before its first update was due.
        Assert.Equal(["2 enter B", "2 exit B"], Calls("B"));
        Assert.Equal("C", rig.StateName);
    }

    [Fact]
    public void Blended_transition_enters_the_next_state_at_its_start_and_exits_the_old_one_at_its_end()
    {
        using var rig = new AnimTestRig(Chain(blend: 0.1f));
        rig.Step();
        rig.Animator.SetTrigger("Go");
        rig.Step();
        Assert.True(rig.Animator.IsInTransition(0));
        // While the blend runs, the old state remains the current one and the new one is reported
        // as next.
        Assert.Equal("A", rig.StateName);
        Assert.Equal("B", rig.Animator.GetNextAnimatorStateInfo(0).name);
        // The blend began in frame 2, so these six steps reach frame 8, where it ends.
        rig.Step(6);
        Assert.False(rig.Animator.IsInTransition(0));
        // Blend from frame 2 to frame 8 (0.1 s = 6 frames): A updates through it and exits at its end.
        Assert.Equal(["1 enter A", "2 update A", "3 update A", "4 update A", "5 update A", "6 update A", "7 update A", "8 update A", "8 exit A"], Calls("A"));
        Assert.Equal("2 enter B", Calls("B")[0]);
        Assert.Contains("3 update B", Calls("B"));
    }

    [Fact]
    public void Play_of_the_current_state_exits_and_enters_it_again()
    {
        using var rig = new AnimTestRig(Chain());
        rig.Step(2);
        rig.Animator.Play("A");
        rig.Step();
        // Frame 3 holds no update of A: Play leaves the state at once, whereas a transition lets
        // it update first.
        Assert.Equal(["1 enter A", "2 update A", "3 exit A", "3 enter A"], Calls("A"));
    }

    [Fact]
    public void Each_animator_gets_its_own_behaviour_instances()
    {
        var controller = Chain();
        using var rig = new AnimTestRig(controller);
        var other = new GameObject("Other").AddComponent<Animator>();
        other.runtimeAnimatorController = controller;
        rig.Step();
        var mine = rig.Animator.GetBehaviour<RecordingBehaviour>();
        var theirs = other.GetBehaviour<RecordingBehaviour>();
        Assert.NotNull(mine);
        Assert.NotNull(theirs);
        Assert.NotSame(mine, theirs);
        // One behaviour per state of the chain, including B and C, which have not been entered
        // yet.
        Assert.Equal(3, rig.Animator.GetBehaviours<RecordingBehaviour>().Length);
        rig.Animator.Play("A");
        rig.Step();
        // Only this animator replays A, so its count goes to 2 while the other, stepped alongside
        // it, stays at 1.
        Assert.Equal(2, mine!.Enters);
        Assert.Equal(1, theirs!.Enters);
    }

    [Fact]
    public void Configured_behaviours_are_set_up_on_each_copy()
    {
        var c = new AnimatorController();
        // The callback receives the behaviour made for an animator, so the setting reaches each
        // copy and not just a template.
        c.baseLayer.AddState("Idle").With<SettingBehaviour>(b => b.parameter = "Animating");
        using var rig = new AnimTestRig(c);
        Assert.Equal("Animating", rig.Animator.GetBehaviour<SettingBehaviour>()!.parameter);
    }

    private sealed class SettingBehaviour : StateMachineBehaviour
    {
        public string parameter = "";
    }

    [Fact]
    public void Behaviours_are_told_when_the_animator_stops_and_starts_running()
    {
        using var rig = new AnimTestRig(Chain());
        var a = rig.Animator.GetBehaviours<RecordingBehaviour>().Single(b => b.Label == "A");
        // No step has run yet: activation comes with the animator starting to run, not with the
        // first frame.
        Assert.Equal(1, a.Activations);
        rig.Animator.enabled = false;
        Assert.Equal(1, a.Deactivations);
        rig.Animator.enabled = true;
        Assert.Equal(2, a.Activations);
        // An inactive object counts like a disabled component, and each change adds exactly one
        // call.
        rig.Root.SetActive(false);
        Assert.Equal(2, a.Deactivations);
        rig.Root.SetActive(true);
        Assert.Equal(3, a.Activations);
        // Taking the controller away ends the run as well, although component and object stay
        // active.
        rig.Animator.runtimeAnimatorController = null;
        Assert.Equal(3, a.Deactivations);
    }

    [Fact]
    public void A_failing_behaviour_is_logged_and_the_machine_goes_on()
    {
        var journal = new List<string>();
        var c = new AnimatorController().AddTrigger("Go");
        // The throwing behaviour comes first, so the recorder's lines prove that those after it on
        // the same state are still called.
        var a = c.baseLayer.AddState("A").With(() => new ThrowingBehaviour()).With(() => new RecordingBehaviour(journal, "A"));
        var b = c.baseLayer.AddState("B");
        a.To(b).When("Go");
        using var rig = new AnimTestRig(c);
        rig.Step();
        rig.Animator.SetTrigger("Go");
        rig.Step();
        Assert.Equal("B", rig.StateName);
        // Matching "activated" drops the deactivation lines too, since that word contains it.
        Assert.Equal(["1 enter A", "2 update A", "2 exit A"], journal.Where(l => !l.Contains("activated")));
        // Enter fails in frame 1, update and exit in frame 2, which makes at least three logged
        // errors.
        Assert.True(rig.Host.Log.ErrorCount >= 3);
    }

    private sealed class ThrowingBehaviour : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("enter");
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("update");
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("exit");
    }

    [Fact]
    public void Behaviours_read_the_state_info_and_set_parameters_of_their_animator()
    {
        var c = new AnimatorController().AddBool("Late");
        c.baseLayer.AddState("Jump").Length(0.5f).With<LateHalfFlag>();
        using var rig = new AnimTestRig(c);
        // The jump gains 1/30 per frame, so 15 steps reach 0.5, which is not yet greater than 0.5;
        // the 16th, at 0.533, sets the flag.
        rig.Step(15);
        Assert.False(rig.Animator.GetBool("Late"));
        rig.Step();
        Assert.True(rig.Animator.GetBool("Late"));
    }

    private sealed class LateHalfFlag : StateMachineBehaviour
    {
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            if (stateInfo.IsName("Jump") && stateInfo.normalizedTime > 0.5f) animator.SetBool("Late", true);
        }
    }

    [Fact]
    public void State_behaviours_run_after_update_and_before_late_update()
    {
        var order = new List<string>();
        var c = new AnimatorController();
        c.baseLayer.AddState("S").Loop().With(() => new OrderBehaviour(order));
        using var rig = new AnimTestRig(c);
        // Sits on the animator's own object and shares the list, so its entries frame the state
        // calls of the same frame.
        rig.Root.AddComponent(new OrderProbe(order));
        rig.Step(2);
        // Three entries per frame: the first has enter between update and late, the second has the
        // state update there.
        Assert.Equal(["update", "enter", "late", "update", "state update", "late"], order);
    }

    private sealed class OrderBehaviour(List<string> order) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => order.Add("enter");
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => order.Add("state update");
    }

    private sealed class OrderProbe(List<string> order) : Behaviour
    {
        protected internal override void Update() => order.Add("update");
        protected internal override void LateUpdate() => order.Add("late");
    }
}
