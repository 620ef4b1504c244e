using System.Numerics;

namespace Zimbrelo.Engine.AR;

/// <summary>
/// The desktop's stand-in for holding the phone in the room: W/A/S/D or the arrows walk, a right-button drag or
/// the gamepad's right stick looks around; the device stays at eye height and inside <see cref="bounds"/>.
/// It moves the object it sits on (the AR camera).
/// </summary>
public sealed class SimulatedDeviceMotion : Behaviour
{
    public float walkSpeed { get; set; } = 1.2f;
    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float dragDegrees { get; set; } = 0.25f;
    /// <summary>Degrees per second at full stick.</summary>
    public float stickDegrees { get; set; } = 90f;
    public Bounds bounds { get; set; } = new(Vector3.Zero, new Vector3(100f, 100f, 100f));

    private float _yaw, _pitch;
    private Vector2 _lastMouse;
    private bool _dragging;

    protected internal override void Start()
    {
        var e = MathEx.ToEuler(transform.rotation);
        _yaw = e.Y;
        _pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButton(1))
        {
            if (_dragging)
            {
                var d = mouse - _lastMouse;
                _yaw += d.X * dragDegrees;
                // Screen y grows upwards: dragging up looks up.
                _pitch -= d.Y * dragDegrees;
            }
            _dragging = true;
        }
        else _dragging = false;
        _lastMouse = mouse;
        var stick = Input.rightStick;
        _yaw += stick.X * stickDegrees * dt;
        _pitch -= stick.Y * stickDegrees * dt;
        _pitch = Math.Clamp(_pitch, -60f, 75f);
        transform.rotation = MathEx.Euler(_pitch, _yaw, 0f);

        var walk = Vector2.Zero;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) walk.Y += 1;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) walk.Y -= 1;
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow)) walk.X += 1;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow)) walk.X -= 1;
        walk += Input.leftStick;
        if (walk == Vector2.Zero) return;
        if (walk.LengthSquared() > 1f) walk = Vector2.Normalize(walk);
        var (sin, cos) = MathF.SinCos(_yaw * MathF.PI / 180f);
        var forward = new Vector3(sin, 0, cos);
        var right = new Vector3(cos, 0, -sin);
        var p = transform.position + (forward * walk.Y + right * walk.X) * (walkSpeed * dt);
        transform.position = Vector3.Clamp(p, bounds.min, bounds.max);
    }
}
