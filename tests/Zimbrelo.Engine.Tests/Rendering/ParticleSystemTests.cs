/*
 * Checks when a ParticleSystem emits, ages, draws and stops its particles as the host steps
 * frames. Dust supplies a system that emits nothing by itself, and each test then switches on just
 * the burst, rate or fade it is about. Expected counts follow from frame numbers at 60 steps a
 * second.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.Particles;

namespace Zimbrelo.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Motionless, one-shot and with a zero emission rate, so particles appear only through what a
    /// test adds.
    /// </summary>
    private static ParticleSystem Dust(GameHost host)
    {
        var ps = new GameObject("Dust").AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 1;
        ps.main.startLifetime = 0.5f;
        ps.main.startSpeed = 0;
        ps.emission.rateOverTime = 0;
        return ps;
    }

    [Fact]
    public void ABurstEmitsItsCountAtItsTimeAndTheParticlesDieAtTheEndOfTheirLife()
    {
        using var host = new GameHost();
        var ps = Dust(host);
        ps.emission.SetBursts(new ParticleBurst(0.1f, 40));
        host.Step();
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        Assert.True(ps.isPlaying);
        host.StepFrames(3);                             // 0.05 s: not yet
        Assert.Equal(0, ps.particleCount);
        // Eight frames make about 0.133 s, past the burst time of 0.1 s.
        host.StepFrames(5);
        Assert.Equal(40, ps.particleCount);
        // Now 41 frames, about 0.68 s: particles born near 0.1 s with a life of 0.5 s are gone by
        // about 0.6 s.
        host.StepFrames(33);                            // lived 0.5 s
        Assert.Equal(0, ps.particleCount);
        // At 71 frames, about 1.18 s, the duration of 1 s is over as well.
        host.StepFrames(30);                            // a one-shot system ends after its duration
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void PlayOnAwakeStartsAtTheNextStepSoBuildersCanSwitchItOff()
    {
        using var host = new GameHost();
        var on = new GameObject("On").AddComponent<ParticleSystem>();
        var off = new GameObject("Off").AddComponent<ParticleSystem>();
        off.main.playOnAwake = false;
        host.Step();
        Assert.True(on.isPlaying);
        Assert.False(off.isPlaying);
    }

    [Fact]
    public void GravityPullsDownAndColourFadesOverLife()
    {
        using var host = new GameHost();
        var ps = Dust(host);
        // A life of two seconds puts the particle at its halfway point after 60 frames, hence an
        // alpha near 0.5 below.
        ps.main.startLifetime = 2;
        ps.main.gravityModifier = 1;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.end = new Color(1, 1, 1, 0);
        ps.Emit(1);
        host.StepFrames(60);
        var p = new Particle[1];
        Assert.Equal(1, ps.GetParticles(p));
        Assert.InRange(p[0].position.Y, -6f, -3f);      // about g t² / 2 after a second
        ps.GetDrawState(0, Matrix4x4.Identity, out _, out _, out var color);
        Assert.InRange(color.a, 0.4f, 0.6f);
    }

    [Fact]
    public void StopEndsEmissionButLetsLiveParticlesFinishUnlessCleared()
    {
        using var host = new GameHost();
        var ps = Dust(host);
        ps.main.loop = true;
        ps.emission.rateOverTime = 60;
        ps.Play();
        host.StepFrames(20);
        var n = ps.particleCount;
        // Twenty frames at 60 particles a second give about 20. None has died yet, as a life of
        // 0.5 s lasts 30 frames.
        Assert.InRange(n, 15, 25);
        ps.Stop();
        Assert.False(ps.isEmitting);
        host.Step();
        // With emission ended the count may fall but not grow.
        Assert.True(ps.particleCount <= n && ps.particleCount > 0);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }
}
