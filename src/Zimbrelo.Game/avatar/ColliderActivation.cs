/*
 * Finds an object by name on state entry and sets its chosen collider's enabled flag to
 * ColliderEnabled. Nothing is restored on exit, so the setting outlasts the state until something
 * else changes it.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Game;

/// <summary>On a state of the hands: switches the named object's sphere or box collider as the state starts.</summary>
public sealed class ColliderActivation : StateMachineBehaviour
{
    public string objectName = "";
    public bool ColliderEnabled;
    public ColliderType colliderType = ColliderType.sphere;
    public GameObject? hand;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // The found object is kept between entries; a destroyed or missing one is searched for
        // again on the next entry.
        if (IsGone(hand)) hand = GameObject.Find(objectName);
        if (hand is null)
        {
            Debug.LogWarning($"ColliderActivation: no object named \"{objectName}\"");
            return;
        }
        switch (colliderType)
        {
            // If the object lacks the chosen collider, no case matches and nothing changes.
            case ColliderType.sphere when hand.GetComponent<SphereCollider>() is { } s:
                s.enabled = ColliderEnabled;
                break;
            case ColliderType.box when hand.GetComponent<BoxCollider>() is { } b:
                b.enabled = ColliderEnabled;
                break;
        }
    }

    private static bool IsGone(GameObject? g) => EngineObject.IsDestroyed(g);
}
