using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>
/// Turns one part of the character (the head) toward the camera in the chosen avatar states, at most 45 degrees
/// away from the pose the animation gave it this frame, component by component as the flags say.
/// </summary>
public sealed class RotateTowardsCamera : Behaviour
{
    public AvatarController.State[] states = [AvatarController.State.AvatarSpawned];
    public bool rotateX = true, rotateY = true, rotateZ = true, rotateW = true;
    public AvatarController? controller;
    public Trovelim? trovelim;

    protected override void Start() => controller ??= GameObject.Find("Controller")?.GetComponent<AvatarController>();

    protected override void LateUpdate()
    {
        if (IsDestroyed(trovelim)) trovelim = GameObject.FindWithTag("TrovelimCharacter")?.GetComponent<Trovelim>();
        if (trovelim is null || trovelim.avoidLookingAtCamera || controller is null || Camera.main is not { } cam) return;
        if (Array.IndexOf(states, controller.currentState) < 0) return;
        var dir = cam.transform.position - transform.position;
        if (dir.LengthSquared() < 1e-8f) return;
        var current = transform.rotation;
        var limited = MathEx.RotateTowards(current, MathEx.LookRotation(Vector3.Normalize(dir), Vector3.UnitY), 45f);
        var q = new Quaternion(
            rotateX ? limited.X : current.X,
            rotateY ? limited.Y : current.Y,
            rotateZ ? limited.Z : current.Z,
            rotateW ? limited.W : current.W);
        // Mixing components of two rotations leaves a quaternion that is no longer unit length; renormalised, so
        // the part never shears or shrinks.
        var length = q.Length();
        transform.rotation = length > 1e-6f ? Quaternion.Normalize(q) : current;
    }
}
