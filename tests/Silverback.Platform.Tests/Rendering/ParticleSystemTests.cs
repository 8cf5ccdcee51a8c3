/*
 * Checks the particle component inside a test world: bursts, continuous emission, lifetimes,
 * motion, repeatability and registration for rendering. Every test gets its emitter from one
 * helper that silences it, so particles appear only when a test calls Emit or starts playback.
 * Time moves only through StepFrames, and the expected counts rest on 60 frames making one second.
 */
using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup callback runs last, so a test can override the zero emission rate. The emitter
    /// sits at height 1, which lets tests tell its position from the world origin.
    /// </summary>
    private static ParticleSystem Emitter(World world, Action<ParticleSystem>? setup = null)
    {
        GameObject go = world.CreateObject("Emitter");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.Stop();
        ps.EmissionRate = 0f;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void A_systems_first_bursts_fill_the_pool_it_was_given_when_it_woke_without_allocating()
    {
        using World world = TestWorld.Create();
        // Three fresh systems, so each measured window is some system's very first emission.
        ParticleSystem[] systems = [Emitter(world), Emitter(world), Emitter(world)];
        int next = 0;
        // Each run of the delegate uses up one system, so the measurement can call it three times
        // at most.
        long allocated = Silverback.Testing.AllocationMeter.Quietest(() => systems[next++].Emit(600));
        Assert.Equal(0, allocated);
        Assert.Equal(600, systems[0].ParticleCount);
    }

    [Fact]
    public void BurstsAreCappedAndParticlesDieAtTheEndOfTheirLives()
    {
        using World world = TestWorld.Create();
        ParticleSystem ps = Emitter(world, p =>
        {
            p.MaxParticles = 20;
            p.StartLifetimeMin = p.StartLifetimeMax = 0.5f;
        });

        ps.Emit(30);
        // The burst of 30 is cut to the 20 free slots, not refused.
        Assert.Equal(20, ps.ParticleCount);
        // 20 frames are about 0.33 s of a 0.5 s life. The 12 further frames below bring it to
        // about 0.53 s, just past the end.
        world.StepFrames(20);
        Assert.Equal(20, ps.ParticleCount);
        world.StepFrames(12);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void PlayingEmitsAtTheRateAndStopLetsParticlesFinish()
    {
        using World world = TestWorld.Create();
        ParticleSystem ps = Emitter(world, p =>
        {
            p.EmissionRate = 30f;
            p.StartLifetimeMin = p.StartLifetimeMax = 10f;
        });

        ps.Play();
        world.StepFrames(60);
        // 30 per second for one second gives 30; the margin of one allows for rounding in the
        // emission timer.
        Assert.InRange(ps.ParticleCount, 29, 31);
        ps.Stop();
        world.StepFrames(30);
        Assert.InRange(ps.ParticleCount, 29, 31);
        // Stopping ends new emission only. The system still counts as emitting while particles are
        // alive, and their life of 10 s far exceeds the frames stepped.
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void EmitParametersPlaceAndOrientParticles()
    {
        using World world = TestWorld.Create();
        ParticleSystem ps = Emitter(world);
        var e = new EmitParams { Position = new Vector3(4f, 0.01f, 2f), Rotation3D = new Vector3(90f, 0f, 0f), StartSize = 0.7f };
        // The order matters: this particle lands at index 0 and the plain one that follows at
        // index 1.
        ps.Emit(e, 1);
        ps.Emit(1);

        Particle print = ps.Particles[0];
        Assert.Equal(new Vector3(4f, 0.01f, 2f), print.Position);
        // Giving a rotation marks the particle as oriented; the plain one below stays unmarked and
        // starts at the emitter.
        Assert.True(print.Oriented);
        Assert.Equal(new Vector3(90f, 0f, 0f), print.Rotation);
        Assert.Equal(0.7f, print.Size);
        Assert.False(ps.Particles[1].Oriented);
        Assert.Equal(new Vector3(0f, 1f, 0f), ps.Particles[1].Position);
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        using World world = TestWorld.Create();
        ParticleSystem ps = Emitter(world, p =>
        {
            p.GravityModifier = 1f;
            // No start speed, so any change in height is due to gravity.
            p.StartSpeedMin = p.StartSpeedMax = 0f;
            p.StartLifetimeMin = p.StartLifetimeMax = 5f;
        });
        ps.Emit(1);
        world.StepFrames(60);
        // Semi-implicit Euler over one second: a little more than g/2.
        Assert.InRange(ps.Particles[0].Position.Y, 1f - 5.1f, 1f - 4.8f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        // Each run has a fresh world with the same seed, so the random sequence starts over.
        // Positions are copied out before the world is disposed.
        Vector3[] Run()
        {
            using World world = TestWorld.Create(seed: 77);
            ParticleSystem ps = Emitter(world, p => p.ConeAngle = 60f);
            ps.Emit(5);
            world.StepFrames(10);
            return [.. ps.Particles.ToArray().Select(p => p.Position)];
        }

        Vector3[] a = Run();
        Assert.Equal(a, Run());
        // Guards against a trivial pass in which all particles share one position.
        Assert.Equal(5, a.Distinct().Count());
    }

    [Fact]
    public void ParticlesEmittedInsideTheConeStayWithinItsAngle()
    {
        using World world = TestWorld.Create();
        ParticleSystem ps = Emitter(world, p =>
        {
            p.ConeAngle = 30f;
            p.StartSpeedMin = p.StartSpeedMax = 2f;
        });
        ps.Emit(200);
        foreach (Particle p in ps.Particles)
        {
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN, hence the clamp.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, 30.01f);
        }
    }

    [Fact]
    public void DisabledSystemsLeaveTheRegistryAndStopSimulating()
    {
        using World world = TestWorld.Create();
        ParticleSystem ps = Emitter(world, p => p.StartLifetimeMin = p.StartLifetimeMax = 0.1f);
        ParticleSystem other = Emitter(world);
        RenderRegistry registry = world.GetSystem<RenderRegistry>();
        Assert.Equal(2, registry.ParticleSystems.Count);

        ps.Emit(3);
        ps.GameObject.SetActive(false);
        Assert.Equal(1, registry.ParticleSystems.Count);
        // The remaining system moves to index 0, so the registry keeps no gap.
        Assert.Same(other, registry.ParticleSystems[0]);
        world.StepFrames(30);
        // 30 frames are five times the 0.1 s life, so the particles survive only because their
        // time stands still while inactive. They age again once the object is active.
        Assert.Equal(3, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        world.StepFrames(30);
        Assert.Equal(0, ps.ParticleCount);
    }
}
