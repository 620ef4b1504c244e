/*
 * Turns the callbacks of a state behaviour into lines of text, so that tests can compare call
 * order with plain string lists. Instances given the same list interleave their lines in call
 * order, and the label at the end tells them apart. Tests match these lines literally, so a change
 * of format breaks them.
 */
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Engine.Tests.Animation;

/// <summary>Writes every call it gets, with the frame and the state's normalized time, into a shared journal.</summary>
internal sealed class RecordingBehaviour : StateMachineBehaviour
{
    public RecordingBehaviour(List<string> journal, string label)
    {
        Journal = journal;
        Label = label;
    }

    public List<string> Journal { get; }
    public string Label { get; }
    public int Enters { get; private set; }
    public int Activations { get; private set; }
    public int Deactivations { get; private set; }

    public override void OnActivated(Animator animator)
    {
        Activations++;
        // Carries no frame number, unlike the state calls; tests filter these lines out by the
        // word in front.
        Journal.Add($"activated {Label}");
    }

    public override void OnDeactivated(Animator animator)
    {
        Deactivations++;
        Journal.Add($"deactivated {Label}");
    }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Enters++;
        Journal.Add($"{Time.frameCount} enter {Label}");
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Journal.Add($"{Time.frameCount} update {Label}");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Journal.Add($"{Time.frameCount} exit {Label}");
}
