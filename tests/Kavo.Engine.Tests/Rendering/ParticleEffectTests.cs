/*
 * Checks emission, ageing, looping, simulation space and visibility of particle effects. Effect
 * configures each one while its object is inactive and then activates it, so the settings are in
 * place before playback starts. Run advances the host in fixed steps, and the tests compare counts
 * and particle values with ones worked out from the settings. Times are chosen to fall clear of
 * the moments when particles appear or die.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private ParticleEffect Effect(Action<ParticleEffect> setup, int seed = 42)
    {
        var obj = new GameObject("fx");
        // Without this, adding the component would enable it with default settings, before the
        // seed and bursts are set.
        obj.SetActive(false);
        var p = obj.AddComponent<ParticleEffect>();
        p.Seed = seed;
        // Turns continuous emission off, so a test sees only its bursts unless setup sets a rate.
        p.EmissionRate = 0f;
        setup(p);
        obj.SetActive(true);
        return p;
    }

    private void Run(float seconds, float dt = 0.05f)
    {
        // The small margin keeps rounding in the summed time from adding a tick: 0.5 seconds at
        // 0.05 is 10 ticks.
        for (var t = 0f; t < seconds - 1e-4f; t += dt)
        {
            _host.Tick(dt);
        }
    }

    [Fact]
    public void A_burst_emits_its_count_and_every_particle_dies_at_its_lifetime()
    {
        var p = Effect(p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = new FloatRange(0.5f, 1f);
            p.Bursts = [new ParticleBurst(0f, 30)];
        });

        // No tick has run yet: a burst at time 0 is emitted on activation.
        Assert.Equal(30, p.ParticleCount);
        Run(0.45f);
        Assert.Equal(30, p.ParticleCount);
        // At 0.45 the shortest life of 0.5 has not ended; at 1.05 the longest life and the
        // duration of 1 are both over.
        Run(0.6f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsRunning);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        void Setup(ParticleEffect p)
        {
            p.StartSpeed = new FloatRange(1f, 4f);
            p.SpreadAngle = 90f;
            p.Bursts = [new ParticleBurst(0f, 5)];
        }

        var a = Effect(Setup, seed: 7);
        var b = Effect(Setup, seed: 7);
        Run(0.2f);

        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_and_stops_at_max_particles()
    {
        var p = Effect(p =>
        {
            p.EmissionRate = 20f;
            p.StartLifetime = 10f;
            p.MaxParticles = 15;
        });

        Run(0.5f);
        Assert.Equal(10, p.ParticleCount);
        Run(1f);
        // After 1.5 seconds the rate alone would give 30, and none has died in a 10-second life,
        // so the cap of 15 is what holds.
        Assert.Equal(15, p.ParticleCount);
    }

    [Fact]
    public void Looping_repeats_bursts_and_stop_lets_live_particles_finish()
    {
        var p = Effect(p =>
        {
            p.Duration = 0.5f;
            p.StartLifetime = 0.3f;
            p.Bursts = [new ParticleBurst(0.1f, 4)];
        });

        Run(0.15f);
        Assert.Equal(4, p.ParticleCount);
        Run(0.5f);
        // By 0.65 the first burst has died at about 0.4 and the second came at about 0.6. Without
        // looping the count would be 0, and without deaths 8.
        Assert.Equal(4, p.ParticleCount);

        p.Stop();
        // Stopping ends emission only; the effect counts as running until its last particle dies,
        // within 0.3 seconds.
        Assert.True(p.IsRunning);
        Run(0.35f);
        Assert.False(p.IsRunning);
    }

    [Fact]
    public void Stop_with_clear_and_clear_remove_particles_at_once()
    {
        var p = Effect(p => p.Bursts = [new ParticleBurst(0f, 3)]);
        p.Clear();
        Assert.Equal(0, p.ParticleCount);
        // Clearing removes the particles but leaves the effect playing, unlike a stop with clear.
        Assert.True(p.IsPlaying);

        p.Emit(2);
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Particles_fall_shrink_and_change_colour_over_life()
    {
        var p = Effect(p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 1f;
            p.GravityModifier = 1f;
            p.StartSize = 2f;
            p.EndSizeMultiplier = 0f;
            p.StartColor = Color.White;
            p.EndColor = Color.Clear;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });

        Run(0.5f);

        var particle = p.Particles[0];
        Assert.True(particle.Velocity.Y < -4f);
        // Halfway through life the size is midway from 2 to 0, and the alpha midway from 1 to 0.
        Assert.Equal(1f, particle.Size, 3);
        Assert.Equal(0.5f, particle.Color.A, 3);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow()
    {
        var world = Effect(p =>
        {
            p.SimulationSpace = SimulationSpace.World;
            p.StartSpeed = 0f;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        var local = Effect(p =>
        {
            p.StartSpeed = 0f;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });

        world.Transform.Position = new Vector2(5f, 0f);
        local.Transform.Position = new Vector2(5f, 0f);

        // No tick runs between the move and the read, so the difference comes from ToWorld alone:
        // it adds the emitter's position only for local particles.
        Assert.Equal(Vector2.Zero, world.ToWorld(world.Particles[0].Position));
        Assert.Equal(new Vector2(5f, 0f), local.ToWorld(local.Particles[0].Position));
    }

    [Fact]
    public void Play_reaches_child_effects()
    {
        var parent = Effect(p => p.PlayOnCreate = false);
        var childObj = new GameObject("child", parent.Transform);
        var child = childObj.AddComponent<ParticleEffect>();
        child.PlayOnCreate = false;
        // The child is added to an active object, before PlayOnCreate is turned off, so the stop
        // makes sure it starts out not playing.
        child.Stop();

        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Hiding_an_effect_clears_it_and_showing_it_again_replays_from_the_start()
    {
        var p = Effect(p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.Bursts = [new ParticleBurst(0f, 3)];
        });
        Run(0.5f);

        p.GameObject.SetActive(false);
        Assert.Equal((false, 0), (p.IsPlaying, p.ParticleCount));
        Assert.DoesNotContain(p, _host.Rendering.Renderers);

        p.GameObject.SetActive(true);
        // A cycle time of 0 rather than 0.5 shows a restart, not a resume, and the burst is
        // emitted again at once.
        Assert.Equal((true, 3, 0f), (p.IsPlaying, p.ParticleCount, p.CycleTime));
    }
}
