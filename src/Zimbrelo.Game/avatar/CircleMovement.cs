/*
 * Advances an angle each frame and places the element at that angle around its starting local
 * position.
 */
using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>Moves a canvas element around a circle about where it started.</summary>
public sealed class CircleMovement : Behaviour
{
    public float RotateSpeed = 5f;
    public float Radius = 20f;
    private Vector2 _centre;
    private float _angle;

    protected override void Start() => _centre = new Vector2(transform.localPosition.X, transform.localPosition.Y);

    protected override void Update()
    {
        // Angle 0 gives (0, +Radius), and 5 radians per second makes a turn in about 1.26 s.
        _angle += RotateSpeed * Time.deltaTime;
        transform.localPosition = new Vector3(_centre.X + MathF.Sin(_angle) * Radius, _centre.Y + MathF.Cos(_angle) * Radius, 0);
    }
}
