/*
 * Checks particle systems by stepping the test host in fixed slices of time and counting what is
 * left. The tests cover which systems the drawing registry lists, ageing of particles set by code,
 * the end of a burst that does not loop, and collisions. Emission is set to zero where a test
 * places its own particles, so the counts depend on those alone. Heard, a small component on the
 * wall, records the collision callbacks.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class ParticleTests
{
    [Fact]
    public void The_registry_drawing_reads_holds_exactly_the_enabled_systems_on_active_objects()
    {
        using var host = new TestHost();
        var shown = new SceneObject("shown").AddComponent<ParticleSystem>();
        var disabled = new SceneObject("disabled").AddComponent<ParticleSystem>();
        var hidden = new SceneObject("hidden").AddComponent<ParticleSystem>();
        var destroyed = new SceneObject("destroyed").AddComponent<ParticleSystem>();
        disabled.Enabled = false;
        hidden.SceneObject.SetActive(false);
        // Destroy takes effect at the end of the frame, so the step is needed before the registry
        // is read.
        EngineObject.Destroy(destroyed.SceneObject);
        host.Step();
        Assert.Equal(new[] { shown }, ParticleRegistry.All);

        hidden.SceneObject.SetActive(true);
        disabled.Enabled = true;
        shown.Enabled = false;
        // Compared as sets, since the order in which systems come back into the registry does not
        // matter here.
        Assert.Equal(new[] { disabled, hidden }.ToHashSet(), ParticleRegistry.All.ToHashSet());
    }

    [Fact]
    public void Particles_set_by_code_age_and_die()
    {
        using var host = new TestHost();
        var ps = new SceneObject("sparkle").AddComponent<ParticleSystem>();
        ps.EmissionRate = 0;
        var particles = new[]
        {
            new Particle { Position = Vector3.One, StartLifetime = 1, RemainingLifetime = 0.25f, Size = 0.1f, Color = new Color32(255, 255, 255, 128) },
            new Particle { StartLifetime = 1, RemainingLifetime = 0f }, // dead: left out
            new Particle { StartLifetime = 1, RemainingLifetime = 1f, Rotation = 90 },
        };
        ps.SetParticles(particles, 3);
        Assert.Equal(2, ps.ParticleCount);
        // Three steps make 0.3 s: the particle with 0.25 s left dies, and the one with 1 s moves
        // up to index 0, recognised by its rotation of 90.
        host.Step(3, 0.1f);
        Assert.Equal(1, ps.ParticleCount);
        Assert.Equal(90f, ps.Particles[0].Rotation);
        Assert.True(ps.IsRunning);
    }

    [Fact]
    public void A_burst_that_does_not_loop_ends_when_its_last_particle_dies()
    {
        using var host = new TestHost();
        var o = new SceneObject("flash");
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 1f;
        ps.EmissionRate = 10f;
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        ps.StartLifetimeMin = ps.StartLifetimeMax = 0.5f;
        Assert.False(ps.IsPlaying);
        ps.Play();
        host.Step(1, 0.1f);
        // Five from the burst at time 0 plus 10 per second × 0.1 s = 1 emitted.
        Assert.Equal(6, ps.ParticleCount);
        host.Step(9, 0.1f);
        // After 1 s the burst is long dead, and 0.5 s of emission leaves about 5; the range allows
        // for rounding at the step edges. Emission time is over, but living particles keep the
        // system playing.
        Assert.InRange(ps.ParticleCount, 4, 6);
        Assert.True(ps.IsPlaying);
        // Another 0.6 s outlasts the 0.5 s lifetime of the youngest particle, and with it gone the
        // system stops by itself.
        host.Step(6, 0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void Colliding_particles_stop_at_colliders_and_report_where()
    {
        using var host = new TestHost();
        // Centred at z = 2 and 1 thick, the wall has its near face at z = 1.5.
        var wall = new SceneObject("face") { LocalPosition = new Vector3(0, 0, 2) };
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        var heard = wall.AddComponent<Heard>();
        var ps = new SceneObject("shower").AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Point;
        ps.EmissionRate = 0;
        ps.CollisionEnabled = true;
        // At 30 units per second one 0.1 s step covers 3 units, past the far face at 2.5. A check
        // of the end position alone would miss the wall, so the path itself has to be tested.
        ps.SetParticles(new[] { new Particle { Velocity = new Vector3(0, 0, 30), StartLifetime = 5, RemainingLifetime = 5, Size = 1 } }, 1);

        host.Step(1, 0.1f);
        var events = new List<ParticleCollisionEvent>();
        Assert.Equal(1, ps.GetCollisionEvents(wall, events));
        Assert.Equal(1.5f, events[0].Intersection.Z, 3);
        Assert.Equal(1, ps.GetSafeCollisionEventSize());
        Assert.Equal(new[] { "shower" }, heard.Others);
        // The particle rests just short of the face with no velocity left, so it cannot pass
        // through on a later step.
        Assert.True(ps.Particles[0].Position.Z < 1.5f);
        Assert.Equal(Vector3.Zero, ps.Particles[0].Velocity);
    }

    private sealed class Heard : Component, IParticleCollisionHandler
    {
        public readonly List<string> Others = new();

        /// <summary>
        /// Receives the particle system's object, not the wall it sits on, hence the expected name
        /// "shower".
        /// </summary>
        public void HandleParticleCollision(SceneObject other) => Others.Add(other.Name);
    }
}
