/*
 * Checks how TapList.Parse turns a comma-separated text into timed taps, and which message it
 * gives for a malformed entry.
 */
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Flight;

public sealed class TapListTests
{
    [Fact]
    public void A_tap_list_reads_sides_and_times_in_time_order()
    {
        // Out of order, with stray spaces and a small letter, so the result shows sorting by time,
        // trimming and case being ignored.
        var taps = TapList.Parse(" R@1.25, l@0.5 ,L@2");

        Assert.Equal(
            [new SimulatedTap(UIShipPedal.PedalType.Left, 0.5f), new SimulatedTap(UIShipPedal.PedalType.Right, 1.25f), new SimulatedTap(UIShipPedal.PedalType.Left, 2f)],
            taps);
    }

    /// <summary>
    /// A missing or blank text is a valid empty list, unlike a blank entry between two commas,
    /// which is an error.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void No_spec_means_no_taps(string? spec)
    {
        Assert.Empty(TapList.Parse(spec));
    }

    [Theory]
    [InlineData("X@1", "Wrong tap 'X@1': the side must be L or R")]
    [InlineData("L1", "Wrong tap 'L1': it has no side or no time")]
    [InlineData("L@", "Wrong tap 'L@': it has no side or no time")]
    [InlineData("L@soon", "Wrong tap 'L@soon': the time must be a number of seconds, 0 or more")]
    [InlineData("R@-1", "Wrong tap 'R@-1': the time must be a number of seconds, 0 or more")]
    [InlineData("L@1,,R@2", "Wrong tap '': it has no side or no time")]
    public void A_wrong_spec_names_the_tap_and_how_to_write_one(string spec, string start)
    {
        // The message quotes the faulty entry first and ends with the expected format.
        var e = Assert.Throws<FormatException>(() => TapList.Parse(spec));

        Assert.StartsWith(start, e.Message);
        Assert.EndsWith("Give comma-separated taps L@seconds or R@seconds, for example L@0.5,R@1.2.", e.Message);
    }
}
