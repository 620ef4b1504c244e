using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Game.Content.Characters;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game;

/// <summary>
/// Steers the runner on its own, for long unattended runs and demos (<c>--autopilot</c>): each frame it looks at
/// the street's colliders ahead, lane by lane, and changes lane, jumps or slides the way a player would, through
/// the same swipe operations. It never presses a button; menus are left to the player or the script.
/// </summary>
public sealed class RunnerAutopilot : Behaviour
{
    /// <summary>The host setting that puts an autopilot on the runner's controller.</summary>
    public const string Setting = "autopilot";

    /// <summary>How far ahead, in seconds at the current speed, the street is looked at.</summary>
    public float lookAheadSeconds = 1.6f;

    private const float StreetHalfWidth = 14f;
    private const float CheckHeight = 12f;
    private const int Lanes = 3;

    private RunningControl? _control;
    private readonly Collider[] _hits = new Collider[256];
    // Per lane: distance to the nearest thing in the way, and how it can be passed.
    private readonly float[] _near = new float[Lanes];
    private readonly float[] _nearEnd = new float[Lanes];
    private readonly ObstacleKind[] _kind = new ObstacleKind[Lanes];
    private int _cooldown;

    /// <summary>Lane changes, jumps and slides asked for so far.</summary>
    public int moves { get; private set; }

    protected override void Awake() => _control = GetComponent<RunningControl>();

    protected override void Update()
    {
        if (_control is not { IsSteering: true } c || Time.deltaTime <= 0f) return;
        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }
        var speed = MathF.Max(c.currentSpeed, 10f);
        var look = speed * lookAheadSeconds + 20f;
        var me = transform.position;
        Scan(me, look, speed);

        var lane = c.Lane;
        var here = lane + 1;
        var clear = _near[here];
        if (clear > speed * 0.9f) return;

        // Something is coming in this lane: the freest neighbour that can be reached, else jump or slide.
        var best = here;
        for (var l = 0; l < Lanes; l++)
        {
            if (Math.Abs(l - here) != 1) continue;
            if (_near[l] < 4f) continue; // no room beside the character to move over now
            if (_near[l] > _near[best] + 2f) best = l;
        }
        if (best == here && _near[here] < 4f) best = FarLane(here, speed);
        if (best != here && (_near[best] > clear + 2f || _kind[here] == ObstacleKind.Avoid))
        {
            Swipe(best < here ? SwipeDirection.Left : SwipeDirection.Right);
            _cooldown = 6;
            return;
        }

        switch (_kind[here])
        {
            case ObstacleKind.Jump when clear < speed * 0.22f + 1.5f:
                Swipe(SwipeDirection.Up);
                _cooldown = 30;
                break;
            case ObstacleKind.Slide when clear < speed * 0.25f + 1.5f:
                Swipe(SwipeDirection.Down);
                _cooldown = 30;
                break;
        }
    }

    // Two lanes over, when the one between is clear beside the character.
    private int FarLane(int here, float speed)
    {
        for (var l = 0; l < Lanes; l++)
            if (Math.Abs(l - here) == 2 && _near[1] >= 4f && _near[l] > speed * 0.9f) return 1;
        return here;
    }

    private void Swipe(SwipeDirection d)
    {
        moves++;
        _control!.OnSwipe(new SwipeData(Vector2.Zero, Vector2.Zero, d));
    }

    private void Scan(Vector3 me, float look, float speed)
    {
        for (var l = 0; l < Lanes; l++)
        {
            _near[l] = float.PositiveInfinity;
            _nearEnd[l] = float.PositiveInfinity;
            _kind[l] = ObstacleKind.Avoid;
        }
        var from = me.Z - 3f;
        var centre = new Vector3(0f, CheckHeight / 2f, from + look / 2f);
        var n = Physics.OverlapBoxNonAlloc(centre, new Vector3(StreetHalfWidth, CheckHeight / 2f, look / 2f), _hits, Quaternion.Identity);
        var half = TrovelimRunnerModel.HitboxSize.X / 2f + 0.3f;
        for (var i = 0; i < n; i++)
        {
            var col = _hits[i];
            if (col.isTrigger) continue;
            var go = col.gameObject;
            if (!go.CompareTag(RunningControlChild.ObstacleTag) && !go.CompareTag(RunningControlChild.VehicleTag)
                && !go.CompareTag(RunningControlChild.SteppableTag)) continue;
            var b = col.bounds;
            var kind = b.max.Y <= StreetMeasures.JumpableHeight ? ObstacleKind.Jump
                : b.min.Y >= StreetMeasures.SlideClearance ? ObstacleKind.Slide
                : ObstacleKind.Avoid;
            // A vehicle coming towards the character closes the gap faster than the run alone.
            var closing = 0f;
            if (go.GetComponentInParent<Car>() is { canMove: true, collided: false } car)
            {
                var heading = car.body is not null ? car.body.transform.forward : car.transform.forward;
                closing = -heading.Z * car.speed;
                if (MathF.Abs(heading.X) > 0.2f) kind = ObstacleKind.Avoid;
            }
            var near = b.min.Z - me.Z - 0.7f;
            var far = b.max.Z - me.Z + 0.7f;
            if (far < -0.5f) continue;
            if (closing > 0f)
            {
                // Where it will be when the character gets there.
                var scale = speed / (speed + closing);
                near *= scale;
            }
            for (var l = 0; l < Lanes; l++)
            {
                var x = (l - 1) * RunningControl.LaneWidth;
                if (b.max.X < x - half || b.min.X > x + half) continue;
                var d = MathF.Max(near, 0f);
                if (d < _near[l] || (d == _near[l] && kind == ObstacleKind.Avoid))
                {
                    _near[l] = d;
                    _nearEnd[l] = far;
                    _kind[l] = kind;
                }
            }
        }
    }
}
