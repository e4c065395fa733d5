using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Simulation;
using Kavo.Game.Tests.Content;

namespace Kavo.Game.Tests.Flight;

/// <summary>An entry state of the level proof: the hazards met at another point of their cycles.</summary>
public sealed class HazardPhaseTests
{
    [Fact]
    public void A_bear_in_sight_throws_first_that_share_of_its_interval_later()
    {
        // Canyon 3-1 with its bear moved down onto the first row, in sight while the level is entered; it throws the
        // moment it is first seen, so the offsets show as delays against a flight with none.
        var (atOnce, interval) = FirstThrow(0f);
        foreach (var fraction in new[] { 0.2f, 0.6f })
        {
            var (delayed, _) = FirstThrow(fraction);
            Assert.InRange(delayed - atOnce, (fraction * interval) - 0.05f, (fraction * interval) + 0.05f);
        }
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1f)]
    public void An_offset_outside_the_cycle_is_refused(float fraction)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new HazardPhase(fraction));

    private static (float Seconds, float Interval) FirstThrow(float fraction)
    {
        using var copy = new ContentCopy();
        const string Level = "levels/GrandCanyon/pack2/level0.json";
        copy.Write(Level, File.ReadAllText(copy.PathOf(Level)).Replace("\"position\": [2.35, 6.75]", "\"position\": [2.35, 3.75]", StringComparison.Ordinal));
        using var session = new GameSession(contentFolder: copy.Folder, adverts: false);
        var phase = new HazardPhase(fraction);
        var start = session.Host.Clock.Now;
        Assert.True(new PlayStart(LocationId.GrandCanyon, 2, 0).Enter(session.Host, session.Catalogue, phase));
        var bear = SceneJumpController.Current!.curLevelController!.GameObject.GetComponentsInChildren<BearController>().Single();
        var run = new SimulationRun(session.Host);
        for (var frame = 0; frame < 5 * 60 && !bear.hasAnimation; frame++)
        {
            phase.Apply();
            (session.Host.Clock as ManualClock)?.Advance(TimeSpan.FromSeconds(SimulationRun.FrameSeconds));
            run.Advance(1);
        }

        Assert.True(bear.hasAnimation || bear.lastAnimationTime > start, "the bear never threw");
        return ((float)(bear.lastAnimationTime - start).TotalSeconds, bear.interval);
    }
}
