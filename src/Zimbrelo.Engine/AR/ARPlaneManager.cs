using System.Numerics;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Engine.AR;

/// <summary>
/// Finds level surfaces the way a phone's AR layer does: a surface becomes a plane (an object tagged "Plane")
/// after it has been in view for a moment while the device moves, and its boundary grows while it stays in view.
/// On the desktop the surfaces are the simulated room's, given by the scene; a headless run counts every frame as
/// moving, so the same scene finds the same planes on the same frames. Tests add planes by hand with
/// <see cref="AddPlane"/>. Setting <see cref="requestedDetectionMode"/> to None stops detection and growth.
/// </summary>
public sealed class ARPlaneManager : Behaviour
{
    public PlaneDetectionMode requestedDetectionMode { get; set; } = PlaneDetectionMode.Horizontal;

    /// <summary>The surfaces there are to find.</summary>
    public List<ARSurface> surfaces { get; } = new();

    /// <summary>Seconds a surface must be in view while the device moves before it becomes a plane.</summary>
    public float dwellSeconds { get; set; } = 0.8f;

    /// <summary>Seconds of looking for a plane to grow from its first patch to the whole surface.</summary>
    public float growSeconds { get; set; } = 2.5f;

    /// <summary>Farthest a surface can be seen from, in metres.</summary>
    public float range { get; set; } = 7f;

    /// <summary>Called with each plane as it is made, before its first frame (the scene's drawing of it).</summary>
    public Action<ARPlane>? planeAdded { get; set; }

    /// <summary>Count every frame as moving (headless runs, where no one holds the device).</summary>
    public bool assumeMoving { get; set; }

    private const float FirstPatch = 0.2f;

    private readonly Dictionary<ARSurface, float> _seen = new();
    private readonly List<ARPlane> _planes = new();
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;
    private bool _hasLast;

    public IReadOnlyList<ARPlane> trackables => _planes;

    protected internal override void Awake() => assumeMoving |= (host ?? GameHost.Current).Options.Headless;

    protected internal override void Update()
    {
        _planes.RemoveAll(static p => IsDestroyed(p));
        if (requestedDetectionMode == PlaneDetectionMode.None || Camera.main is not { } cam) return;
        var t = cam.transform;
        var moved = assumeMoving || (_hasLast && (Vector3.DistanceSquared(t.position, _lastPosition) > 1e-8f ||
                                                  MathEx.Angle(t.rotation, _lastRotation) > 0.01f));
        _lastPosition = t.position;
        _lastRotation = t.rotation;
        _hasLast = true;
        if (!moved || (requestedDetectionMode & PlaneDetectionMode.Horizontal) == 0) return;

        var dt = Time.deltaTime;
        foreach (var s in surfaces)
        {
            var plane = Find(s);
            if (!InView(cam, s, out var spot)) continue;
            if (plane is null)
            {
                var seen = _seen.GetValueOrDefault(s) + dt;
                _seen[s] = seen;
                if (seen >= dwellSeconds) Make(s, spot);
            }
            else if (plane.revealed < 1f) plane.Reveal(plane.revealed + dt / growSeconds);
        }
    }

    /// <summary>Makes a plane for <paramref name="s"/> at once, grown to <paramref name="revealed"/> (tests and tools).</summary>
    public ARPlane AddPlane(ARSurface s, float revealed = 1f, Vector2? seed = null)
    {
        var plane = Make(s, seed ?? s.Centre);
        plane.Reveal(revealed);
        return plane;
    }

    private ARPlane? Find(ARSurface s)
    {
        foreach (var p in _planes)
            if (!IsDestroyed(p) && ReferenceEquals(p.surface, s)) return p;
        return null;
    }

    private ARPlane Make(ARSurface s, Vector2 spot)
    {
        var go = new GameObject("ARPlane " + s.name) { tag = ARPlane.Tag };
        go.transform.position = new Vector3(spot.X, s.height, spot.Y);
        var plane = go.AddComponent<ARPlane>();
        plane.surface = s;
        plane.seed = spot;
        plane.Reveal(FirstPatch);
        _planes.Add(plane);
        planeAdded?.Invoke(plane);
        return plane;
    }

    /// <summary>
    /// A surface is in view when the point the camera looks at on its level lies on it, or when a point of it
    /// (its centre) is on screen and in range; <paramref name="spot"/> is where it was seen.
    /// </summary>
    private bool InView(Camera cam, ARSurface s, out Vector2 spot)
    {
        var t = cam.transform;
        var f = t.forward;
        if (f.Y < -0.05f)
        {
            var d = (s.height - t.position.Y) / f.Y;
            if (d > 0 && d < range)
            {
                var p = t.position + f * d;
                spot = new Vector2(p.X, p.Z);
                if (ARPlane.InPolygon(s.outline, spot)) return true;
            }
        }
        var c = s.Centre;
        var world = new Vector3(c.X, s.height, c.Y);
        var v = cam.WorldToViewportPoint(world);
        spot = c;
        return v.Z > 0 && v.Z < range && v.X is > 0.1f and < 0.9f && v.Y is > 0.1f and < 0.9f;
    }
}
