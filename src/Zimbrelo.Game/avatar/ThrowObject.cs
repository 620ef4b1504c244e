using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Game;

/// <summary>On the hands' release state: the held orange leaves the hand, forward and a little to the left, under gravity.</summary>
public sealed class ThrowObject : StateMachineBehaviour
{
    public static readonly Vector3 LocalForce = new(-75f, 0f, 500f);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var orange = GameObject.Find("ThrowingObject");
        if (orange?.GetComponent<Rigidbody>() is not { } body)
        {
            if (orange is not null) Debug.LogWarning("ThrowObject: the held orange has no rigid body");
            return;
        }
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.AddRelativeForce(LocalForce, ForceMode.Force);
        body.useGravity = true;
        orange.name = "ThrownObject";
    }
}
