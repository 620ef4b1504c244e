using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>Keeps the main camera behind and above its target, turning with the target's heading; the runner's states pick target, distance and height.</summary>
public sealed class RunnerSmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float rotationDamping = 3f;
    public float heightDamping = 2f;
    public float lookAtHeight;
    public RunningControl? runningControl;

    protected override void Start() => runningControl = FindObjectOfType<RunningControl>();

    // After the runner has moved and the camera has been pulled towards its placement, so the view never lags a frame.
    protected override void LateUpdate()
    {
        if (target is null || IsDestroyed(target)) return;
        var wantedYaw = target.eulerAngles.Y;
        var yaw = LerpAngle(transform.eulerAngles.Y, wantedYaw, rotationDamping * Time.deltaTime);
        var back = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, yaw, 0f)) * distance;
        var p = target.position - back;
        p.Y = target.position.Y + height;
        transform.position = p;
        transform.LookAt(target.position);
    }

    /// <summary>Interpolates between two angles in degrees along the shorter arc.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        var d = MathEx.Repeat(b - a, 360f);
        if (d > 180f) d -= 360f;
        return a + d * MathEx.Clamp01(t);
    }
}
