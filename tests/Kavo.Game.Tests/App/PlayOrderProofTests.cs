/*
 * Checks the proof's flight plan, its list of known failures and the simulated human pilot against
 * the real content. The catalogue is loaded once and shared, while each test writes its lists and
 * reports to a temporary folder of its own. The plan is compared with counts taken from the
 * catalogue, so it follows the content when levels are added. The human pilot is flown with equal
 * and different seeds and thread counts, and its CSV report is written, read back and then spoilt
 * on purpose.
 */
using Kavo.App.Autopilot;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Simulation;
using Kavo.Game.Tests.Content;

namespace Kavo.Game.Tests.App;

/// <summary>The proof's flights in play order and at other hazard phases, and the human pilot's runs.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class PlayOrderProofTests : IDisposable
{
    /// <summary>
    /// Lazy puts the load off until a test first asks for it, and tests that need no catalogue do
    /// not pay for it.
    /// </summary>
    private static readonly Lazy<ContentCatalogue> Content = new(() => ContentCatalogue.Load(ContentTestFolders.Real));

    private readonly string _data = Directory.CreateTempSubdirectory("starlift-play-order-").FullName;

    public void Dispose()
    {
        Log.ClearSinks();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_plan_flies_every_level_five_ways_alone_and_from_below_and_every_stage_and_location_through()
    {
        var catalogue = Content.Value;
        var levels = LevelProof.Starts(catalogue);
        var flights = ProofFlight.Plan(catalogue, ProofModes.All);

        var of = flights.ToLookup(f => f.Mode);
        Assert.Equal(levels, of[ProofModes.Alone].Select(f => f.Start));
        // Order counts here: the flights of one level must carry the offsets in the same sequence
        // as PhaseOffsets.
        Assert.All(levels, level => Assert.Equal(ProofFlight.PhaseOffsets, of[ProofModes.Phases].Where(f => f.Start == level).Select(f => f.Phase!.Fraction)));
        // The lowest level of a location has none beneath it to arrive from, so each location
        // gives one arrival fewer than it has levels: 10 levels give 9.
        Assert.Equal(levels.Count - catalogue.Locations.Count, of[ProofModes.Arrivals].Count());
        Assert.All(of[ProofModes.Arrivals], f => Assert.Equal((2, 1), (f.Levels, f.FirstCounted)));
        Assert.Equal(catalogue.Locations.Sum(l => l.levelPackDescriptionList.Count), of[ProofModes.Stages].Count());
        Assert.Equal(levels.Count, of[ProofModes.Locations].Sum(f => f.Levels));
        // Mode names are read with surrounding spaces and letter case ignored.
        Assert.Equal(ProofModes.Phases | ProofModes.Stages, ProofFlight.ParseModes(" phases,STAGES "));
    }

    [Fact]
    public void The_known_failures_list_reads_level_and_mode_a_line_and_names_a_line_it_cannot_read()
    {
        var content = Path.Combine(_data, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        var list = Path.Combine(content, KnownFailures.File);
        File.WriteAllText(list, "# known\nDesert/pack4/level5 stages\n\nGrandCanyon/pack2/level3 PHASES  # a guillotine\n");

        // Order sorts the pairs by level id first, so the result does not depend on the order in
        // which Read returns them.
        Assert.Equal([("Desert/pack4/level5", ProofModes.Stages), ("GrandCanyon/pack2/level3", ProofModes.Phases)], KnownFailures.Read(content).Order());
        Assert.Empty(KnownFailures.Read(_data));

        File.AppendAllText(list, "Desert/pack0/level1 sideways\n");
        Assert.Contains("line 5: 'Desert/pack0/level1 sideways' is not 'LEVEL-ID MODE'", Assert.Throws<FormatException>(() => KnownFailures.Read(content)).Message);
    }

    [Fact]
    public void Human_runs_are_the_same_for_the_same_seed_whatever_the_threads_and_differ_with_another()
    {
        var levels = new[] { new PlayStart(LocationId.GrandCanyon, 0, 0), new PlayStart(LocationId.PolarNight, 0, 1) };

        var apart = HumanProof.Fly(Content.Value, levels, runs: 2, seed: 7, jobs: 4);
        var inTurn = HumanProof.Fly(Content.Value, levels, runs: 2, seed: 7, jobs: 1);
        var other = HumanProof.Fly(Content.Value, levels, runs: 2, seed: 8, jobs: 4);

        // Only frames and reaction delay are compared, as value tuples, so two separate runs are
        // equal when their numbers are.
        static IEnumerable<(int, float)> Figures(IEnumerable<PilotOutcome> outcomes) => outcomes.Select(o => (o.Frames, o.Reaction));
        Assert.Equal(Figures(inTurn), Figures(apart));
        Assert.NotEqual(Figures(apart), Figures(other));
        Assert.All(apart, o => Assert.InRange(o.Reaction, 0.15f, 0.25f));
        Assert.True(apart.Select(o => o.Reaction).Distinct().Count() > 1, "every run had the same reaction delay");

        // Fixed across processes too: a report must come out the same on another run of the command.
        Assert.Equal(-223_701_721, HumanProof.RunSeed(7, levels[1], 1));
    }

    [Fact]
    public void The_human_report_gives_each_level_its_first_try_rate_seconds_and_taps_and_reads_back()
    {
        var report = Path.Combine(_data, "human.csv");
        var stdout = new StringWriter();
        var code = HumanProof.Run(ContentTestFolders.Real, jobs: 2, runs: 2, seed: 1, report, stdout, new StringWriter(), starts: [new PlayStart(LocationId.GrandCanyon, 0, 0), new PlayStart(LocationId.GrandCanyon, 0, 1)]);

        Assert.Equal(0, code);
        Assert.Equal(string.Join(",", HumanProof.CsvColumns), File.ReadLines(report).First());
        var rows = HumanProof.Read(report);
        Assert.Equal(["GrandCanyon/pack0/level0", "GrandCanyon/pack0/level1"], rows.Select(r => r.Level));
        Assert.All(rows, r => Assert.True(r.FirstTryRate is >= 0 and <= 1 && r.MeanSeconds > 0 && r.MeanTaps > 0, r.ToString()));
        Assert.Contains("GrandCanyon     stage 1: first-try rate ", stdout.ToString());

        File.AppendAllText(report, "GrandCanyon/x,GrandCanyon,0,0,2,one\n");
        var error = Assert.Throws<FormatException>(() => HumanProof.Read(report));
        Assert.Contains("line 4 is not a row of the human pilot's report", error.Message);
    }
}
