/*
 * Keeps the live particles packed in the first _count slots of a growable array, so spawning
 * appends and dying moves the last one into the gap. Each step the render system calls Simulate,
 * which settles a pending play, ages and moves particles, then lets Advance add new ones through
 * Emit, by rate and by bursts. Play, Pause, Stop and Clear only change flags, timing and the
 * count, which the next Simulate picks up. A system is stepped only once OnEnable or Emit has
 * registered it.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>
/// Emits and moves camera-facing particles. Stepped by the render system after Update on the game clock (so a
/// paused game freezes them) with the cosmetic random generator; the particle store is sized once and reused.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private RenderSystem? _system;
    private Particle[] _particles = [];
    private int _count;
    /// <summary>
    /// Stays true after emission ends until the last particle dies; _emitting alone says whether
    /// new ones appear.
    /// </summary>
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private bool _playOnEnablePending;
    private float _time;
    /// <summary>
    /// Fraction of a particle owed by the steady rate, carried from step to step.
    /// </summary>
    private float _rateCarry;

    public MainModule main { get; private set; } = new();
    public EmissionModule emission { get; private set; } = new();
    public ShapeModule shape { get; private set; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; private set; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; private set; } = new();

    /// <summary>Colour and texture of the particles (main colour and texture); none draws soft round dots.</summary>
    public Material? material { get; set; }

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>Still playing, or particles still out.</summary>
    public bool IsAlive() => IsAlive(true);

    public bool IsAlive(bool withChildren)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren || owner is null) return false;
        return AnyChild(transform, static ps => ps._playing || ps._count > 0);
    }

    public bool isAlive => IsAlive();

    public void Play(bool withChildren = true)
    {
        ForSelfAndChildren(withChildren, static ps =>
        {
            // A paused system only resumes: its clock, particles and emitting flag continue as
            // they were.
            if (ps._paused)
            {
                ps._paused = false;
                return;
            }
            if (!ps._playing) ps._time = 0;
            ps._playing = true;
            ps._emitting = true;
        });
    }

    public void Pause(bool withChildren = true) => ForSelfAndChildren(withChildren, static ps => ps._paused = true);

    /// <summary>Stops emitting; the particles already out live on unless told to clear.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        var clear = stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear;
        // A static lambda cannot capture clear, hence one for each value.
        ForSelfAndChildren(withChildren, clear ? static ps => ps.StopSelf(true) : static ps => ps.StopSelf(false));
    }

    private void StopSelf(bool clear)
    {
        // Stopping before the first step also cancels the play that OnEnable left pending.
        _playOnEnablePending = false;
        _emitting = false;
        _paused = false;
        _rateCarry = 0;
        if (clear) _count = 0;
        // With particles still out, _playing stays true and Simulate clears it when the last one
        // dies.
        if (_count == 0) _playing = false;
    }

    public void Clear(bool withChildren = true) => ForSelfAndChildren(withChildren, static ps => ps._count = 0);

    /// <summary>Emits particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        var rng = (host ?? GameHost.Current).CosmeticRandom;
        EnsureRegistered();
        for (var i = 0; i < count; i++)
        {
            // At the cap the rest of the request is dropped, not queued for later.
            if (_count >= main.maxParticles) return;
            if (_count == _particles.Length) Grow();
            shape.Sample(rng, out var pos, out var dir);
            var speed = main.startSpeed.Evaluate(rng);
            if (main.simulationSpace == ParticleSystemSimulationSpace.World && owner is not null)
            {
                // World particles take the object's transform once, at birth. Normalising the
                // direction keeps the object's scale from changing the start speed.
                var m = transform.localToWorldMatrix;
                pos = Vector3.Transform(pos, m);
                dir = Vector3.Normalize(Vector3.TransformNormal(dir, m));
            }
            ref var p = ref _particles[_count++];
            p.position = pos;
            p.velocity = dir * speed;
            // The floor keeps the lifetime above zero, since normalizedAge divides by it.
            p.startLifetime = Math.Max(1e-4f, main.startLifetime.Evaluate(rng));
            p.startSize = main.startSize.Evaluate(rng);
            p.startColor = main.startColor.Evaluate(rng);
            p.age = 0;
        }
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>World position, size and colour of particle <paramref name="i"/> as it is drawn now.</summary>
    public void GetDrawState(int i, in Matrix4x4 localToWorld, out Vector3 position, out float size, out Color color)
    {
        // The index must be below particleCount; slots beyond it hold leftovers of dead particles.
        ref var p = ref _particles[i];
        var t = p.normalizedAge;
        position = main.simulationSpace == ParticleSystemSimulationSpace.Local ? Vector3.Transform(p.position, localToWorld) : p.position;
        size = p.startSize * sizeOverLifetime.Evaluate(t);
        color = p.startColor * colorOverLifetime.Evaluate(t);
    }

    internal void Simulate(float dt, GameRng rng)
    {
        // Settled before the pause and zero-step checks. Play(false) leaves children out because
        // each child system has its own pending flag.
        if (_playOnEnablePending)
        {
            _playOnEnablePending = false;
            if (main.playOnAwake && !_playing) Play(false);
        }
        if (_paused || dt <= 0) return;
        dt *= main.simulationSpeed;
        var g = MainModule.Gravity * (main.gravityModifier * dt);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.startLifetime)
            {
                // The last live particle fills the gap, and stepping i back makes the loop process
                // it too. Removal is cheap but does not preserve particle order.
                _particles[i--] = _particles[--_count];
                continue;
            }
            // Velocity changes before position, so this step's gravity already affects this step's
            // movement.
            p.velocity += g;
            p.position += p.velocity * dt;
        }
        // Emission comes after the movement loop, so new particles are first aged and moved on the
        // next step.
        if (_emitting) Advance(dt, rng);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Advance(float dt, GameRng rng)
    {
        var duration = Math.Max(1e-3f, main.duration);
        var from = _time;
        var to = _time + dt;
        if (emission.enabled)
        {
            // At a rate of 10 and a step of 0.25 s, 2.5 are due: 2 are emitted and 0.5 is carried,
            // so the next step emits 3.
            _rateCarry += emission.rateOverTime.Evaluate(rng) * dt;
            var n = (int)_rateCarry;
            _rateCarry -= n;
            if (n > 0) Emit(n);
        }
        if (to < duration)
        {
            Bursts(from, to);
            _time = to;
            return;
        }
        // The step reaches the cycle's end. With duration 5, time 4.75 and a step of 0.5, this
        // covers 4.75 up to and including 5; a looping system then sets its time to 0.25 and
        // covers 0 to 0.25.
        Bursts(from, duration + 1e-6f);
        if (!main.loop)
        {
            _time = duration;
            // Only emission ends here; particles already out live on, and Simulate then clears
            // _playing.
            _emitting = false;
            return;
        }
        _time = to - duration;
        Bursts(0, _time);
    }

    /// <summary>Emits every burst due in [from, to) of the cycle.</summary>
    private void Bursts(float from, float to)
    {
        if (!emission.enabled) return;
        var bursts = emission.bursts;
        for (var b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            var cycles = Math.Max(1, burst.cycleCount);
            for (var k = 0; k < cycles; k++)
            {
                // A burst at 1 s with 3 cycles and an interval of 0.5 fires at 1, 1.5 and 2. Times
                // only rise with k, so the first one past the range ends the loop.
                var at = burst.time + k * Math.Max(1e-4f, burst.repeatInterval);
                if (at >= to) break;
                // The start is included and the end excluded, so a burst on the border of two
                // steps fires once.
                if (at >= from) Emit(burst.count);
            }
        }
    }

    private void Grow()
    {
        // Doubles from 16 up to the cap: with maxParticles 1000 the sizes run 16, 32 and so on to
        // 512, then 1000. Emit checks the cap first, so there is room for at least one more.
        var size = Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(1, main.maxParticles));
        Array.Resize(ref _particles, size);
    }

    private void EnsureRegistered()
    {
        if (_system is not null || owner is null) return;
        _system = RenderSystem.Of(host ?? GameHost.Current);
        RenderSystem.Add(_system.particleSystems, this);
    }

    private void ForSelfAndChildren(bool withChildren, Action<ParticleSystem> act)
    {
        // Acts on this system first, then on those at every depth below; another system on the
        // same object is not touched.
        act(this);
        if (withChildren && owner is not null) VisitChildren(transform, act);
    }

    private static void VisitChildren(Transform t, Action<ParticleSystem> act)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var comps = c.gameObject.components;
            for (var j = 0; j < comps.Count; j++)
                if (comps[j] is ParticleSystem ps) act(ps);
            VisitChildren(c, act);
        }
    }

    /// <summary>
    /// Depth-first search that ends at the first system passing the test.
    /// </summary>
    private static bool AnyChild(Transform t, Func<ParticleSystem, bool> test)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var comps = c.gameObject.components;
            for (var j = 0; j < comps.Count; j++)
                if (comps[j] is ParticleSystem ps && test(ps)) return true;
            if (AnyChild(c, test)) return true;
        }
        return false;
    }

    protected internal override void OnEnable()
    {
        // Forgetting the old system forces a fresh registration; Add ignores one already in the
        // list.
        _system = null;
        EnsureRegistered();
        // NOTE: decided at the next step, not here: code that builds a system sets playOnAwake after AddComponent.
        _playOnEnablePending = true;
    }

    protected internal override void OnDisable()
    {
        // Particles, clock and play flags are kept, so enabling again carries on from them.
        _system?.particleSystems.Remove(this);
        _system = null;
    }

    internal override void OnCloned(Dictionary<EngineObject, EngineObject> map)
    {
        // Modules are settings objects: a clone gets its own so changing one system leaves the template alone.
        main = Copy(main);
        emission = Copy(emission);
        // The copied module still refers to the template's burst array; SetBursts replaces it with
        // a clone.
        emission.SetBursts(emission.bursts);
        shape = Copy(shape);
        colorOverLifetime = Copy(colorOverLifetime);
        sizeOverLifetime = Copy(sizeOverLifetime);
        // The clone starts with an empty store of its own, as sharing the array would let two
        // systems overwrite each other's particles.
        _particles = [];
        _count = 0;
        _playing = _emitting = _paused = false;
        _time = 0;
        _system = null;
    }

    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection. The copy is shallow: value
    /// settings are duplicated, references are shared.
    /// </summary>
    private static T Copy<T>(T module) where T : class => (T)typeof(object)
        .GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
        .Invoke(module, null)!;
}
