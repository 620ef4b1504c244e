using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Game.Levels;

/// <summary>On a vehicle's collider: a vehicle that runs into another vehicle or an obstacle stops where it is.</summary>
public sealed class CarCollider : Behaviour
{
    public Car? car;

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.gameObject);

    protected override void OnTriggerEnter(Collider other) => Touch(other.gameObject);

    private void Touch(GameObject other)
    {
        if (car is null) return;
        if (other.CompareTag("Vehicle") || other.CompareTag("Obstacle") || other.CompareTag("SteppableObstacle"))
            car.collided = true;
    }
}
