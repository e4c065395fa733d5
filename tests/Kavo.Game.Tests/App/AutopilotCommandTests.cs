/*
 * Drives the autopilot, level proof and difficulty plot the way a user would, through Programs.Run
 * with captured output, and in places through LevelProof, FlightReport and DifficultyPlot
 * directly. Each test works in its own temporary data folder, while the content catalogue is
 * loaded once and shared. Flights produce outcomes, FlightReport writes them as CSV, and
 * DifficultyPlot reads that CSV back to draw a picture. Logging goes through process-wide sinks,
 * so they are cleared between runs and after each test.
 */
using Kavo.App;
using Kavo.App.Autopilot;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Simulation;
using Kavo.Game.Tests.Content;
using Kavo.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.App;

/// <summary><c>sim --autopilot</c>, <c>prove-levels</c> and <c>plot-difficulty</c>: their options, figures and files.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class AutopilotCommandTests : IDisposable
{
    /// <summary>
    /// Loaded on first use and then shared by the tests, including the flights on parallel threads.
    /// </summary>
    private static readonly Lazy<ContentCatalogue> Content = new(() => ContentCatalogue.Load(ContentTestFolders.Real));

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets a fresh
    /// folder, which Dispose removes.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("starlift-pilot-cli-").FullName;

    public void Dispose()
    {
        Log.ClearSinks();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Looks the id up in the real content, so the expected values follow the content when levels
    /// are renamed or reordered. The indexes must exist, otherwise the lookup throws.
    /// </summary>
    private static string LevelId(LocationId location, int pack, int level) => Content.Value.GetLocation(location)!.levelPackDescriptionList[pack].levelList[level].Id;

    /// <summary>
    /// Runs the program inside the test process with empty input and returns its exit code and both
    /// outputs. Static state such as the log sinks therefore outlives a call.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Programs.Run(args, new StringReader(string.Empty), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Drops empty lines, so the final line break adds no entry. It splits on "\n" only, so a "\r"
    /// before it stays on the line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Status 2 marks a command line that is wrong or contradicts itself. Only the last row expects
    /// 1: its options are well formed, and it is the report file that cannot be found.
    /// </summary>
    [Theory]
    [InlineData("sim --autopilot --location Mars", 2, "--location 'Mars' is not a location; use one of GrandCanyon, PolarNight, TropicalForest, Desert.")]
    [InlineData("sim --autopilot --location None", 2, "--location 'None' is not a location")]
    [InlineData("sim --autopilot --pack -1", 2, "--pack must be 0 or more (got -1).")]
    [InlineData("sim --autopilot --levels 0", 2, "--levels must be at least 1")]
    [InlineData("sim --autopilot --level", 2, "--level needs a value after it (--level N)")]
    [InlineData("sim --location Desert", 2, "--location belongs to the autopilot; add --autopilot")]
    [InlineData("sim --json", 2, "--json belongs to the autopilot; add --autopilot")]
    [InlineData("sim --autopilot --taps L@0", 2, "--autopilot flies by itself until the levels are done; leave out --taps")]
    [InlineData("sim --autopilot --frames 60", 2, "leave out --frames (use --levels N)")]
    [InlineData("sim --autopilot --location polarnight --pack 99", 2, "cannot start the autopilot at PolarNight pack 99 level 0: PolarNight has packs 0 to ")]
    [InlineData("sim --autopilot --location Desert --level 99", 2, "pack 0 of Desert has levels 0 to ")]
    [InlineData("prove-levels --jobs 0", 2, "--jobs must be at least 1")]
    [InlineData("prove-levels --report /no/such/folder/r.csv", 2, "--report: the folder '/no/such/folder' does not exist")]
    [InlineData("prove-levels --modes alone,sideways", 2, "--modes: 'sideways' is not a proof mode; use alone, phases, arrivals, stages, locations or all")]
    [InlineData("prove-levels --pilot robot", 2, "--pilot 'robot' is not a pilot; use standard or human")]
    [InlineData("prove-levels --pilot human", 2, "prove-levels --pilot human needs --report FILE")]
    [InlineData("prove-levels --pilot human --runs 0 --report r.csv", 2, "--runs must be at least 1")]
    [InlineData("plot-difficulty report.csv", 2, "plot-difficulty needs --out FILE")]
    [InlineData("plot-difficulty /no/such/report.csv --out plot.png", 1, "the report '/no/such/report.csv' does not exist; write one with starlift-dev prove-levels --report FILE.")]
    public void A_wrong_autopilot_option_gets_one_line_naming_it(string args, int status, string expected)
    {
        // Splitting on single spaces means that no value in the rows may contain a space.
        var (code, stdout, stderr) = Run(args.Split(' '));

        Assert.Equal(status, code);
        Assert.Empty(stdout);
        // Assert.Single also demands that the error is one line, with no stack trace or usage text
        // after it.
        Assert.Contains(expected, Assert.Single(Lines(stderr)));
    }

    /// <summary>Every command that reads the content stops on a content folder that is not there, and says so, before it reads anything.</summary>
    [Theory]
    [InlineData("sim --autopilot")]
    [InlineData("prove-levels")]
    [InlineData("preview GrandCanyon/pack0/level0 --screenshot DATA/level.png")]
    [InlineData("preview --contact-sheet GrandCanyon/pack0 --screenshot DATA/sheet.png")]
    [InlineData("--headless --frames 1")]
    public void A_missing_content_folder_is_named_by_every_command_that_reads_content(string args)
    {
        // Only the path is built; the folder is never created.
        var missing = Path.Combine(_data, "no-content");
        var (code, stdout, stderr) = Run([.. args.Replace("DATA", _data).Split(' '), "--content-dir", missing, "--data-dir", _data]);

        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.Empty(stdout);
        // The message starts with the name of the program that owns the command, so the expected
        // prefix is chosen by whether the first word is a developer command.
        var program = DeveloperCommands.Names.Contains(args.Split(' ')[0]) ? DeveloperCommands.ProgramName : "starlift";
        Assert.Equal(
            $"{program}: the content folder '{missing}' does not exist; pass --content-dir with the game's content folder.",
            Assert.Single(Lines(stderr)).TrimEnd('\r'));
        // No picture may be left behind either, which shows that the command stopped before
        // drawing.
        Assert.False(File.Exists(Path.Combine(_data, "level.png")) || File.Exists(Path.Combine(_data, "sheet.png")));
    }

    [Fact]
    public void The_autopilot_flies_from_a_chosen_start_and_prints_each_level_and_a_summary_as_json_and_csv()
    {
        var report = Path.Combine(_data, "levels.csv");
        var (code, stdout, _) = Run("sim", "--data-dir", _data, "--autopilot", "--location", "Desert", "--levels", "2", "--json", "--report", report);

        Assert.Equal(0, code);
        // With --json each output line is an object of its own: two levels in flying order, then
        // the summary, which is why the summary is read from index 2.
        var lines = Lines(stdout).Select(JObject.Parse).ToList();
        Assert.Equal([LevelId(LocationId.Desert, 0, 0), LevelId(LocationId.Desert, 0, 1)], lines.Take(2).Select(l => (string?)l["level"]));
        Assert.All(lines.Take(2), l => Assert.True((bool)l["completed"]! && (int)l["taps"]! > 0 && (double)l["seconds"]! > 1, l.ToString()));
        var summary = lines[2];
        Assert.Equal((2, 2, 0), ((int)summary["levels"]!, (int)summary["completed"]!, (int)summary["failed"]!));
        // Game time is counted in frames of 1/60 s, so 600 frames must be reported as 10 s; one
        // decimal place is compared.
        Assert.Equal((long)summary["frames"]! / 60.0, (double)summary["gameSeconds"]!, 1);

        var rows = File.ReadAllLines(report);
        Assert.Equal(string.Join(",", FlightReport.CsvColumns), rows[0]);
        // The header and one row for each of the two levels.
        Assert.Equal(3, rows.Length);
        Assert.StartsWith($"{LevelId(LocationId.Desert, 0, 1)},Desert,0,1,true,", rows[2]);

        // The flight ran on a throwaway folder: the data folder holds no save of it.
        Assert.False(File.Exists(Path.Combine(_data, GameData.SAVE_FILE_NAME)));
    }

    [Fact]
    public void Without_a_start_the_autopilot_begins_where_the_saved_progress_stands_and_leaves_the_save_as_it_was()
    {
        // The reference taps complete the first level, so the saved progress stands on the second.
        Assert.Equal(0, Run("sim", "--data-dir", _data, "--frames", "320", "--taps", "L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85").Code);
        // The run above and the one below share this process, so sinks left by the first are
        // removed before the second starts.
        Log.ClearSinks();
        var save = Path.Combine(_data, GameData.SAVE_FILE_NAME);
        // The bytes are kept from before the flight, so that even a rewrite with changed
        // formatting would be noticed at the end.
        var before = File.ReadAllBytes(save);

        var (code, stdout, _) = Run("sim", "--data-dir", _data, "--autopilot", "--levels", "1");

        Assert.Equal(0, code);
        var lines = Lines(stdout);
        Assert.StartsWith(LevelId(LocationId.GrandCanyon, 0, 1), lines[0]);
        Assert.Contains(" completed ", lines[0]);
        // Frame counts and wall time vary between machines, so only their form is checked, while
        // the level counts are fixed.
        Assert.Matches(@"^levels flown 1, completed 1, failed 0; game seconds [0-9.]+; simulated frames [0-9]+; wall seconds [0-9.]+; [0-9]+ frames per second \([0-9]+ per core in flight\)", lines[1]);
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    [Fact]
    public void Flights_on_parallel_threads_each_on_its_own_engine_fly_exactly_as_one_after_the_other()
    {
        var starts = new[] { new PlayStart(LocationId.GrandCanyon, 0, 1), new PlayStart(LocationId.PolarNight, 0, 1), new PlayStart(LocationId.Desert, 0, 2) };

        var apart = LevelProof.FlyAll(Content.Value, starts, jobs: 3);
        var inTurn = LevelProof.FlyAll(Content.Value, starts, jobs: 1);

        // Outcomes must come back in the order of the starts, whichever thread finishes first.
        Assert.Equal(starts.Select(s => LevelId(s.Location, s.Pack, s.Level)), apart.Select(o => o.Levels.Single().Level));
        Assert.All(apart, o => Assert.True(FlightReport.Proven(o.Levels[0]), FlightReport.Line(o.Levels[0])));
        // Frames, taps and coins together act as a fingerprint of a flight: state shared between
        // engines on different threads would be likely to change at least one of them.
        Assert.Equal(inTurn.Select(o => (o.Frames, o.Levels[0].Taps, o.Levels[0].Coins)), apart.Select(o => (o.Frames, o.Levels[0].Taps, o.Levels[0].Coins)));
    }

    [Fact]
    public void The_proof_names_each_level_not_completed_in_time_with_where_the_ship_got_stuck_and_fails()
    {
        var starts = new[] { new PlayStart(LocationId.GrandCanyon, 0, 0), new PlayStart(LocationId.TropicalForest, 0, 1) };
        var report = Path.Combine(_data, "levels.csv");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // One second of game time is too short to finish either level, which forces both flights
        // to fail and so produces the failure report.
        var code = LevelProof.Run(ContentTestFolders.Real, jobs: 2, report, plotFile: null, stdout, stderr, levelSeconds: 1f, starts);

        Assert.Equal(1, code);
        var failures = Lines(stderr.ToString());
        Assert.Equal(starts.Length, failures.Length);
        for (var i = 0; i < starts.Length; i++)
        {
            // The failures are matched by index, so they must be printed in the order of the
            // starts. The pattern allows negative ship coordinates but no negative height.
            Assert.Matches($@"^starlift: level not proven: {LevelId(starts[i].Location, starts[i].Pack, starts[i].Level)}: not completed in 1 s of game time; ship at \(-?[0-9.]+, -?[0-9.]+\), highest [0-9.]+ of [0-9.]+, last touched ", failures[i]);
        }

        var lines = Lines(stdout.ToString());
        Assert.All(lines.Take(2), l => Assert.Contains(" NOT DONE ", l));
        Assert.StartsWith("levels flown 2, completed 0, failed 2;", lines[2]);
        // The header row is skipped; the remaining rows must carry false as their completed value.
        Assert.All(File.ReadAllLines(report).Skip(1), row => Assert.Contains(",false,", row));
    }

    [Fact]
    public void The_difficulty_plot_reads_the_report_back_and_draws_a_png()
    {
        var starts = new[] { new PlayStart(LocationId.GrandCanyon, 0, 0), new PlayStart(LocationId.PolarNight, 0, 0) };
        var outcomes = LevelProof.FlyAll(Content.Value, starts, jobs: 2);
        // A hand-made failure whose text holds a comma and quotes: the CSV has to quote it
        // properly, or reading it back would shift the columns.
        outcomes.Add(PilotOutcome.Failed(new PlayStart(LocationId.Desert, 0, 0), "Desert, \"the first\"", "never came into play"));
        var report = Path.Combine(_data, "levels.csv");
        FlightReport.WriteCsv(report, outcomes);

        var rows = DifficultyPlot.Read(report);
        // Seconds are rounded to three places on both sides, because a number written as text may
        // lose digits; the other values must survive the round trip exactly.
        Assert.Equal(DifficultyPlot.Rows(outcomes).Select(r => r with { Seconds = Math.Round(r.Seconds, 3) }), rows.Select(r => r with { Seconds = Math.Round(r.Seconds, 3) }));
        Assert.Equal([true, true, false], rows.Select(r => r.Proven));

        var png = Path.Combine(_data, "difficulty.png");
        var (code, stdout, _) = Run("plot-difficulty", report, "--out", png);
        Assert.Equal(0, code);
        Assert.Contains("difficulty plot of 3 levels", stdout);
        // These four bytes open the PNG signature, so the check shows the file's format but not
        // what is drawn.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(png).Take(4));

        File.AppendAllText(report, "GrandCanyon/x,GrandCanyon,zero\n");
        var (badCode, _, stderr) = Run("plot-difficulty", report, "--out", png);
        Assert.Equal(1, badCode);
        Assert.Contains("line 5 is not a row of the level report", stderr);
    }
}
