/*
 * Sets up a running host for the physics tests and supplies small behaviours that drive or observe
 * bodies in it. Creating the fixture builds the host on a fixed frame clock and enters its scope;
 * tests then lay out objects, step frames and read the results. The recorder turns callbacks into
 * a list that can be queried afterwards, and the mover drives a body from inside the fixed step.
 * Dispose the fixture at the end of each test, so that the scope is left and the host released.
 */
using System.Numerics;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Engine.Tests.Physics;

/// <summary>A headless host with helpers to lay out boxes and spheres; one fixed step per frame unless told otherwise.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public readonly GameHost Host;
    private readonly IDisposable _scope;

    public PhysicsFixture(double fps = 50)
    {
        // At the default 50 frames per second a step lasts 0.02 s, the figure from which the tests
        // work out their expected velocities and distances.
        Host = new GameHost(new GameHostOptions()) { FrameClock = new FixedFrameClock(fps) };
        _scope = Host.Enter();
    }

    public PhysicsWorld World => Host.GetSystem(h => new PhysicsWorld(h));

    public enum Body { None, Dynamic, Kinematic }

    public GameObject Box(string name, Vector3 position, Vector3 size, Body body = Body.None, float yawDegrees = 0, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (yawDegrees != 0) go.transform.rotation = MathEx.Euler(new Vector3(0, yawDegrees, 0));
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        AddBody(go, body);
        return go;
    }

    public GameObject Sphere(string name, Vector3 position, float radius, Body body = Body.None, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        AddBody(go, body);
        return go;
    }

    private static void AddBody(GameObject go, Body body)
    {
        // Without a Rigidbody the object is just a collider, which is how tests make walls and
        // ground.
        if (body == Body.None) return;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = body == Body.Kinematic;
    }

    public void Frames(int n) => Host.StepFrames(n);

    public void Dispose()
    {
        // The scope is left first, while the host it was entered on still exists.
        _scope.Dispose();
        Host.Dispose();
    }
}

/// <summary>Writes down every physics callback its object receives, copying the contacts (the world reuses them).</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<Record> Records = new();

    public readonly record struct Record(string Kind, string Other, int Frame, ContactPoint[] Contacts, Vector3 RelativeVelocity);

    private void Add(string kind, Collision c) => Records.Add(new Record(kind, c.collider.name, Time.frameCount, c.contacts.ToArray(), c.relativeVelocity));
    /// <summary>
    /// A trigger callback brings only the other collider, so the record gets no contacts and a zero
    /// velocity.
    /// </summary>
    private void Add(string kind, Collider c) => Records.Add(new Record(kind, c.name, Time.frameCount, [], default));

    protected internal override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision);
    protected internal override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision);
    protected internal override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision);
    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);

    public IEnumerable<string> Kinds => Records.Select(r => r.Kind);
    /// <summary>
    /// Throws when no callback of that kind was recorded, which fails the test at that point.
    /// </summary>
    public Record First(string kind) => Records.First(r => r.Kind == kind);
}

/// <summary>Moves a kinematic body by a fixed offset in each fixed step (as the runner's character is driven).</summary>
internal sealed class FixedMover : Behaviour
{
    public Vector3 Step;
    public Vector3[]? Path;
    private int _index;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        // A path wins over Step: each fixed step uses up one entry, and after the last one the
        // body is given no further moves.
        if (Path is not null)
        {
            if (_index < Path.Length) rb.MovePosition(Path[_index++]);
            return;
        }
        rb.MovePosition(rb.position + Step);
    }
}
