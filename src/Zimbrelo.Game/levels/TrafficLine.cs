/*
 * Drives a vehicle along markers laid on this object's own z axis. The builders append the markers
 * as child objects, Start puts the car on the first one and measures it, and Run schedules the
 * drive, with a coroutine setting started after any delay. From then on Update compares the car
 * with the current waypoint, triggers that waypoint's action and moves the index on. The path must
 * exist before Run, because a call on an empty list uses up the only scheduling.
 */
using System.Collections;
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// The short path of one vehicle: starts it when its block comes near, makes it blink, change lane or turn at
/// the right marker and parks it at the end. Built by <see cref="TrafficBlockGeneric"/>, which calls the path
/// builders before the line's first frame and <see cref="Run"/> once the character is close enough.
/// </summary>
public sealed class TrafficLine : Behaviour
{
    public enum TrafficWaypointType
    {
        FixedPosition = 0,
        ChangeLaneLeft = 1,
        ChangeLaneRight = 2,
        TurnLeft = 3,
        TurnRight = 4,
        EndPosition = 5,
    }

    public struct TrafficWaypoint
    {
        public TrafficWaypointType type;
        public Transform target;

        public TrafficWaypoint(TrafficWaypointType type, Transform target)
        {
            this.type = type;
            this.target = target;
        }
    }

    public List<TrafficWaypoint> waypoints = new();
    public int currentWaypoint;
    public Car? car;
    /// <summary>
    /// Set by the first Run call, whereas started turns true only after the delay; Update does
    /// nothing until then.
    /// </summary>
    public bool scheduledToRun;
    public bool started;
    public float startDelay;
    public TrafficBlockDirection direction;
    public Bounds bounds;
    public float distanceToPlay;
    public float distance;

    protected override void Start()
    {
        if (car is null) return;
        if (waypoints.Count > 0) car.transform.localPosition = waypoints[0].target.localPosition;
        var r = car.GetComponentInChildren<MeshRenderer>();
        // Only the z size is used; without a renderer it stays zero and the car counts as a point.
        if (r is not null) bounds = r.bounds;
    }

    /// <summary>Schedules the line once; a line without waypoints stays parked for good.</summary>
    public void Run()
    {
        if (scheduledToRun) return;
        // Set before the checks, so a line without a path or car is not tried again when
        // TrafficBlockGeneric repeats the call on later frames.
        scheduledToRun = true;
        if (waypoints.Count == 0 || car is null) return;
        car.transform.localPosition = waypoints[0].target.localPosition;
        currentWaypoint = 0;
        StartCoroutine(StartAfterDelay());
    }

    private IEnumerator StartAfterDelay()
    {
        if (startDelay > 0) yield return new WaitForSeconds(startDelay);
        started = true;
    }

    protected override void Update()
    {
        if (!started || car is null) return;
        car.canMove = true;
        if (currentWaypoint >= waypoints.Count) return;
        var w = waypoints[currentWaypoint];
        var h = bounds.size.Z * 0.5f;
        var carZ = car.transform.position.Z;
        var markerZ = w.target.position.Z;
        // Positive once the marker counts as passed. Forward cars drive towards −z and must be
        // half their length beyond it; backward cars drive towards +z and count from half a length
        // before it. With h = 4 and a marker at z 60, forward passes below 56 and backward above
        // 56.
        distance = direction == TrafficBlockDirection.Backward ? carZ + h - markerZ : markerZ - h - carZ;

        // Comes before the distance test, so the car signals during the whole approach to the
        // marker.
        switch (w.type)
        {
            case TrafficWaypointType.ChangeLaneLeft:
            case TrafficWaypointType.TurnLeft:
                car.BlinkLeft();
                break;
            case TrafficWaypointType.ChangeLaneRight:
            case TrafficWaypointType.TurnRight:
                car.BlinkRight();
                break;
        }

        if (distance <= 0) return;
        switch (w.type)
        {
            case TrafficWaypointType.ChangeLaneLeft: car.ChangeLaneLeft(); break;
            case TrafficWaypointType.ChangeLaneRight: car.ChangeLaneRight(); break;
            case TrafficWaypointType.TurnLeft: car.TurnLeft(); break;
            case TrafficWaypointType.TurnRight: car.TurnRight(); break;
            case TrafficWaypointType.EndPosition:
                car.collided = true;
                car.canMove = false;
                break;
        }
        // At most one waypoint is passed per frame, and moving on keeps its manoeuvre from being
        // called again.
        currentWaypoint++;
    }

    public void AddStraightLine(float length)
    {
        Add(TrafficWaypointType.FixedPosition, 0, "First-Fixed");
        Add(TrafficWaypointType.EndPosition, -length, "Last-End");
    }

    public void AddChangeLaneLeft(float length) => AddThree(TrafficWaypointType.ChangeLaneLeft, length, "Mid-ChangeLeft");
    public void AddChangeLaneRight(float length) => AddThree(TrafficWaypointType.ChangeLaneRight, length, "Mid-ChangeRight");
    public void AddTurnLeft(float length) => AddThree(TrafficWaypointType.TurnLeft, length, "Mid-TurnLeft");
    public void AddTurnRight(float length) => AddThree(TrafficWaypointType.TurnRight, length, "Mid-TurnRight");

    // Every manoeuvre path ends 100 units down the line, whatever its length.
    private void AddThree(TrafficWaypointType mid, float length, string midName)
    {
        // Update follows the order added here, not the distances; a length of 30 gives local z 0,
        // −30 and −100.
        Add(TrafficWaypointType.FixedPosition, 0, "First-Fixed");
        Add(mid, -length, midName);
        Add(TrafficWaypointType.EndPosition, -100, "Last-End");
    }

    private void Add(TrafficWaypointType type, float localZ, string markerName)
    {
        var marker = new GameObject(markerName).transform;
        marker.SetParent(transform, false);
        // Negative local z is ahead for both directions, since TrafficBlockGeneric turns a
        // backward line by 180 degrees.
        marker.localPosition = new Vector3(0, 0, localZ);
        waypoints.Add(new TrafficWaypoint(type, marker));
    }
}
