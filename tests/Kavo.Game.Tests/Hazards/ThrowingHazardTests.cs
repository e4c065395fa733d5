/*
 * Checks when the bear and the guillotine act, where their moving parts go and what they sound
 * like. Run and Tick move game time, which carries stones and gates along, while Clock.Advance
 * moves the wall clock, against which the interval between two actions is measured, so a test has
 * to move both before a second action starts. Open windows hold either hazard back, and so does a
 * place off screen for the bear. xUnit builds a new instance for each case, so stage, clock and
 * sound list start afresh.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Hazards;

/// <summary>The bear and the guillotine, which act by themselves on the wall clock while on screen.</summary>
public sealed class ThrowingHazardTests : IDisposable
{
    private readonly HazardStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The bear's height grows with the stone number, 0.4 for stone 2, so a landing has to be
    /// judged relative to where the stones start.
    /// </summary>
    public static TheoryData<int, float, float> StoneCases()
    {
        var data = new TheoryData<int, float, float>();
        foreach (var stone in new[] { 1, 2, 3 })
        {
            foreach (var x in new[] { 2f, 2.3f, 1.7f })
            {
                data.Add(stone, x, 0.2f * stone);
            }
        }

        return data;
    }

    /// <summary>
    /// With a throw height of 3 each third is 1 high, so stone 2 must land between 1 and 2 above
    /// the start. The landing x is -8 for bears at 1.7, 2 and 2.3 alike, which makes throwX a place
    /// in the world and not an offset from the bear.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoneCases))]
    public void Each_stone_lands_at_throwX_within_its_third_of_the_throw_height(int stone, float bearX, float bearY)
    {
        // The stone under test flies fastest, so it is seen landed before the throw ends and the stones go home.
        var speeds = new[] { 1f, 1f, 1f };
        speeds[stone - 1] = 0.5f;
        // A window keeps the bear from throwing by itself, so only the release below moves the stones.
        _stage.WindowsOpen = 1;
        var bear = Bear(new Vector2(bearX, bearY), ("throwHeight", 3f), ("stoneSpeed1", speeds[0]), ("stoneSpeed2", speeds[1]), ("stoneSpeed3", speeds[2]));
        _stage.World.Tick();
        var y0 = bear.flyingStones!.Transform.Position.Y;

        // GeneratingStone is called past the bear's own check, so the flag for a running throw is
        // raised by hand; the end of the throw must lower it.
        bear.hasAnimation = true;
        bear.GeneratingStone();
        // Twelve frames make 0.6 s: the tested stone needs 0.5 s and is down, the others need 1 s
        // and still fly.
        _stage.Run(0.6f);

        var landed = new[] { bear.stone1, bear.stone2, bear.stone3 }[stone - 1]!.Position;
        Assert.Equal(-8f, landed.X, 3);
        Assert.InRange(landed.Y - y0, stone - 1 - 1e-4f, stone + 1e-4f);
        Assert.True(bear.hasAnimation);

        _stage.Run(0.6f);
        Assert.False(bear.hasAnimation);
        Assert.Equal(bear.flyingStones.Transform.Position, bear.stone3!.Position);
        Assert.Contains(HazardSounds.HittingStone, _stage.Sounds);
    }

    /// <summary>
    /// Each round starts a throw with one frame, gives it 2 s of game time to finish, then moves
    /// the clock 1.01 s, just past the interval of 1 s, so that the next round's first frame throws
    /// again.
    /// </summary>
    [Fact]
    public void A_bear_growls_on_its_first_fourth_and_seventh_throw()
    {
        var bear = Bear(new Vector2(2f, 0f), ("growl", "Lion"), ("interval", 1f));
        var growlsAt = new List<int>();
        for (var throwNo = 1; throwNo <= 7; throwNo++)
        {
            var before = _stage.Sounds.Count(s => s == "Lion");
            _stage.Run(0.05f);
            Assert.True(bear.hasAnimation, $"throw {throwNo} did not start");
            if (_stage.Sounds.Count(s => s == "Lion") > before)
            {
                growlsAt.Add(throwNo);
            }

            _stage.Run(2f);
            Assert.False(bear.hasAnimation);
            _stage.Clock.Advance(TimeSpan.FromSeconds(1.01));
        }

        Assert.Equal([1, 4, 7], growlsAt);
    }

    [Fact]
    public void A_bear_behind_a_window_or_off_screen_waits_and_throws_on_the_first_frame_it_is_seen()
    {
        _stage.WindowsOpen = 1;
        var bear = Bear(new Vector2(2f, 0f));
        _stage.Run(1f);
        Assert.False(bear.hasAnimation);

        _stage.WindowsOpen = 0;
        bear.Transform.Position = new Vector2(2f, 40f);
        _stage.Run(0.05f);
        Assert.False(bear.hasAnimation);

        bear.Transform.Position = new Vector2(2f, 0f);
        _stage.Run(0.05f);
        Assert.True(bear.hasAnimation);
        Assert.Equal(_stage.Clock.Now, bear.lastAnimationTime);
        Assert.Equal(["Bear"], _stage.Sounds);
    }

    /// <summary>
    /// Stone 3 flies for 3 s and the interval is 1.4 s, so each condition can hold the throw back
    /// alone. After the clock moves 1.5 s the stone is still up; 1.6 s more play brings the total
    /// past 3 s, and the new throw takes the later clock time.
    /// </summary>
    [Fact]
    public void The_next_throw_waits_for_the_interval_on_the_wall_clock_and_for_the_stones_to_land()
    {
        var bear = Bear(new Vector2(2f, 0f), ("interval", 1.4f), ("stoneSpeed3", 3f));
        _stage.World.Tick();
        var first = bear.lastAnimationTime;

        // Game time alone does not run the interval out.
        _stage.Run(1.8f);
        Assert.Equal(first, bear.lastAnimationTime);

        // The interval is over but the slowest stone is still in the air.
        _stage.Clock.Advance(TimeSpan.FromSeconds(1.5));
        _stage.World.Tick();
        Assert.Equal(first, bear.lastAnimationTime);

        _stage.Run(1.6f);
        Assert.NotEqual(first, bear.lastAnimationTime);
    }

    [Theory]
    [InlineData(false, -8f)]
    [InlineData(true, 8f)]
    public void A_bear_on_the_left_throws_to_the_right(bool left, float expected)
    {
        var bear = Bear(new Vector2(left ? -2f : 2f, 0f), ("leftPosition", left));
        _stage.World.Tick();

        Assert.Equal(expected, bear.throwX);
    }

    /// <summary>
    /// With speed 0.5 a strike takes 1 s: closed after 10 frames of 0.05 s, still opening after 19,
    /// over by 21. The guillotine stands at x 0, so the gates' world positions equal their distance
    /// from the middle.
    /// </summary>
    [Fact]
    public void A_guillotine_strike_closes_in_speed_seconds_chips_and_opens_again_in_as_many()
    {
        var guillotine = Guillotine(("speed", 0.5f), ("openX", 1f));
        var left = guillotine.leftGate!.Transform;
        var right = guillotine.rightGate!.Transform;
        _stage.Run(0.05f);
        Assert.True(guillotine.hasAnimation);
        Assert.False(guillotine.firstClose);
        Assert.Equal((-1f, 1f), (guillotine.leftGateOpenPosition, guillotine.rightGateOpenPosition));
        Assert.Equal([HazardSounds.GuillotineRock], _stage.Sounds);

        _stage.Run(0.45f);
        Assert.Equal(0f, left.Position.X, 3);
        Assert.Equal(0f, right.Position.X, 3);
        Assert.True(guillotine.guillotineStones!.GameObject.ActiveSelf);
        Assert.Equal([HazardSounds.GuillotineRock, HazardSounds.HittingStone], _stage.Sounds);

        _stage.Run(0.45f);
        Assert.True(guillotine.hasAnimation);
        _stage.Run(0.1f);
        Assert.False(guillotine.hasAnimation);
        Assert.Equal((-1f, 1f), (left.Position.X, right.Position.X));
        Assert.False(guillotine.guillotineStones.GameObject.ActiveSelf);
    }

    /// <summary>
    /// One strike lasts 2 s here, 1 s each way. The clock passes the interval during the first, yet
    /// the second waits for the gates to open. The third is timed from the second's start: 0.9 s on
    /// the clock is too little, 1.1 s is enough.
    /// </summary>
    [Fact]
    public void The_next_strike_comes_an_interval_after_the_last_began_but_not_before_it_ended()
    {
        var guillotine = Guillotine(("interval", 1f), ("speed", 1f));
        _stage.World.Tick();
        var strikes = () => _stage.Sounds.Count(s => s == HazardSounds.GuillotineRock);

        _stage.Clock.Advance(TimeSpan.FromSeconds(1.5));
        _stage.Run(1f);
        Assert.Equal(1, strikes());

        _stage.Run(1.1f);
        Assert.Equal(2, strikes());

        _stage.Run(2.1f);
        Assert.Equal(2, strikes());
        _stage.Clock.Advance(TimeSpan.FromSeconds(0.9));
        _stage.World.Tick();
        Assert.Equal(2, strikes());
        _stage.Clock.Advance(TimeSpan.FromSeconds(0.2));
        _stage.World.Tick();
        Assert.Equal(3, strikes());
    }

    [Fact]
    public void A_guillotine_behind_a_window_does_not_strike()
    {
        _stage.WindowsOpen = 2;
        var guillotine = Guillotine();
        _stage.Run(1f);

        Assert.False(guillotine.hasAnimation);
        // A strike sets firstClose to false as it starts, so true means none has begun.
        Assert.True(guillotine.firstClose);
        Assert.Empty(_stage.Sounds);
    }

    private BearController Bear(Vector2 at, params (string, object)[] parameters)
        => _stage.Build(HazardStage.Placed("bear", at, null, parameters)).GetComponent<BearController>()!;

    private GuillotineController Guillotine(params (string, object)[] parameters)
        => _stage.Build(HazardStage.Placed("guillotine", new Vector2(0f, 1f), new Vector2(1.8f, 0.4f), parameters)).GetComponent<GuillotineController>()!;
}
