/*
 * Feeds generated text to TapList.Parse and checks both ways out of it: a FormatException naming
 * the wrong tap, or a list of finite, non-negative, ordered times. A second property goes the
 * other way, writing random taps as text and parsing them back.
 */
using System.Globalization;
using CsCheck;
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Properties;

/// <summary>Any text given as a tap list reads as one, or is refused with a FormatException that names the tap.</summary>
public sealed class TapListProperties
{
    private const int Iterations = 3000;
    private const string Recorded = "L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85";

    public static TheoryData<string> Sources => new() { "any text", "tap-list characters", "edited recording" };

    private static Gen<string> Inputs(string source) => source switch
    {
        "any text" => Mutations.AnyText,
        "tap-list characters" => Mutations.TextOf("LRlr@,.0123456789-+eE \tinfNa"),
        _ => Mutations.Edited(Recorded),
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Parse_gives_sorted_taps_at_finite_times_or_a_format_error(string source)
    {
        Bounded.Sample(Inputs(source), spec =>
        {
            IReadOnlyList<SimulatedTap> taps = [];
            var error = Bounded.Throws(() => taps = TapList.Parse(spec), typeof(FormatException));
            if (error is not null)
            {
                Assert.Contains("Wrong tap", error.Message);
                return;
            }

            Assert.All(taps, t => Assert.True(float.IsFinite(t.Time) && t.Time >= 0f, $"tap time {t.Time} from '{spec}'"));
            Assert.True(taps.Zip(taps.Skip(1)).All(p => p.First.Time <= p.Second.Time), $"taps out of order from '{spec}'");
            // A blank spec gives no taps; otherwise each comma-separated piece must become one
            // tap. "L@1,,R@2" has three pieces, so reading it as two taps would fail here.
            Assert.Equal(string.IsNullOrWhiteSpace(spec) ? 0 : spec.Split(',').Length, taps.Count);
        }, Iterations);
    }

    [Fact]
    public void A_written_tap_list_reads_back_as_the_same_taps()
    {
        var tap = Gen.Select(Gen.Bool, Gen.Float[0f, 3600f]).Select(t => new SimulatedTap(t.Item1 ? UIShipPedal.PedalType.Left : UIShipPedal.PedalType.Right, t.Item2));
        Bounded.Sample(tap.Array[1, 30], taps =>
        {
            // The "R" format keeps enough digits for a float to parse back to the same value,
            // which lets the times be compared exactly. The invariant culture matters because a
            // decimal comma would split one tap into two pieces.
            var spec = string.Join(",", taps.Select(t => (t.Pedal == UIShipPedal.PedalType.Left ? "L@" : "R@") + t.Time.ToString("R", CultureInfo.InvariantCulture)));

            var read = TapList.Parse(spec);

            // The taps are generated in random order while Parse returns them sorted, so the
            // expected times are sorted first.
            Assert.Equal(taps.OrderBy(t => t.Time).Select(t => t.Time), read.Select(t => t.Time));
            Assert.Equal(taps.Count(t => t.Pedal == UIShipPedal.PedalType.Left), read.Count(t => t.Pedal == UIShipPedal.PedalType.Left));
        }, Iterations);
    }
}
