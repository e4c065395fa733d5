/*
 * Checks the flight of the bird hazards and what a restart does to it, using birds built on a
 * HazardStage whose time advances only through Run and World.Tick. Activate starts a flight of
 * three phases lasting 1.35 seconds in all, after which the bird's object is switched off.
 * ResetToStartPositoin undoes that for a bird that was activated, whether it has finished or is
 * still flying. Tolerance, at the end, lets positions reached by stepping frames be compared with
 * exact numbers.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Hazards;

public sealed class BirdFlightTests : IDisposable
{
    private readonly HazardStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Each inner array is the state at the end of a phase. The side of the swoop depends on the
    /// kind and, for the bat, on the sign of x0: starting at 2 it crosses to -2, then goes to 3 and
    /// -3, while a start at -1 mirrors all of it.
    /// </summary>
    public static TheoryData<string, float, float[][]> Flights => new()
    {
        // kind, x0 (y0 = 1); per phase: x, y, scale, rotation
        { "owl", -2f, [[-2f, 3f, 1.5f, 0f], [3f, -6f, 3f, -30f], [-3f, 8f, 6f, 30f]] },
        { "toucan", 2f, [[2f, 3f, 1.5f, 0f], [-3f, -6f, 3f, 30f], [3f, 8f, 6f, -30f]] },
        { "vulture", 0f, [[0f, 3f, 1.5f, 0f], [3f, -6f, 3f, -30f], [-3f, 8f, 6f, 30f]] },
        { "bat", 2f, [[-2f, 1f, 1.5f, 180f], [3f, -6f, 3f, 150f], [-3f, 8f, 6f, 210f]] },
        { "bat", -1f, [[1f, 1f, 1.5f, 180f], [-3f, -6f, 3f, 210f], [3f, 8f, 6f, 150f]] },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_bird_swoops_through_its_three_phases_growing_sixfold_and_vanishes(string kind, float x0, float[][] phases)
    {
        var bird = _stage.Build(HazardStage.Placed(kind, new Vector2(x0, 1f))).GetComponent<Bird>()!;
        _stage.World.Tick();

        bird.Activate();

        Assert.True(bird.isActivated);
        Assert.False(bird.GetComponent<Collider>()!.Enabled);
        Assert.Equal(Bird.ANIMATION_FLY_TRIGGER, bird.animator!.CurrentClip!.Name);
        Assert.Equal([char.ToUpperInvariant(kind[0]) + kind[1..]], _stage.Sounds);
        // Phase lengths in seconds. The loop runs them back to back, so each check falls at the
        // end of its phase, at 0.35, 0.85 and 1.35.
        var durations = new[] { 0.35f, 0.5f, 0.5f };
        for (var i = 0; i < 3; i++)
        {
            _stage.Run(durations[i]);
            var p = phases[i];
            Assert.Equal(new Vector2(p[0], p[1]), bird.Transform.Position, new Tolerance(0.02f));
            Assert.Equal(p[2], bird.Transform.LocalScale.X, 2);
            // Comparing the angle difference with zero treats turns such as 210 and -150 degrees
            // as equal, so the way the rotation is stored does not matter.
            Assert.Equal(0f, MathUtil.DeltaAngle(p[3], bird.Transform.Rotation), 1);
        }

        _stage.World.Tick();
        Assert.False(bird.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_restart_returns_a_flown_bird_to_its_take_off_and_leaves_a_sitting_bird_alone()
    {
        var flown = _stage.Build(HazardStage.Placed("owl", new Vector2(1f, 2f))).GetComponent<Bird>()!;
        var sitting = _stage.Build(HazardStage.Placed("toucan", new Vector2(-1f, 2f))).GetComponent<Bird>()!;
        _stage.World.Tick();
        flown.Activate();
        // Two seconds outlast the flight of 1.35, so this bird has already vanished when it is
        // reset.
        _stage.Run(2f);
        // Moving the sitting bird off its place shows whether the reset touches it. It was never
        // activated, so it must keep this new position.
        sitting.Transform.Position = new Vector2(-1.5f, 2.5f);

        flown.ResetToStartPositoin(true);
        sitting.ResetToStartPositoin(true);

        Assert.False(flown.isActivated);
        Assert.True(flown.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(1f, 2f), flown.Transform.Position);
        Assert.Equal(Vector2.One, flown.Transform.LocalScale);
        Assert.Equal(0f, flown.Transform.Rotation);
        Assert.True(flown.GetComponent<Collider>()!.Enabled);
        Assert.Equal(Bird.ANIMATION_IDLE_TRIGGER, flown.animator!.CurrentClip!.Name);
        Assert.Equal(new Vector2(-1.5f, 2.5f), sitting.Transform.Position);
    }

    [Fact]
    public void A_restart_in_mid_flight_stops_the_flight()
    {
        var bird = _stage.Build(HazardStage.Placed("vulture", new Vector2(1f, 2f))).GetComponent<Bird>()!;
        _stage.World.Tick();
        bird.Activate();
        // Half a second lies inside the second phase, which spans 0.35 to 0.85.
        _stage.Run(0.5f);

        bird.ResetToStartPositoin(true);
        // Together with the first half second this passes the flight's full length, so a flight
        // left running would have moved the bird and switched it off by now.
        _stage.Run(1.5f);

        Assert.Equal(new Vector2(1f, 2f), bird.Transform.Position);
        Assert.True(bird.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bird_without_animations_takes_off_but_stays_where_it_is()
    {
        var bird = _stage.Build(HazardStage.Placed("owl", new Vector2(1f, 2f))).GetComponent<Bird>()!;
        bird.animator = null;
        _stage.World.Tick();

        bird.Activate();
        _stage.Run(2f);

        Assert.True(bird.isActivated);
        Assert.False(bird.GetComponent<Collider>()!.Enabled);
        Assert.Equal(new Vector2(1f, 2f), bird.Transform.Position);
        Assert.True(bird.GameObject.ActiveSelf);
        Assert.Empty(_stage.Sounds);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
public sealed class Tolerance(float epsilon) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= epsilon && MathF.Abs(a.Y - b.Y) <= epsilon;

    /// <summary>
    /// Equality within a tolerance is not transitive: with 0.02, 0 matches 0.015 and 0.015 matches
    /// 0.03, but 0 does not match 0.03. Only a constant gives matching vectors the same hash in
    /// every case.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
