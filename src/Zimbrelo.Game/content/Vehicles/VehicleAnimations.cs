using System.Numerics;
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Game.Content.Vehicles;

/// <summary>
/// The body motions behind a vehicle's manoeuvres. A lane change slides the body one lane (8 units) to the
/// driver's side with a small steer; a turn swings the body round by 90°, and the vehicle, which drives along
/// its body's heading, follows the curve.
/// </summary>
internal static class VehicleAnimations
{
    public const string Body = "Body";
    public const float LaneWidth = 8f;

    private static readonly Lazy<AnimatorController> Shared = new(Build);

    /// <summary>One controller serves every vehicle: the clips only key the child named "Body".</summary>
    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Vehicle")
            .AddTrigger("ChangeLaneLeft").AddTrigger("ChangeLaneRight").AddTrigger("TurnLeft").AddTrigger("TurnRight");
        var layer = c.baseLayer;
        var drive = layer.AddState("Drive").Length(1f).Loop();
        layer.StartIn(drive);
        Add(layer, "ChangeLaneLeft", LaneChange("ChangeLaneLeft", -1));
        Add(layer, "ChangeLaneRight", LaneChange("ChangeLaneRight", 1));
        Add(layer, "TurnLeft", Turn("TurnLeft", -1));
        Add(layer, "TurnRight", Turn("TurnRight", 1));
        return c;
    }

    private static void Add(AnimatorControllerLayer layer, string name, AnimationClip clip)
    {
        var s = layer.AddState(name, clip);
        layer.FromAny(s).When(name);
    }

    // The driver's left is the body's −x; a positive yaw steers towards +x.
    private static AnimationClip LaneChange(string name, int side) => new AnimationClip(name, 1.2f)
        .AddPosition(Body,
            (0f, Vector3.Zero, KeyInterpolation.Ease),
            (1.2f, new Vector3(side * LaneWidth, 0, 0), KeyInterpolation.Ease))
        .AddEulerRotation(Body,
            (0f, Vector3.Zero),
            (0.35f, new Vector3(0, side * 9f, 0)),
            (0.85f, new Vector3(0, side * 6f, 0)),
            (1.2f, Vector3.Zero));

    private static AnimationClip Turn(string name, int side) => new AnimationClip(name, 1.6f)
        .AddEulerRotation(Body,
            (0f, Vector3.Zero, KeyInterpolation.Ease),
            (1.6f, new Vector3(0, side * 90f, 0), KeyInterpolation.Ease));
}
