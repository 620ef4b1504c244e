using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Game;

/// <summary>Marks the "Stumble" state; the fall itself needs no sound of its own, the crash has played one.</summary>
public sealed class StumbleAnimatorState : StateMachineBehaviour
{
}
