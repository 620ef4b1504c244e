using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Bench;

/// <summary>
/// One fixed physics step of four jointed dolls (seven bodies and six joints each, cones on) tumbling on a floor,
/// kicked now and then so they never come to rest (<see cref="FixedStep"/>): the joints' part of the step, which
/// should allocate nothing. Beside it, the same dolls left lying in a heap: awake (<see cref="HeapAwake"/>) and with a
/// sleep threshold, asleep (<see cref="HeapAsleep"/>).
/// </summary>
[MemoryDiagnoser]
public class RagdollBench
{
    private GameHost _host = null!;
    private IDisposable _scope = null!;
    private PhysicsWorld _world = null!;
    private readonly List<Rigidbody> _heads = new();
    private readonly List<Rigidbody> _bodies = new();
    private int _step;

    [GlobalSetup(Target = nameof(FixedStep))]
    public void Setup()
    {
        Build(0f);
        for (var i = 0; i < 200; i++) StepOnce();
    }

    // The same dolls left lying where they fell, without and with a sleep threshold: what a resting heap costs.
    [GlobalSetup(Target = nameof(HeapAwake))]
    public void SetupHeapAwake() => SetupHeap(0f);

    [GlobalSetup(Target = nameof(HeapAsleep))]
    public void SetupHeapAsleep() => SetupHeap(0.05f);

    private void SetupHeap(float sleepThreshold)
    {
        Build(sleepThreshold);
        // Tipped over onto their backs, so they come to lie in a heap instead of standing.
        foreach (var rb in _bodies)
            if (rb.transform.parent is null) rb.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.4f);
        var steps = 0;
        for (; steps < 300 || (sleepThreshold > 0 && steps < 3000 && !_bodies.All(static b => b.IsSleeping())); steps++) _world.Step(0.02f);
        Console.WriteLine($"// {_bodies.Count(static b => b.IsSleeping())} of {_bodies.Count} bodies asleep after {steps} steps");
    }

    private void Build(float sleepThreshold)
    {
        _host = new GameHost(new GameHostOptions());
        _scope = _host.Enter();
        _world = _host.GetSystem(h => new PhysicsWorld(h));
        new GameObject("Floor").AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        for (var d = 0; d < 4; d++) Doll(new Vector3(d * 1.5f - 2f, 1f, 0));
        foreach (var rb in _bodies) rb.sleepThreshold = sleepThreshold;
    }

    private void Doll(Vector3 at)
    {
        var pelvis = Part("Pelvis", null, at, new Vector3(0.17f, 0.1f, 0.11f));
        var torso = Part("Torso", pelvis, new Vector3(0, 0.05f, 0), new Vector3(0.19f, 0.17f, 0.12f));
        _heads.Add(Part("Head", torso, new Vector3(0, 0.17f, 0), new Vector3(0.18f, 0.18f, 0.18f)));
        Part("ArmL", torso, new Vector3(-0.12f, 0.15f, 0), new Vector3(0.05f, -0.17f, 0.05f));
        Part("ArmR", torso, new Vector3(0.12f, 0.15f, 0), new Vector3(0.05f, -0.17f, 0.05f));
        Part("LegL", pelvis, new Vector3(-0.05f, -0.05f, 0), new Vector3(0.065f, -0.19f, 0.065f));
        Part("LegR", pelvis, new Vector3(0.05f, -0.05f, 0), new Vector3(0.065f, -0.19f, 0.065f));
    }

    // A bone pivoting at its joint, its shape hanging off it (a negative height hangs it down).
    private Rigidbody Part(string name, Rigidbody? parent, Vector3 pivot, Vector3 size)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pivot;
        var centre = new Vector3(0, parent is null ? 0 : size.Y / 2, 0);
        var box = go.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = new Vector3(size.X, MathF.Abs(size.Y), size.Z);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.2f;
        rb.centerOfMass = centre;
        _bodies.Add(rb);
        rb.inertia = 0.2f * size.LengthSquared() / 12f;
        if (parent is null) return rb;
        var joint = go.AddComponent<CharacterJoint>();
        joint.connectedBody = parent;
        joint.angularLimit = 60f;
        return rb;
    }

    [Benchmark]
    public void FixedStep() => StepOnce();

    [Benchmark]
    public void HeapAwake() => _world.Step(0.02f);

    [Benchmark]
    public void HeapAsleep() => _world.Step(0.02f);

    private void StepOnce()
    {
        _step++;
        if (_step % 50 == 0)
            for (var i = 0; i < _heads.Count; i++) _heads[i].AddForce(new Vector3(0.5f, 3f, 0.3f), ForceMode.VelocityChange);
        _world.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope.Dispose();
        _host.Dispose();
    }
}
