/*
 * Builds the developer tool's command tree with System.CommandLine and runs the one command the
 * arguments select. Each command gets its options and an action, a lambda that reads the parsed
 * values, fills in defaults, checks the combinations the parser cannot, and hands over to a worker
 * such as LevelProof.Run or Bench.Frames. The worker's integer result becomes the exit code.
 * Actions run only when the finished tree is parsed and invoked at the end of Run, so every
 * command must be attached before that. Misuse found by an action goes through Usage.
 */
using System.CommandLine;
using Kavo.App;
using Kavo.App.Autopilot;
using Kavo.App.Tools;
using Kavo.Engine;
using Kavo.Engine.Desktop;
using Kavo.Game;

namespace Kavo.Dev;

/// <summary>
/// The developer tool's command line, kept out of the game a player installs:
/// <c>starlift-dev prove-levels [--jobs N]</c>, <c>starlift-dev plot-difficulty REPORT --out FILE</c>,
/// <c>starlift-dev generate-levels</c>, <c>starlift-dev preview LEVEL --screenshot FILE</c>,
/// <c>starlift-dev bench engine|frames|play|save|content|sound</c>. Its options, messages and exit codes are the game's.
/// </summary>
public static class DevCommandLine
{
    /// <summary>
    /// The lambdas below capture the stderr variable after it has been replaced, so whatever they
    /// or their workers write to it passes through the escaping writer; stdout is handed on as
    /// given. A new action should use these parameters rather than the console.
    /// </summary>
    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        // Messages quote paths, options and file contents: control characters in them must not reach the terminal.
        stderr = new EscapingWriter(stderr);
        // An option object is also the key its value is read by: an action must pass
        // parse.GetValue the same instance that was added to the tree, not a second option of the
        // same name.
        var dataDir = OptionValues.DataFolder();
        var contentDir = OptionValues.ContentFolder();
        var window = OptionValues.WindowSize();
        var screenshot = OptionValues.Screenshot();
        var root = new RootCommand("The developer tool of Starlift: the level proof, the difficulty plot, the level generator, level previews and the benchmarks.");
        // Both folder options sit on the root because several subcommands read them. Only bench
        // frames reads the data folder.
        root.Options.Add(dataDir);
        root.Options.Add(contentDir);

        var generate = new Command("generate-levels", "Write every location's 9 stages of 11 levels from a seed, with the packs and menu counts.");
        // The minimum of 0 makes 0 a valid seed. An omitted option reads as null, so the ?? in the
        // action replaces only a missing seed, not a seed of 0.
        var seed = OptionValues.Count("--seed", $"The seed the levels are drawn from (default {LevelGenerator.DefaultSeed}).", minimum: 0);
        var outFolder = OptionValues.Folder("--out", "The content folder to write into (default: the content beside the program).");
        generate.Options.Add(seed);
        generate.Options.Add(outFolder);
        // The target comes from --out alone; --content-dir is not read here. Without --out the
        // levels are written into the default content folder, the one bench play and bench content
        // fall back to.
        generate.SetAction(parse => LevelGenerator.Run(
            parse.GetValue(outFolder)?.FullName ?? AppPaths.DefaultContentFolder(),
            parse.GetValue(seed) ?? LevelGenerator.DefaultSeed,
            stdout,
            stderr));
        root.Subcommands.Add(generate);

        var preview = new Command("preview", "Draw a whole level, floor to top, with its objects at rest, to a PNG; or a pack's levels side by side.");
        // The arity lets the parser accept a command line without a level, which --contact-sheet
        // needs; the action then checks that exactly one of the two was given.
        var previewLevel = new Argument<string?>("level") { Description = "The level id, e.g. GrandCanyon/pack0/level0.", Arity = ArgumentArity.ZeroOrOne };
        var contactSheet = OptionValues.Text("--contact-sheet", "PACK", "Draw every level of a pack, e.g. GrandCanyon/pack0, small and labelled.");
        preview.Arguments.Add(previewLevel);
        preview.Options.Add(contactSheet);
        preview.Options.Add(screenshot);
        preview.SetAction(parse =>
        {
            var file = parse.GetValue(screenshot)?.FullName;
            var (level, pack) = (parse.GetValue(previewLevel), parse.GetValue(contactSheet));
            if (file is null)
            {
                return Usage(stderr, "preview needs --screenshot FILE (the PNG to write).");
            }

            // The two null tests are equal both when neither was given and when both were, so one
            // comparison rejects both cases. With only a level it compares false with true and
            // goes on. Past this point a null level means pack is set, which the pack! below
            // relies on.
            if ((level is null) == (pack is null))
            {
                return Usage(stderr, "preview needs either a level id or --contact-sheet PACK, not both.");
            }

            var paths = new LaunchOptions { ContentFolder = parse.GetValue(contentDir)?.FullName }.ResolvePaths();
            GameProcess.RequireContentFolder(paths.ContentFolder);
            var catalogue = ContentCatalogue.Load(paths.ContentFolder);

            // The art's own lines (a missing file, a reference left out) are the reasons a picture differs from play.
            var artLines = new WriterLogSink(stderr);
            // The sink is added before the art library is opened, so that lines logged while
            // opening it are shown too.
            Log.AddSink(artLines);
            try
            {
                // Declared inside the try, the library is disposed before the finally block takes
                // the sink away, so anything logged on disposal still reaches stderr.
                using var art = Kavo.Engine.Desktop.Art.ArtLibrary.ForContent(paths);
                return level is not null
                    ? LevelPreview.Level(catalogue, art, level, file, stdout, stderr)
                    : LevelPreview.Sheet(catalogue, art, pack!, file, stdout, stderr);
            }
            finally
            {
                // The log is static and outlives this command; without the removal, a later call
                // of Run in the same process would still log to this call's writer.
                Log.RemoveSink(artLines);
            }
        });
        root.Subcommands.Add(preview);

        var prove = new Command("prove-levels", "Fly every shipped level with the autopilot the ways a player meets it, in parallel; name each level it cannot complete and exit 1. With --pilot human, measure how a person fares instead.");
        var jobs = OptionValues.Count("--jobs", $"Flights flown at once, each on its own engine and thread (default: the processor count, {Environment.ProcessorCount}).");
        var proofReport = OptionValues.NewFile("--report", "Also write the per-level figures to this CSV file (what plot-difficulty reads); with --pilot human, the human pilot's figures.");
        var proofPlot = OptionValues.NewFile("--plot", "Also draw the difficulty plot of the levels to this PNG file.");
        var proofModes = OptionValues.Text("--modes", "LIST", "The ways to fly, separated by commas: alone, phases, arrivals, stages, locations or all (default: all).");
        var pilot = OptionValues.Text("--pilot", "PILOT", "standard (the autopilot, default) or human (reaction delay, tap jitter, a screen of sight).");
        var runs = OptionValues.Count("--runs", $"With --pilot human: runs per level (default {HumanProof.DefaultRuns}).");
        // This shares its name with the seed of generate-levels without a clash, since each
        // belongs to its own command. They are separate objects with separate defaults.
        var humanSeed = OptionValues.Count("--seed", "With --pilot human: the seed of the runs' delays and jitter (default 1).", minimum: 0);
        var humanReport = OptionValues.NewFile("--human", "With the standard pilot: the human pilot's report to draw beside it in --plot.");
        var only = OptionValues.Text("--only", "PREFIX", "Fly only the flights that start on a level whose id begins so (GrandCanyon/pack2, Desert/pack0/level3).");
        // The options have different value types, so the array is typed by their common base. An
        // option missing from this list would be refused on the command line as unknown.
        foreach (var option in new Option[] { jobs, proofReport, proofPlot, proofModes, pilot, runs, humanSeed, humanReport, only })
        {
            prove.Options.Add(option);
        }

        prove.SetAction(parse =>
        {
            var content = new LaunchOptions { ContentFolder = parse.GetValue(contentDir)?.FullName }.ResolvePaths().ContentFolder;
            var threads = parse.GetValue(jobs) ?? Environment.ProcessorCount;
            // The match is exact and case-sensitive: 'Human' ends in the last case as an unknown
            // pilot. An omitted --pilot counts as standard.
            switch (parse.GetValue(pilot) ?? "standard")
            {
                case "human":
                    // The human pilot cannot run without a report file, so its absence is a usage
                    // error before any flight. This branch does not read --modes, --plot or
                    // --human.
                    return parse.GetValue(proofReport) is { } file
                        ? HumanProof.Run(content, threads, parse.GetValue(runs) ?? HumanProof.DefaultRuns, parse.GetValue(humanSeed) ?? 1, file.FullName, stdout, stderr, only: parse.GetValue(only))
                        : Usage(stderr, "prove-levels --pilot human needs --report FILE (the per-level figures to write)");
                case "standard":
                    ProofModes modes;
                    try
                    {
                        // The names are combined as flags: 'alone,stages' gives 1 | 8 = 9. An
                        // unknown name throws ArgumentException, caught here so that it ends as a
                        // usage message.
                        modes = ProofFlight.ParseModes(parse.GetValue(proofModes) ?? "all");
                    }
                    catch (ArgumentException e)
                    {
                        return Usage(stderr, $"--modes: {e.Message}");
                    }

                    // No starts are passed, which makes LevelProof plan the flights from the
                    // modes, show progress and apply the list of known failures. --runs and --seed
                    // are not read on this branch.
                    return LevelProof.Run(content, threads, parse.GetValue(proofReport)?.FullName, parse.GetValue(proofPlot)?.FullName, stdout, stderr, modes: modes, humanReport: parse.GetValue(humanReport)?.FullName, only: parse.GetValue(only));
                case var other:
                    return Usage(stderr, $"--pilot '{other}' is not a pilot; use standard or human");
            }
        });
        root.Subcommands.Add(prove);

        var plotCommand = new Command("plot-difficulty", "Draw the per-level figures of a level report (prove-levels --report) as a PNG.");
        var plotReport = new Argument<FileInfo>("REPORT") { Description = "The CSV file that prove-levels --report or sim --autopilot --report wrote." };
        var plotOut = OptionValues.NewFile("--out", "The PNG file to write (its folder must exist).");
        plotCommand.Arguments.Add(plotReport);
        plotCommand.Options.Add(plotOut);
        plotCommand.SetAction(parse =>
        {
            // The argument has the default arity of exactly one, so the parser reports a missing
            // REPORT before this action runs; that is why the value is taken as non-null.
            var report = parse.GetValue(plotReport)!;
            if (parse.GetValue(plotOut) is not { } png)
            {
                return Usage(stderr, "plot-difficulty needs --out FILE (the PNG to write)");
            }

            // A missing report is a failure of the run, not a usage error: the command line was
            // well formed, so the action returns ExitFailure itself.
            if (!report.Exists)
            {
                stderr.WriteLine($"starlift-dev: the report '{report.FullName}' does not exist; write one with starlift-dev prove-levels --report FILE.");
                return CommandLine.ExitFailure;
            }

            try
            {
                // The whole report is read before drawing starts, so a report that Read rejects
                // with FormatException leaves the PNG untouched.
                var rows = DifficultyPlot.Read(report.FullName);
                DifficultyPlot.Draw(rows, png.FullName);
                stdout.WriteLine($"difficulty plot of {rows.Count} levels: {png.FullName}");
                return CommandLine.ExitOk;
            }
            catch (FormatException e)
            {
                stderr.WriteLine($"starlift-dev: {e.Message}");
                return CommandLine.ExitFailure;
            }
        });
        root.Subcommands.Add(plotCommand);

        var bench = new Command("bench", "Print performance figures.");
        var benchFrames = OptionValues.Count("--frames", "Frames to step (default 10000).");
        var engine = new Command("engine", "Step 200 bodies, 400 colliders and 100 tweens; print time and allocation per frame.");
        engine.Options.Add(benchFrames);
        engine.SetAction(parse => Bench.Engine(parse.GetValue(benchFrames) ?? 10_000, stdout));
        bench.Subcommands.Add(engine);
        var frameBench = new Command("frames", "Open the window on a fresh data folder and print the time per drawn frame of a location in play.");
        var frameCount = OptionValues.Count("--frames", "Frames to measure once the first level is playable (default 1200).");
        // 0 is allowed because it has a meaning: Bench.Frames measures start-up only for a count
        // above 0. The default of 5 is set in the action, as the parameter's own default there is
        // 0.
        var startupRuns = OptionValues.Count(
            "--startup-runs",
            "Starts of the empty window and of the game to take the start-up medians from (default 5; 0 measures no start-up).",
            minimum: 0);
        var emptyWindow = OptionValues.Text("--empty-window", "PATH", "The empty window built from bench/EmptyWindow (default: beside starlift).");
        // One option object serves both bench frames and bench play, so a change to its names or
        // values affects both.
        var benchLevel = BenchLevelOption(
            "--level",
            $"The level to play: {BenchLevel.PlainName} (a fresh game's first level), {BenchLevel.HazardsName} (the benchmark's hazard level) or both (default).");
        frameBench.Options.Add(frameCount);
        frameBench.Options.Add(benchLevel);
        frameBench.Options.Add(window);
        frameBench.Options.Add(startupRuns);
        frameBench.Options.Add(emptyWindow);
        frameBench.SetAction(parse =>
        {
            var n = parse.GetValue(frameCount) ?? 1200;
            var runs = parse.GetValue(startupRuns) ?? 5;
            var options = new LaunchOptions { DataFolder = parse.GetValue(dataDir)?.FullName, ContentFolder = parse.GetValue(contentDir)?.FullName };
            // Without --window the size that LaunchOptions starts with stays in force. Text that
            // does not parse ends as a usage error before any window opens.
            if (parse.GetValue(window) is { } windowText)
            {
                if (!DesktopOptions.TryParseWindowSize(windowText, out var width, out var height, out var error))
                {
                    return Usage(stderr, error);
                }

                options.WindowWidth = width;
                options.WindowHeight = height;
            }

            // Two levels by default means Bench.Frames measures each in a process of its own;
            // naming a single level keeps the measurement in this process.
            var levels = parse.GetValue(benchLevel) ?? [BenchLevel.Plain, BenchLevel.Hazards];
            // The path is made absolute here because it may be passed on to a section's process,
            // where a relative path would depend on that process's working folder. Null leaves the
            // choice to StartupBenchmark.DefaultEmptyWindow.
            return Bench.Frames(options, levels, n, stdout, stderr, runs, parse.GetValue(emptyWindow) is { } empty ? Path.GetFullPath(empty) : null);
        });
        bench.Subcommands.Add(frameBench);
        var play = new Command("play", "Play headless on a fresh data folder and print what the engine and the game allocate per frame.");
        var playFrames = OptionValues.Count("--frames", $"Frames to measure after {PlayAllocationBenchmark.WarmUpFrames} frames of warm-up (default {PlayAllocationBenchmark.DefaultFrames}).");
        play.Options.Add(playFrames);
        play.Options.Add(benchLevel);
        play.SetAction(parse => Bench.Play(
            new LaunchOptions { ContentFolder = parse.GetValue(contentDir)?.FullName },
            parse.GetValue(benchLevel) ?? [BenchLevel.Plain, BenchLevel.Hazards],
            parse.GetValue(playFrames) ?? PlayAllocationBenchmark.DefaultFrames,
            stdout,
            stderr));
        bench.Subcommands.Add(play);
        // Save and content share this option but not its default, so each action supplies its own
        // when the value is null.
        var iterations = OptionValues.Count(
            "--iterations",
            $"Calls to measure (default {SaveBenchmark.DefaultIterations} for save, {ContentBenchmark.DefaultIterations} for content).");
        var saveBench = new Command("save", "Encode and decode a large progress record; print time and allocation per call.");
        saveBench.Options.Add(iterations);
        saveBench.SetAction(parse => Bench.Save(parse.GetValue(iterations) ?? SaveBenchmark.DefaultIterations, stdout));
        bench.Subcommands.Add(saveBench);
        var contentBench = new Command("content", "Load the content folder repeatedly; print time and allocation per load.");
        contentBench.Options.Add(iterations);
        contentBench.SetAction(parse => Bench.Content(
            new LaunchOptions { ContentFolder = parse.GetValue(contentDir)?.FullName },
            parse.GetValue(iterations) ?? ContentBenchmark.DefaultIterations,
            stdout));
        bench.Subcommands.Add(contentBench);
        var soundBench = new Command("sound", "Render every sound effect and location loop; print render time, peak and loudness of each.");
        soundBench.SetAction(_ => Bench.Sound(stdout));
        bench.Subcommands.Add(soundBench);
        root.Subcommands.Add(bench);

        // Parsing needs the complete tree, so this stays last. The invoked action's result comes
        // back as the exit code of Run.
        return CommandRunner.Invoke(CommandRunner.Parse(root, args, stdout), DeveloperCommands.ProgramName, stdout, stderr);
    }

    /// <summary>
    /// The parser lambda returns a value and an error, one of them null: 'both' gives two levels, a
    /// known name a list of one, and anything else a message listing the valid names. The nullable
    /// type lets the actions tell an omitted option from a chosen level.
    /// </summary>
    private static Option<IReadOnlyList<BenchLevel>?> BenchLevelOption(string name, string description) => OptionValues.Make<IReadOnlyList<BenchLevel>?>(name, "LEVEL", description, text =>
        text == "both"
            ? ([BenchLevel.Plain, BenchLevel.Hazards], null)
            : BenchLevel.Named(text) is { } level
                ? ([level], null)
                : (null, $"{name} '{text}' is not a benchmark level; use {string.Join(", ", BenchLevel.Names)} or both."));

    /// <summary>
    /// Fixes the program name and returns the exit code for misuse, so an action can report and
    /// leave in one return statement.
    /// </summary>
    private static int Usage(TextWriter stderr, string message) => CommandRunner.Usage(DeveloperCommands.ProgramName, stderr, message);
}
