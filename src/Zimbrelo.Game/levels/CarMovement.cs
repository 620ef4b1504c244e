using System.Collections;
using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// Moves a vehicle placed in a scenario block so that it reaches its target just when the character reaches
/// the target's z: the gap closes evenly over the character's remaining time.
/// </summary>
public sealed class CarMovement : Behaviour
{
    public Transform? car;
    public Transform? target;
    public float playerTimeToGetToTarget;
    public IStreetRunner? control;
    public Vector3 startCarPosition;

    protected override void Start()
    {
        if (car is not null) startCarPosition = car.position;
        RunnerStates.Find(ref control);
    }

    protected override void Update()
    {
        if (car is null || target is null || RunnerStates.Find(ref control) is not { } c) return;
        if (c.currentSpeed == 0) return;
        var t = (target.position.Z - c.transform.position.Z) / c.currentSpeed;
        playerTimeToGetToTarget = t;
        if (t < 5f && t > 0f)
            car.position = Vector3.Lerp(car.position, target.position, Math.Clamp(Time.deltaTime / t, 0f, 1f));
    }

    /// <summary>The same approach as one linear move from the car's starting position over the character's time.</summary>
    public void MoveCar()
    {
        if (car is null || target is null) return;
        StartCoroutine(Tween(startCarPosition, target.position, Math.Max(playerTimeToGetToTarget, 0f)));
    }

    private IEnumerator Tween(Vector3 from, Vector3 to, float seconds)
    {
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            elapsed += Time.deltaTime;
            car!.position = Vector3.Lerp(from, to, Math.Clamp(elapsed / seconds, 0f, 1f));
            yield return null;
        }
        car!.position = to;
    }
}
