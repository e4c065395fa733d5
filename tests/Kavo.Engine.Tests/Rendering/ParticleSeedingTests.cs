/*
 * Checks that each unseeded effect draws from its own random stream, which depends on the run seed
 * and the effect's place in the hierarchy but not on how many effects came before it. Play builds
 * a whole run in its own host and returns copies of the particles keyed by path, so runs can be
 * compared after their hosts are gone. Thrust creates one effect and Tick advances the run.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.Rendering;

/// <summary>Effects left unseeded take their numbers from the run's seed, so two runs with one seed draw the same.</summary>
public sealed class ParticleSeedingTests
{
    /// <summary>
    /// At 60 frames a second this is about 0.67 seconds, longer than the longest life of 0.6, so
    /// the first particles have died and later draws are compared too.
    /// </summary>
    private const int Frames = 40;

    [Fact]
    public void Two_runs_with_one_seed_give_identical_particles_and_another_seed_gives_others()
    {
        var first = Play(seed: 11);
        var second = Play(seed: 11);
        var other = Play(seed: 12);

        Assert.Equal(first.Keys, second.Keys);
        foreach (var (name, particles) in first)
        {
            // Two empty arrays would be equal, so this keeps the next check meaningful.
            Assert.NotEmpty(particles);
            Assert.Equal(particles, second[name]);
            Assert.NotEqual(particles, other[name]);
        }
    }

    [Fact]
    public void An_effect_added_before_the_others_shifts_none_of_their_particles()
    {
        var without = Play(seed: 11);
        // Sparks is created before the ship, so a generator shared by all effects, or a seed taken
        // from creation order, would change the three effects compared below.
        var with = Play(seed: 11, before: host => Thrust(host, "Sparks", parent: null));

        Assert.NotEmpty(with["Sparks"]);
        Assert.Equal(without["Ship/LeftFlame"], with["Ship/LeftFlame"]);
        Assert.Equal(without["Ship/RightFlame"], with["Ship/RightFlame"]);
        Assert.Equal(without["Coin"], with["Coin"]);
    }

    [Fact]
    public void Effects_at_the_same_place_in_the_hierarchy_still_draw_different_particles()
    {
        var run = Play(seed: 11, before: host => Thrust(host, "Coin", parent: null));

        // The first coin is the one added before, the second the scene's own: each has its own stream.
        Assert.NotEqual(run["Coin"], run["Coin#2"]);
    }

    [Fact]
    public void A_seed_set_in_code_wins_over_the_run_seed()
    {
        Particle[] Seeded(int runSeed)
        {
            using var host = new EngineHost(new EngineOptions { RandomSeed = runSeed });
            // The seed is set after the component was added to an active object but before the
            // first tick, and must still replace the one from the run.
            var fx = Thrust(host, "Fixed", parent: null, configure: p => p.Seed = 5);
            Tick(host);
            return fx.Particles.ToArray();
        }

        Assert.Equal(Seeded(1), Seeded(2));
    }

    [Fact]
    public void An_engine_without_a_seed_option_takes_the_fixed_default()
    {
        using var host = new EngineHost();
        Assert.Equal(EngineHost.DefaultRandomSeed, host.Random.Seed);
        // Passing null as the seed must give the same particles as naming the default outright.
        Assert.Equal(Play(seed: EngineHost.DefaultRandomSeed)["Coin"], Play(seed: null)["Coin"]);
    }

    /// <summary>A ship with two flames and a coin sparkle, played for <see cref="Frames"/> frames; particles by effect path.</summary>
    private static Dictionary<string, Particle[]> Play(int? seed, Action<EngineHost>? before = null)
    {
        using var host = new EngineHost(new EngineOptions { RandomSeed = seed });
        // Runs before the scene is built, so whatever it adds comes first in creation order.
        before?.Invoke(host);
        // The host is passed explicitly because another host may be alive at the same time, as in
        // the default seed test.
        var ship = new GameObject(host, "Ship");
        Thrust(host, "LeftFlame", ship.Transform);
        Thrust(host, "RightFlame", ship.Transform);
        Thrust(host, "Coin", parent: null, configure: p => p.EmitRadius = 0.5f);
        Tick(host);

        var result = new Dictionary<string, Particle[]>();
        foreach (var fx in host.FindObjectsOfType<ParticleEffect>())
        {
            // Only the direct parent goes into the key, which is enough for a scene two levels
            // deep.
            var name = fx.Transform.Parent is { } parent ? $"{parent.GameObject.Name}/{fx.Name}" : fx.Name;
            // Tells apart two effects on one path; a third would overwrite the second's entry.
            var key = result.ContainsKey(name) ? $"{name}#2" : name;
            // Copied because the host is disposed when this method returns.
            result[key] = fx.Particles.ToArray();
        }

        return result;
    }

    private static ParticleEffect Thrust(EngineHost host, string name, Transform? parent, Action<ParticleEffect>? configure = null)
    {
        var fx = new GameObject(host, name, parent).AddComponent<ParticleEffect>();
        fx.EmissionRate = 60f;
        fx.StartLifetime = new FloatRange(0.3f, 0.6f);
        fx.StartSpeed = new FloatRange(1f, 3f);
        fx.StartSize = new FloatRange(0.1f, 0.3f);
        fx.SpreadAngle = 40f;
        configure?.Invoke(fx);
        return fx;
    }

    private static void Tick(EngineHost host)
    {
        for (var i = 0; i < Frames; i++)
        {
            host.Tick(1f / 60f);
        }
    }
}
