using System.CommandLine;
using System.CommandLine.Parsing;
using Kavo.App.Autopilot;
using Kavo.App.Tools;
using Kavo.Engine;
using Kavo.Engine.Desktop;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.App;

/// <summary>
/// The command line of the game:
/// <c>starlift [--data-dir DIR] [--window WxH] [--fullscreen] [--open WINDOW] [--autopilot] [--screenshot FILE --frames N] [--headless --frames N]</c>,
/// <c>starlift save show|decode|encode</c>, <c>starlift sim [--frames N] [--taps SPEC]</c>, <c>starlift sim --autopilot [--location L] [--pack N] [--level N]</c>,
/// <c>starlift prove-levels [--jobs N]</c>, <c>starlift plot-difficulty REPORT --out FILE</c>, <c>starlift bench engine|frames|play|save|content|sound</c>.
/// Every wrong option or value gets one line on standard error and a non-zero exit.
/// </summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        // Messages quote paths, options and file contents: control characters in them must not reach the terminal.
        stderr = new EscapingWriter(stderr);
        var dataDir = OptionValues.Folder("--data-dir", "Folder for the save, preferences and logs (default: the user's data directory).");
        dataDir.Recursive = true;
        var contentDir = OptionValues.Folder("--content-dir", "Folder of the game's content (default: found beside the program).");
        contentDir.Recursive = true;
        var headless = new Option<bool>("--headless") { Description = "Run without a window (needs --frames)." };
        var frames = OptionValues.Count("--frames", "Run this many frames of 1/60 s, then quit.");
        var window = OptionValues.Text("--window", "WxH", "Window size as WIDTHxHEIGHT (default 540x960).");
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
        var screenshot = OptionValues.NewFile("--screenshot", "Write a PNG of the screen after --frames frames, then quit (the folder must exist).");
        var startupTiming = new Option<bool>("--startup-timing")
        {
            Description = "Print the milliseconds from process start to the first drawn frame and to loading at 100 %.",
        };

        var root = new RootCommand("Starlift: steer a small starship up through stacked levels with two thrust pedals.");
        root.Options.Add(dataDir);
        root.Options.Add(contentDir);
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(window);
        root.Options.Add(fullscreen);
        root.Options.Add(screenshot);
        root.Options.Add(startupTiming);
        var playTaps = OptionValues.Text(
            "--taps",
            "SPEC",
            "Play from a tap list in the window: tap start, then the pedals, e.g. L@0.5,R@1.2 (seconds after the start).");
        root.Options.Add(playTaps);
        var openWindow = OptionValues.Text(
            "--open",
            "WINDOW",
            $"Open a window as soon as play starts, to look at it or take its --screenshot: {string.Join("|", WindowOpeners.Names)}.");
        root.Options.Add(openWindow);
        var windowPilot = new Option<bool>("--autopilot")
        {
            Description = "Let the game's autopilot fly the window: tap start, steer every frame, lead on from every stage's results.",
        };
        root.Options.Add(windowPilot);
        var liveServices = new Option<bool>("--live-services")
        {
            Description = "With --taps, --open or --autopilot: use the desktop's real services too (echoes to the ping targets, desktop notifications, the web opener), as a person's run does.",
        };
        root.Options.Add(liveServices);

        var failure = new List<string>();
        root.SetAction(parse =>
        {
            var options = new LaunchOptions
            {
                DataFolder = parse.GetValue(dataDir)?.FullName,
                ContentFolder = parse.GetValue(contentDir)?.FullName,
                Frames = parse.GetValue(frames),
                Fullscreen = parse.GetValue(fullscreen),
                ScreenshotFile = parse.GetValue(screenshot)?.FullName,
                StartupTiming = parse.GetValue(startupTiming),
                LiveServices = parse.GetValue(liveServices),
                Autopilot = parse.GetValue(windowPilot),
            };
            if (parse.GetValue(playTaps) is { } tapText)
            {
                try
                {
                    options.Taps = TapList.Parse(tapText);
                }
                catch (FormatException e)
                {
                    return Usage(stderr, $"--taps: {e.Message}");
                }
            }

            if (parse.GetValue(openWindow) is { } openName)
            {
                if (!WindowOpeners.IsKnown(openName))
                {
                    return Usage(stderr, $"--open: no window called '{openName}'; choose one of {string.Join(", ", WindowOpeners.Names)}.");
                }

                options.OpenWindow = openName;
            }

            if (options.Autopilot && (options.Taps is not null || options.OpenWindow is not null))
            {
                return Usage(stderr, $"--autopilot plays by itself; leave out {(options.Taps is not null ? "--taps" : "--open")}.");
            }

            if (parse.GetValue(window) is { } windowText)
            {
                if (!DesktopOptions.TryParseWindowSize(windowText, out var width, out var height, out var error))
                {
                    return Usage(stderr, error);
                }

                options.WindowWidth = width;
                options.WindowHeight = height;
            }

            if (parse.GetValue(headless))
            {
                if (options.Frames is null)
                {
                    return Usage(stderr, "--headless needs --frames N (how many frames to run).");
                }

                if (options.ScreenshotFile is not null)
                {
                    return Usage(stderr, "--screenshot needs the window; leave out --headless.");
                }

                if (options.OpenWindow is not null)
                {
                    return Usage(stderr, "--open needs the window; leave out --headless.");
                }

                if (options.Autopilot)
                {
                    return Usage(stderr, "--autopilot flies the window; leave out --headless (without a window: starlift sim --autopilot).");
                }

                return Launch.Headless(options, stdout, stderr);
            }

            if (options.ScreenshotFile is not null && options.Frames is null)
            {
                return Usage(stderr, "--screenshot needs --frames N (how many frames to draw first).");
            }

            if (options.StartupTiming && options.Frames is null)
            {
                return Usage(stderr, "--startup-timing needs --frames N (how many frames to run before quitting).");
            }

            return Launch.Window(options, stdout, stderr);
        });

        var save = new Command("save", "Inspect or convert save files.");
        var show = new Command("show", "Print the record a start-up would load from the data folder, changing nothing.");
        show.SetAction(parse => SaveCommands.Show(parse.GetValue(dataDir)?.FullName, stdout, stderr));
        var decode = new Command("decode", "Turn an encoded save text on standard input into its JSON.");
        decode.SetAction(_ => SaveCommands.Decode(stdin, stdout, stderr));
        var encode = new Command("encode", "Turn save JSON on standard input into the encoded save text.");
        encode.SetAction(_ => SaveCommands.Encode(stdin, stdout, stderr));
        save.Subcommands.Add(show);
        save.Subcommands.Add(decode);
        save.Subcommands.Add(encode);
        root.Subcommands.Add(save);

        var generate = new Command("generate-levels", "Write every location's 9 stages of 11 levels from a seed, with the packs and menu counts.");
        var seed = OptionValues.Count("--seed", $"The seed the levels are drawn from (default {LevelGenerator.DefaultSeed}).", minimum: 0);
        var outFolder = OptionValues.Folder("--out", "The content folder to write into (default: the content beside the program).");
        generate.Options.Add(seed);
        generate.Options.Add(outFolder);
        generate.SetAction(parse => LevelGenerator.Run(
            parse.GetValue(outFolder)?.FullName ?? AppPaths.DefaultContentFolder(),
            parse.GetValue(seed) ?? LevelGenerator.DefaultSeed,
            stdout,
            stderr));
        root.Subcommands.Add(generate);

        var preview = new Command("preview", "Draw a whole level, floor to top, with its objects at rest, to a PNG; or a pack's levels side by side.");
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

            if ((level is null) == (pack is null))
            {
                return Usage(stderr, "preview needs either a level id or --contact-sheet PACK, not both.");
            }

            var paths = new LaunchOptions { ContentFolder = parse.GetValue(contentDir)?.FullName }.ResolvePaths();
            GameProcess.RequireContentFolder(paths.ContentFolder);
            var catalogue = ContentCatalogue.Load(paths.ContentFolder);

            // The art's own lines (a missing file, a reference left out) are the reasons a picture differs from play.
            var artLines = new WriterLogSink(stderr);
            Log.AddSink(artLines);
            try
            {
                using var art = Kavo.Engine.Desktop.Art.ArtLibrary.ForContent(paths);
                return level is not null
                    ? LevelPreview.Level(catalogue, art, level, file, stdout, stderr)
                    : LevelPreview.Sheet(catalogue, art, pack!, file, stdout, stderr);
            }
            finally
            {
                Log.RemoveSink(artLines);
            }
        });
        root.Subcommands.Add(preview);

        var sim = new Command("sim", "Play headless from the saved progress with recorded pedal taps; print where play got to as JSON.");
        var simFrames = OptionValues.Count("--frames", "Frames of 1/60 s to play once the first level is ready (default 600).");
        var taps = OptionValues.Text("--taps", "SPEC", "Pedal taps, e.g. L@0.5,R@1.2 (side L or R, seconds of play).");
        var autopilot = new Option<bool>("--autopilot")
        {
            Description = "Let the game's autopilot fly, level after level, on a throwaway data folder; print one line per level and a summary.",
        };
        var pilotLocation = OptionValues.Location("--location", "With --autopilot: start in this location, at its first pack (default: where the saved progress stands).");
        var pilotPack = OptionValues.Count("--pack", "With --autopilot: start in this pack, counted from 0, at its first level.", minimum: 0);
        var pilotLevel = OptionValues.Count("--level", "With --autopilot: start on this level of the pack, counted from 0.", minimum: 0);
        var pilotLevels = OptionValues.Count("--levels", "With --autopilot: stop after this many levels are completed (default: fly to the end of the game).");
        var pilotJson = new Option<bool>("--json") { Description = "With --autopilot: print each level and the summary as one JSON object a line." };
        var pilotReport = OptionValues.NewFile("--report", "With --autopilot: also write the per-level figures to this CSV file.");
        sim.Options.Add(simFrames);
        sim.Options.Add(taps);
        sim.Options.Add(autopilot);
        sim.Options.Add(pilotLocation);
        sim.Options.Add(pilotPack);
        sim.Options.Add(pilotLevel);
        sim.Options.Add(pilotLevels);
        sim.Options.Add(pilotJson);
        sim.Options.Add(pilotReport);
        sim.SetAction(parse =>
        {
            var options = new LaunchOptions
            {
                DataFolder = parse.GetValue(dataDir)?.FullName,
                ContentFolder = parse.GetValue(contentDir)?.FullName,
                Frames = parse.GetValue(simFrames),
            };
            var request = new AutopilotRequest(
                parse.GetValue(pilotLocation),
                parse.GetValue(pilotPack),
                parse.GetValue(pilotLevel),
                parse.GetValue(pilotLevels),
                parse.GetValue(pilotJson),
                parse.GetValue(pilotReport)?.FullName);
            if (!parse.GetValue(autopilot))
            {
                var pilotOnly = new (Option Option, bool Given)[]
                {
                    (pilotLocation, request.Location is not null), (pilotPack, request.Pack is not null), (pilotLevel, request.Level is not null),
                    (pilotLevels, request.Levels is not null), (pilotJson, request.Json), (pilotReport, request.ReportFile is not null),
                };
                return pilotOnly.FirstOrDefault(o => o.Given).Option is { } stray
                    ? Usage(stderr, $"{stray.Name} belongs to the autopilot; add --autopilot")
                    : Simulate.Run(options, parse.GetValue(taps), stdout, stderr);
            }

            if (parse.GetValue(taps) is not null || options.Frames is not null)
            {
                return Usage(stderr, $"--autopilot flies by itself until the levels are done; leave out {(options.Frames is not null ? "--frames (use --levels N)" : "--taps")}");
            }

            return AutopilotSim.Run(request, options, stdout, stderr);
        });
        root.Subcommands.Add(sim);

        var prove = new Command("prove-levels", "Fly every shipped level with the autopilot the ways a player meets it, in parallel; name each level it cannot complete and exit 1. With --pilot human, measure how a person fares instead.");
        var jobs = OptionValues.Count("--jobs", $"Flights flown at once, each on its own engine and thread (default: the processor count, {Environment.ProcessorCount}).");
        var proofReport = OptionValues.NewFile("--report", "Also write the per-level figures to this CSV file (what plot-difficulty reads); with --pilot human, the human pilot's figures.");
        var proofPlot = OptionValues.NewFile("--plot", "Also draw the difficulty plot of the levels to this PNG file.");
        var proofModes = OptionValues.Text("--modes", "LIST", "The ways to fly, separated by commas: alone, phases, arrivals, stages, locations or all (default: all).");
        var pilot = OptionValues.Text("--pilot", "PILOT", "standard (the autopilot, default) or human (reaction delay, tap jitter, a screen of sight).");
        var runs = OptionValues.Count("--runs", $"With --pilot human: runs per level (default {HumanProof.DefaultRuns}).");
        var humanSeed = OptionValues.Count("--seed", "With --pilot human: the seed of the runs' delays and jitter (default 1).", minimum: 0);
        var humanReport = OptionValues.NewFile("--human", "With the standard pilot: the human pilot's report to draw beside it in --plot.");
        var only = OptionValues.Text("--only", "PREFIX", "Fly only the flights that start on a level whose id begins so (GrandCanyon/pack2, Desert/pack0/level3).");
        foreach (var option in new Option[] { jobs, proofReport, proofPlot, proofModes, pilot, runs, humanSeed, humanReport, only })
        {
            prove.Options.Add(option);
        }

        prove.SetAction(parse =>
        {
            var content = new LaunchOptions { ContentFolder = parse.GetValue(contentDir)?.FullName }.ResolvePaths().ContentFolder;
            var threads = parse.GetValue(jobs) ?? Environment.ProcessorCount;
            switch (parse.GetValue(pilot) ?? "standard")
            {
                case "human":
                    return parse.GetValue(proofReport) is { } file
                        ? HumanProof.Run(content, threads, parse.GetValue(runs) ?? HumanProof.DefaultRuns, parse.GetValue(humanSeed) ?? 1, file.FullName, stdout, stderr, only: parse.GetValue(only))
                        : Usage(stderr, "prove-levels --pilot human needs --report FILE (the per-level figures to write)");
                case "standard":
                    ProofModes modes;
                    try
                    {
                        modes = ProofFlight.ParseModes(parse.GetValue(proofModes) ?? "all");
                    }
                    catch (ArgumentException e)
                    {
                        return Usage(stderr, $"--modes: {e.Message}");
                    }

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
            var report = parse.GetValue(plotReport)!;
            if (parse.GetValue(plotOut) is not { } png)
            {
                return Usage(stderr, "plot-difficulty needs --out FILE (the PNG to write)");
            }

            if (!report.Exists)
            {
                stderr.WriteLine($"starlift: the report '{report.FullName}' does not exist; write one with starlift prove-levels --report FILE.");
                return ExitFailure;
            }

            try
            {
                var rows = DifficultyPlot.Read(report.FullName);
                DifficultyPlot.Draw(rows, png.FullName);
                stdout.WriteLine($"difficulty plot of {rows.Count} levels: {png.FullName}");
                return ExitOk;
            }
            catch (FormatException e)
            {
                stderr.WriteLine($"starlift: {e.Message}");
                return ExitFailure;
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
        var startupRuns = OptionValues.Count(
            "--startup-runs",
            "Starts of the empty window and of the game to take the start-up medians from (default 5; 0 measures no start-up).",
            minimum: 0);
        var emptyWindow = OptionValues.Text("--empty-window", "PATH", "The empty window built from bench/EmptyWindow (default: beside starlift).");
        var benchLevel = OptionValues.BenchLevels(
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
            if (parse.GetValue(window) is { } windowText)
            {
                if (!DesktopOptions.TryParseWindowSize(windowText, out var width, out var height, out var error))
                {
                    return Usage(stderr, error);
                }

                options.WindowWidth = width;
                options.WindowHeight = height;
            }

            var levels = parse.GetValue(benchLevel) ?? [BenchLevel.Plain, BenchLevel.Hazards];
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

        // The game's own version, the one the settings page shows, rather than whichever program hosts this code.
        var version = root.Options.OfType<VersionOption>().Single();
        version.Action = new VersionAction(stdout);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            return Usage(stderr, ParseErrorLine(parsed));
        }

        if (OptionLeftWithoutValue(parsed) is { } bare)
        {
            return Usage(stderr, OptionValues.NeedsValue(bare));
        }

        try
        {
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
        }
        catch (DataFolderException e)
        {
            stderr.WriteLine($"starlift: {e.Message}");
            return ExitFailure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"starlift: {e.Message}");
            return ExitFailure;
        }
    }

    /// <summary>
    /// The one line for a command line the parser refused. A command made only of commands ("save", "bench") is
    /// answered with its commands; an option left without its value says which value it needs.
    /// </summary>
    private static string ParseErrorLine(ParseResult parsed)
    {
        var command = parsed.CommandResult.Command;
        if (command.Action is null && command.Subcommands.Count > 0)
        {
            var names = string.Join(", ", command.Subcommands.Select(c => c.Name));
            return parsed.UnmatchedTokens.Count > 0
                ? $"'{parsed.UnmatchedTokens[0]}' is not a command of '{command.Name}'; its commands are {names}."
                : $"'{command.Name}' needs one of its commands: {names}.";
        }

        // An option's own fault comes first: it explains the stray word after it ("--taps --frames 3" leaves "3").
        var error = parsed.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult { Parent: OptionResult }) ?? parsed.Errors[0];
        if (error.SymbolResult is OptionResult { Option: VersionOption })
        {
            return "--version prints the version alone; leave out everything else.";
        }

        return error.SymbolResult is OptionResult { Tokens.Count: 0, Implicit: false } option && TakesValue(option.Option)
            ? OptionValues.NeedsValue(option.Option)
            : error.Message;
    }

    private static bool TakesValue(Option option) => option.Arity.MinimumNumberOfValues > 0;

    /// <summary>
    /// An option that takes a value written again at the end or before another option without one
    /// ("--data-dir X --data-dir"): the parser keeps the first value and would run as if the second were not there.
    /// </summary>
    private static Option? OptionLeftWithoutValue(ParseResult parsed)
    {
        var options = new List<Option>();
        for (SymbolResult? result = parsed.CommandResult; result is not null; result = result.Parent)
        {
            if (result is CommandResult { Command: { } command })
            {
                options.AddRange(command.Options);
            }
        }

        var tokens = parsed.Tokens;
        for (var i = 0; i < tokens.Count; i++)
        {
            if (tokens[i].Type != TokenType.Option)
            {
                continue;
            }

            var option = options.FirstOrDefault(o => o.Name == tokens[i].Value || o.Aliases.Contains(tokens[i].Value));
            if (option is not null && TakesValue(option) && (i + 1 == tokens.Count || tokens[i + 1].Type != TokenType.Argument))
            {
                return option;
            }
        }

        return null;
    }

    private static int Usage(TextWriter stderr, string message)
    {
        stderr.WriteLine($"starlift: {message} (see starlift --help)");
        return ExitUsage;
    }
}

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed class LaunchOptions
{
    public string? DataFolder { get; init; }

    public string? ContentFolder { get; init; }

    public int? Frames { get; init; }

    public bool Fullscreen { get; init; }

    public string? ScreenshotFile { get; init; }

    public int WindowWidth { get; set; } = DesktopOptions.DefaultWidth;

    public int WindowHeight { get; set; } = DesktopOptions.DefaultHeight;

    /// <summary>A scripted player for the window run (tap start, then these pedal taps).</summary>
    public IReadOnlyList<SimulatedTap>? Taps { get; set; }

    /// <summary>The window (a name of <see cref="WindowOpeners"/>) opened as soon as play starts.</summary>
    public string? OpenWindow { get; set; }

    /// <summary>Let the autopilot fly the window run (tap start, steer, lead on from the stage results).</summary>
    public bool Autopilot { get; init; }

    /// <summary>Reach out through the desktop's real services although the run is recorded or opens a window.</summary>
    public bool LiveServices { get; init; }

    /// <summary>
    /// A person plays this window run: nothing scripted (taps, a window to open, the autopilot), no picture and no
    /// frame count that ends it by itself. Only such a run uses the desktop's real outside services by default.
    /// </summary>
    public bool PersonPlays => Taps is null && OpenWindow is null && !Autopilot && ScreenshotFile is null && Frames is null;

    /// <summary>Print how long start-up took (first drawn frame, loading at 100 %) when the run ends.</summary>
    public bool StartupTiming { get; init; }

    public AppPaths ResolvePaths() => new(
        DataFolder ?? AppPaths.DefaultDataFolder(),
        ContentFolder ?? AppPaths.DefaultContentFolder(),
        AppPaths.DefaultCacheFolder());
}
