/*
 * Builds the tree of options and commands, checks how the given options combine, and hands the
 * work to Launch, SaveCommands, Simulate or AutopilotSim. Run registers an action for the bare
 * command and for each leaf command, parses the arguments, and only then invokes the action that
 * was chosen. The two actions that start play copy the parsed values into a LaunchOptions, refuse
 * combinations that make no sense through Usage, and return the exit status of the code they call.
 * LaunchOptions then carries the request onward and works out the folders from it.
 */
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
/// Every wrong option or value gets one line on standard error and a non-zero exit; the developer commands are in
/// <c>starlift-dev</c> (<see cref="DeveloperCommands"/>).
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Scripts read these numbers as the process status, so changing one breaks its callers.
    /// </summary>
    public const int ExitOk = 0;
    /// <summary>
    /// The run itself went wrong, as when an autopilot flight ends stuck or leaves a level
    /// uncompleted.
    /// </summary>
    public const int ExitFailure = 1;
    /// <summary>
    /// The request could not be acted on: a wrong option, value or combination, or an autopilot
    /// start that the content does not have.
    /// </summary>
    public const int ExitUsage = 2;

    private const string ProgramName = "starlift";

    /// <summary>
    /// Takes the three streams as parameters, so nothing here touches the console directly. The
    /// actions defined below are closures over the option objects and these streams; none of them
    /// runs until CommandRunner.Invoke at the end, and the number an action returns is meant as the
    /// exit status.
    /// </summary>
    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        // Messages quote paths, options and file contents: control characters in them must not reach the terminal.
        stderr = new EscapingWriter(stderr);
        var dataDir = OptionValues.DataFolder();
        var contentDir = OptionValues.ContentFolder();
        var headless = new Option<bool>("--headless") { Description = "Run without a window (needs --frames)." };
        // A second option named --frames belongs to sim. Values are looked up by option object and
        // not by name, so the root action must read this one and the sim action must read
        // simFrames; the two --autopilot switches are paired the same way.
        var frames = OptionValues.Count("--frames", "Run this many frames of 1/60 s, then quit.");
        var window = OptionValues.WindowSize();
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
        var screenshot = OptionValues.Screenshot();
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
        // Runs when no subcommand is named. The checks go from single values to combinations and
        // the first one that fails returns, so the user sees one complaint at a time and nothing
        // has been launched by then.
        root.SetAction(parse =>
        {
            // Holds the values that need no further checking here. FullName makes a relative path
            // absolute, and an option left out stays null, which the checks below rely on to tell
            // "not given" from a value. Taps, the window to open and the window size are filled in
            // afterwards, because each can still be refused.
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
                // Only a FormatException counts as the user's mistake and becomes a usage line;
                // any other exception passes through.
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
                // Checked before launching, against the same WindowOpeners that supplies the names
                // in the help text, so a newly added window is accepted and listed without a
                // change here.
                if (!WindowOpeners.IsKnown(openName))
                {
                    return Usage(stderr, $"--open: no window called '{openName}'; choose one of {string.Join(", ", WindowOpeners.Names)}.");
                }

                options.OpenWindow = openName;
            }

            // The autopilot would compete with the scripted taps or the opened window for the same
            // run. When both of those were given as well, the message names --taps, since it is
            // tested first.
            if (options.Autopilot && (options.Taps is not null || options.OpenWindow is not null))
            {
                return Usage(stderr, $"--autopilot plays by itself; leave out {(options.Taps is not null ? "--taps" : "--open")}.");
            }

            if (parse.GetValue(window) is { } windowText)
            {
                // This comes before the headless branch, so a malformed size is refused even in a
                // run that has no window. Without --window the defaults in LaunchOptions stand.
                if (!DesktopOptions.TryParseWindowSize(windowText, out var width, out var height, out var error))
                {
                    return Usage(stderr, error);
                }

                options.WindowWidth = width;
                options.WindowHeight = height;
            }

            if (parse.GetValue(headless))
            {
                // Without a window nobody can close the game, so the frame count is what ends the
                // run. It is asked for first: --headless --screenshot a.png without --frames
                // complains about the frames, and about the screenshot only once they are given.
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

            // Only window runs get this far. The frame count settles which frame the picture shows
            // and when the run ends.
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
        // Reads the root's --data-dir object, so the folder means the same here as for a normal
        // run; null leaves the choice of folder to SaveCommands.
        show.SetAction(parse => SaveCommands.Show(parse.GetValue(dataDir)?.FullName, stdout, stderr));
        var decode = new Command("decode", "Turn an encoded save text on standard input into its JSON.");
        decode.SetAction(_ => SaveCommands.Decode(stdin, stdout, stderr));
        var encode = new Command("encode", "Turn save JSON on standard input into the encoded save text.");
        encode.SetAction(_ => SaveCommands.Encode(stdin, stdout, stderr));
        save.Subcommands.Add(show);
        save.Subcommands.Add(decode);
        save.Subcommands.Add(encode);
        root.Subcommands.Add(save);

        var sim = new Command("sim", "Play headless from the saved progress with recorded pedal taps; print where play got to as JSON.");
        var simFrames = OptionValues.Count("--frames", "Frames of 1/60 s to play once the first level is ready (default 600).");
        var taps = OptionValues.Text("--taps", "SPEC", "Pedal taps, e.g. L@0.5,R@1.2 (side L or R, seconds of play).");
        var autopilot = new Option<bool>("--autopilot")
        {
            Description = "Let the game's autopilot fly, level after level, on a throwaway data folder; print one line per level and a summary.",
        };
        var pilotLocation = OptionValues.Location("--location", "With --autopilot: start in this location, at its first pack (default: where the saved progress stands).");
        // The minimum of 0 is needed because packs and levels count from 0: --pack 0 is a real
        // request for the first pack, distinct from leaving the option out, which gives null.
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
            // Null parts are filled in later from the saved start. For example, --pack 2 alone
            // keeps the saved location and starts at level 0 of pack 2.
            var request = new AutopilotRequest(
                parse.GetValue(pilotLocation),
                parse.GetValue(pilotPack),
                parse.GetValue(pilotLevel),
                parse.GetValue(pilotLevels),
                parse.GetValue(pilotJson),
                parse.GetValue(pilotReport)?.FullName);
            if (!parse.GetValue(autopilot))
            {
                // Pairs each autopilot option with whether it was given, so a stray one is refused
                // instead of silently ignored. A new autopilot option has to be added to this list
                // too.
                var pilotOnly = new (Option Option, bool Given)[]
                {
                    (pilotLocation, request.Location is not null), (pilotPack, request.Pack is not null), (pilotLevel, request.Level is not null),
                    (pilotLevels, request.Levels is not null), (pilotJson, request.Json), (pilotReport, request.ReportFile is not null),
                };
                // With no stray option, FirstOrDefault yields the default tuple, whose Option is
                // null, so the pattern fails and the recorded-taps simulation runs. With several,
                // the first in list order is named: --json --pack 1 reports --pack.
                return pilotOnly.FirstOrDefault(o => o.Given).Option is { } stray
                    ? Usage(stderr, $"{stray.Name} belongs to the autopilot; add --autopilot")
                    : Simulate.Run(options, parse.GetValue(taps), stdout, stderr);
            }

            // An autopilot flight is bounded by levels, not frames, and steers for itself. If both
            // options were given, --frames is the one reported.
            if (parse.GetValue(taps) is not null || options.Frames is not null)
            {
                return Usage(stderr, $"--autopilot flies by itself until the levels are done; leave out {(options.Frames is not null ? "--frames (use --levels N)" : "--taps")}");
            }

            return AutopilotSim.Run(request, options, stdout, stderr);
        });
        root.Subcommands.Add(sim);

        var parsed = CommandRunner.Parse(root, args, stdout);
        // Some parse errors get a more specific answer from DeveloperCommands. When it returns
        // null, the parse result goes on to Invoke below, errors included.
        if (parsed.Errors.Count > 0 && DeveloperCommands.Refusal(parsed) is { } refusal)
        {
            stderr.WriteLine(refusal);
            return ExitUsage;
        }

        return CommandRunner.Invoke(parsed, ProgramName, stdout, stderr);
    }

    private static int Usage(TextWriter stderr, string message) => CommandRunner.Usage(ProgramName, stderr, message);
}

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed class LaunchOptions
{
    public string? DataFolder { get; init; }

    public string? ContentFolder { get; init; }

    /// <summary>
    /// Null means no limit was asked for, which also is one of the conditions for PersonPlays.
    /// </summary>
    public int? Frames { get; init; }

    public bool Fullscreen { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>
    /// Settable after construction, unlike the init-only values, because the size is parsed once
    /// the object already exists.
    /// </summary>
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

    /// <summary>
    /// Each folder falls back on its own, so giving only --data-dir still uses the default content
    /// folder. The cache folder has no option and is the default one in every case.
    /// </summary>
    public AppPaths ResolvePaths() => new(
        DataFolder ?? AppPaths.DefaultDataFolder(),
        ContentFolder ?? AppPaths.DefaultContentFolder(),
        AppPaths.DefaultCacheFolder());
}
