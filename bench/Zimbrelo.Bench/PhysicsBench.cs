using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Bench;

/// <summary>
/// One fixed physics step on a long street: 2,000 static boxes (road slabs, kerbs and props every few units along +z)
/// and 50 moving bodies: 30 crates sliding and resting on the road, 20 kinematic vehicles driven along it.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private GameHost _host = null!;
    private IDisposable _scope = null!;
    private PhysicsWorld _world = null!;
    private readonly List<Rigidbody> _crates = new();
    private readonly List<Rigidbody> _vehicles = new();
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new GameHostOptions());
        _scope = _host.Enter();
        _world = _host.GetSystem(h => new PhysicsWorld(h));
        var rng = new Random(7);
        for (var i = 0; i < 500; i++)
        {
            var z = i * 4f;
            Static(new Vector3(0, -0.5f, z), new Vector3(24, 1, 4));          // road slab
            Static(new Vector3(-12.5f, 0.25f, z), new Vector3(1, 0.5f, 4));   // kerbs
            Static(new Vector3(12.5f, 0.25f, z), new Vector3(1, 0.5f, 4));
            Static(new Vector3(rng.Next(-1, 2) * 8, 0.5f, z + 2), new Vector3(1.5f, 1, 1)); // obstacle
        }
        for (var i = 0; i < 30; i++)
        {
            var go = Box(new Vector3(rng.Next(-1, 2) * 8 + 3, 0.5f, 20 + i * 60), Vector3.One);
            var rb = go.AddComponent<Rigidbody>();
            _crates.Add(rb);
        }
        for (var i = 0; i < 20; i++)
        {
            var go = Box(new Vector3(rng.Next(-1, 2) * 8, 0.76f, 40 + i * 95), new Vector3(2, 1.5f, 4));
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            _vehicles.Add(rb);
        }
        // Settle: crates land, pairs and buffers reach their steady sizes.
        for (var i = 0; i < 200; i++) StepOnce();
    }

    private static void Static(Vector3 p, Vector3 size) => Box(p, size);

    private static GameObject Box(Vector3 p, Vector3 size)
    {
        var go = new GameObject("Box");
        go.transform.position = p;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Benchmark]
    public void FixedStep() => StepOnce();

    private void StepOnce()
    {
        _step++;
        // Crates are kept sliding along the street; vehicles drive towards -z and wrap around.
        var sign = (_step / 100 & 1) == 0 ? 1f : -1f;
        for (var i = 0; i < _crates.Count; i++)
        {
            var v = _crates[i].velocity;
            _crates[i].velocity = new Vector3(v.X, v.Y, 4f * sign);
        }
        for (var i = 0; i < _vehicles.Count; i++)
        {
            var rb = _vehicles[i];
            var p = rb.position;
            p.Z = p.Z < 0 ? 1990 : p.Z - 0.3f;
            rb.MovePosition(p);
        }
        _world.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope.Dispose();
        _host.Dispose();
    }
}
