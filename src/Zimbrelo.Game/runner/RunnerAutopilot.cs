using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Game.Content.Characters;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game;

/// <summary>
/// Steers the runner on its own, for long unattended runs and demos (<c>--autopilot</c>): each frame it looks at
/// the street's colliders ahead, lane by lane, and changes lane, jumps or slides the way a player would, through
/// the same swipe operations; in the tutorial it makes each swipe the lesson asks for. It never presses a button;
/// menus are left to the player or the script.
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
    // Per lane: distance to the nearest thing in the way, how it can be passed, and distance to the nearest
    // thing that can only be passed by leaving the lane.
    private readonly float[] _near = new float[Lanes];
    private readonly ObstacleKind[] _kind = new ObstacleKind[Lanes];
    private readonly float[] _wall = new float[Lanes];
    private int _laneCooldown;
    private int _actionCooldown;

    /// <summary>Lane changes, jumps and slides asked for so far.</summary>
    public int moves { get; private set; }

    protected override void Awake() => _control = GetComponent<RunningControl>();

    protected override void Update()
    {
        if (_control is not { IsSteering: true } c || Time.deltaTime <= 0f) return;
        if (c.State == GameState.Tutorial)
        {
            FollowTutorial();
            return;
        }
        if (_laneCooldown > 0) _laneCooldown--;
        if (_actionCooldown > 0) _actionCooldown--;
        var speed = MathF.Max(c.currentSpeed, 10f);
        var me = transform.position;
        Scan(me, speed * lookAheadSeconds + 30f, speed);

        var here = c.Lane + 1;
        // Room to cross into a lane: the character takes about a third of a second to get there.
        var enter = speed * 0.35f + 3f;
        var urgent = _wall[here] < speed * 1.1f + 8f;
        if (_laneCooldown == 0 && (urgent || _wall[here] < speed * 2.5f))
        {
            var best = here;
            var bestWall = _wall[here];
            for (var l = 0; l < Lanes; l++)
            {
                if (Math.Abs(l - here) != 1 || _near[l] < enter || !PathClear(me, l, enter)) continue;
                if (_wall[l] > bestWall + (urgent ? 2f : 25f))
                {
                    best = l;
                    bestWall = _wall[l];
                }
            }
            // Two lanes over, through a middle lane clear for the whole crossing.
            if (best == here && urgent && here != 1 && _near[1] >= enter * 1.6f && _wall[2 - here] > bestWall + 2f && _near[2 - here] >= enter * 1.6f
                && PathClear(me, 2 - here, enter * 1.6f))
                best = 1;
            if (best != here)
            {
                Swipe(best < here ? SwipeDirection.Left : SwipeDirection.Right);
                _laneCooldown = 10;
                return;
            }
        }

        if (_actionCooldown > 0) return;
        var clear = _near[here];
        switch (_kind[here])
        {
            case ObstacleKind.Jump when clear < speed * 0.22f + 1.5f:
                Swipe(SwipeDirection.Up);
                _actionCooldown = 30;
                break;
            case ObstacleKind.Slide when clear < speed * 0.25f + 1.5f:
                Swipe(SwipeDirection.Down);
                _actionCooldown = 30;
                break;
        }
    }

    // The tutorial's street is empty: the lesson is played like a player would, each asked-for swipe a moment
    // after its panel comes up.
    private RunningTutorialState _step;
    private int _stepFrames;
    private const int ReadingFrames = 45;

    private void FollowTutorial()
    {
        if (RunningTutorial.Instance is not { } tutorial) return;
        if (tutorial.State != _step)
        {
            _step = tutorial.State;
            _stepFrames = 0;
        }
        if (++_stepFrames != ReadingFrames) return;
        switch (_step)
        {
            case RunningTutorialState.Left: Swipe(SwipeDirection.Left); break;
            case RunningTutorialState.Right: Swipe(SwipeDirection.Right); break;
            case RunningTutorialState.Jump: Swipe(SwipeDirection.Up); break;
            case RunningTutorialState.Slide: Swipe(SwipeDirection.Down); break;
        }
        // A step the swipe did not move on (a jump still in its first half) is asked again after another look.
        _stepFrames = 0;
    }

    private void Swipe(SwipeDirection d)
    {
        moves++;
        _control!.OnSwipe(new SwipeData(Vector2.Zero, Vector2.Zero, d));
    }

    private int _hitCount;

    // Nothing that stops the character stands between it and a lane within the distance the move takes.
    private bool PathClear(Vector3 me, int lane, float within)
    {
        var half = TrovelimRunnerModel.HitboxSize.X / 2f + 0.3f;
        var to = (lane - 1) * RunningControl.LaneWidth;
        float lo = MathF.Min(me.X, to) - half, hi = MathF.Max(me.X, to) + half;
        for (var i = 0; i < _hitCount; i++)
        {
            var col = _hits[i];
            if (col.isTrigger || !IsInTheWay(col.gameObject)) continue;
            var b = col.bounds;
            if (b.max.X < lo || b.min.X > hi) continue;
            if (b.max.Y <= StreetMeasures.JumpableHeight && b.min.Z - me.Z > 1f) continue;
            if (b.min.Y >= StreetMeasures.SlideClearance) continue;
            if (b.max.Z - me.Z < -1f || b.min.Z - me.Z > within) continue;
            return false;
        }
        return true;
    }

    private static bool IsInTheWay(GameObject go) =>
        go.CompareTag(RunningControlChild.ObstacleTag) || go.CompareTag(RunningControlChild.VehicleTag) || go.CompareTag(RunningControlChild.SteppableTag);

    private void Scan(Vector3 me, float look, float speed)
    {
        for (var l = 0; l < Lanes; l++)
        {
            _near[l] = float.PositiveInfinity;
            _wall[l] = float.PositiveInfinity;
            _kind[l] = ObstacleKind.Avoid;
        }
        var from = me.Z - 3f;
        var centre = new Vector3(0f, CheckHeight / 2f, from + look / 2f);
        var n = _hitCount = Physics.OverlapBoxNonAlloc(centre, new Vector3(StreetHalfWidth, CheckHeight / 2f, look / 2f), _hits, Quaternion.Identity);
        var half = TrovelimRunnerModel.HitboxSize.X / 2f + 0.3f;
        for (var i = 0; i < n; i++)
        {
            var col = _hits[i];
            if (col.isTrigger) continue;
            var go = col.gameObject;
            if (!IsInTheWay(go)) continue;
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
                    _kind[l] = kind;
                }
                if (kind == ObstacleKind.Avoid && d < _wall[l]) _wall[l] = d;
            }
        }
    }
}
