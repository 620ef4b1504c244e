/*
 * Checks how an AnimatorController definition is validated, how the names in it are resolved, and
 * how Animators react to broken or changing definitions. Validate returns the problems as messages
 * and does not throw, whereas a duplicate name throws as soon as it is added. Two of the tests go
 * on to run the controller in an AnimTestRig, to see what a playing Animator makes of it.
 */
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Engine.Tests.Animation;

public class AnimatorControllerTests
{
    [Fact]
    public void Validation_names_each_fault_of_a_definition()
    {
        var c = new AnimatorController("Hands").AddTrigger("Slap").AddBool("Slapping").AddFloat("Pace");
        var idle = c.baseLayer.AddState("Idle");
        var slap = c.baseLayer.AddState("Slap").SpeedFrom("Slapping");
        idle.To(slap).When("Slapp");
        idle.To("Punch").When("Slap");
        idle.To(slap).When("Pace");
        slap.To(idle).WhenNot("Slap");
        // This transition is given neither a condition nor an exit time, which is what the "would
        // fire every frame" message reports.
        c.baseLayer.FromAny(idle);
        var problems = c.Validate();
        Assert.Contains(problems, p => p.Contains("no parameter named 'Slapp'"));
        Assert.Contains(problems, p => p.Contains("no state named 'Punch'"));
        Assert.Contains(problems, p => p.Contains("'Pace' cannot test a Float parameter"));
        Assert.Contains(problems, p => p.Contains("'!Slap' cannot test a Trigger parameter"));
        Assert.Contains(problems, p => p.Contains("would fire every frame"));
        Assert.Contains(problems, p => p.Contains("speed parameter 'Slapping' is not a float"));
        // The exact count shows that the sound parts of the definition add no messages of their
        // own.
        Assert.Equal(6, problems.Count);
    }

    [Fact]
    public void A_sound_definition_has_no_problems_and_names_resolve_late()
    {
        var c = new AnimatorController().AddTrigger("Jump");
        var run = c.baseLayer.AddState("Running");
        // The target is named before a state called Jump exists. The name is looked up later, so
        // states may refer to each other in whatever order they are defined.
        run.To("Jump").When("Jump");
        c.baseLayer.AddState("Jump").To(run).ExitTime(1f).Blend(0.1f);
        Assert.Empty(c.Validate());
        Assert.Same(c.baseLayer["Jump"], run.transitions[0].destinationState);
    }

    [Fact]
    public void The_faults_are_logged_once_per_game_and_a_broken_transition_never_fires()
    {
        var c = new AnimatorController("Broken").AddTrigger("Go");
        var a = c.baseLayer.AddState("A");
        a.To("Nowhere").When("Go");
        using var rig = new AnimTestRig(c);
        // Two animators share the controller, so a message logged per animator would appear twice.
        var second = new GameObject("Second").AddComponent<Animator>();
        second.runtimeAnimatorController = c;
        rig.Animator.SetTrigger("Go");
        rig.Step(2);
        Assert.Equal("A", rig.StateName);
        Assert.Equal(1, rig.Host.Log.Recent.Count(e => e.Message.Contains("Animator controller 'Broken'")));
    }

    [Fact]
    public void Names_must_be_unique_where_the_animator_looks_them_up()
    {
        var c = new AnimatorController().AddBool("Fighting");
        c.baseLayer.AddState("Idle");
        Assert.Throws<ArgumentException>(() => c.AddBool("Fighting"));
        Assert.Throws<ArgumentException>(() => c.baseLayer.AddState("Idle"));
        Assert.Throws<ArgumentException>(() => c.AddLayer(AnimatorController.BaseLayerName));
    }

    [Fact]
    public void Changing_a_controller_in_use_is_picked_up_by_its_animators()
    {
        var c = new AnimatorController();
        c.baseLayer.AddState("Idle");
        using var rig = new AnimTestRig(c);
        rig.Step();
        // The animator has already run a step when the trigger, state and transition are added,
        // and the controller is not assigned to it again. One step then reaches Wave, as the
        // transition has no blend.
        c.AddTrigger("Wave");
        var wave = c.baseLayer.AddState("Wave");
        c.baseLayer["Idle"].To(wave).When("Wave");
        rig.Animator.SetTrigger("Wave");
        rig.Step();
        Assert.Equal("Wave", rig.StateName);
    }
}
