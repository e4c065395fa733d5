using System.Globalization;
using Kavo.App.Tools;
using Kavo.Engine;
using Kavo.Engine.Desktop;
using Kavo.Engine.Desktop.Art;
using Kavo.Engine.Diagnostics;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.App;

/// <summary>The benchmark subcommands: they print figures and never judge them.</summary>
internal static class Bench
{
    public static int Engine(int frames, TextWriter stdout)
    {
        EngineBenchmark.Run(frames, stdout);
        return CommandLine.ExitOk;
    }

    public static int Save(int iterations, TextWriter stdout)
    {
        SaveBenchmark.Run(stdout, iterations);
        return CommandLine.ExitOk;
    }

    /// <summary>
    /// Renders the game's effects and measures its music without a cache, as a first start does, and prints each
    /// clip's figures; then how fast one loop streams and what its stream holds.
    /// </summary>
    public static int Sound(TextWriter stdout)
    {
        var result = Kavo.Core.GameSoundBank.Render(cacheFolder: null);
        foreach (var line in result.Lines)
        {
            stdout.WriteLine(line);
        }

        stdout.WriteLine(FormattableString.Invariant($"sound: {result.Lines.Count} effects rendered in {result.Elapsed.TotalMilliseconds:0} ms on {Kavo.Core.GameSoundBank.WorkerThreads} worker threads"));
        var music = result.Music.GetAwaiter().GetResult();
        foreach (var line in music)
        {
            stdout.WriteLine(line);
        }

        var first = result.Settings.locationMusic[0].Clip!;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using (var stream = first.OpenStream())
        {
            var buffer = new float[first.SampleRate / 20 * first.Channels];
            for (var read = 0L; read < (long)first.FrameCount * first.Channels; read += stream.Read(buffer, loop: true))
            {
            }
        }

        stdout.WriteLine(FormattableString.Invariant(
            $"sound: {music.Count} loops measured in {music.Sum(l => l.Elapsed.TotalMilliseconds):0} ms; streaming {first.Name} ({first.Duration:0.0} s) took {watch.Elapsed.TotalMilliseconds:0} ms, {100 * watch.Elapsed.TotalSeconds / first.Duration:0.0} % of one core while it plays"));
        return CommandLine.ExitOk;
    }

    public static int Content(LaunchOptions options, int iterations, TextWriter stdout)
    {
        ContentBenchmark.Run(stdout, options.ContentFolder ?? AppPaths.DefaultContentFolder(), iterations);
        return CommandLine.ExitOk;
    }

    /// <summary>Plays each of <paramref name="levels"/> headless and prints the main thread's allocation per frame.</summary>
    public static int Play(LaunchOptions options, IReadOnlyList<BenchLevel> levels, int frames, TextWriter stdout, TextWriter stderr)
    {
        var shipped = options.ContentFolder ?? AppPaths.DefaultContentFolder();
        foreach (var level in levels)
        {
            var code = PlayAllocationBenchmark.Run(level, shipped, frames, stdout, stderr);
            if (code != CommandLine.ExitOk)
            {
                return code;
            }
        }

        return CommandLine.ExitOk;
    }

    /// <summary>
    /// Measures each of <paramref name="levels"/> in turn (one section of figures each; with more than one, each in
    /// a process of its own: <see cref="BenchSections"/>), then, unless <paramref name="startupRuns"/> is 0,
    /// measures start-up against the empty window.
    /// </summary>
    public static int Frames(LaunchOptions options, IReadOnlyList<BenchLevel> levels, int frames, TextWriter stdout, TextWriter stderr, int startupRuns = 0, string? emptyWindow = null)
    {
        var empty = emptyWindow ?? StartupBenchmark.DefaultEmptyWindow();
        foreach (var level in levels)
        {
            var code = levels.Count > 1
                ? BenchSections.Run(level, SectionArguments(options, levels, level, frames, empty), stdout, stderr)
                : FramesInProcess(options, level, frames, empty, stdout, stderr);
            if (code != CommandLine.ExitOk)
            {
                return code;
            }
        }

        if (startupRuns > 0)
        {
            StartupBenchmark.Run(stdout, empty, options.ContentFolder, startupRuns);
        }

        return CommandLine.ExitOk;
    }

    private static int FramesInProcess(LaunchOptions options, BenchLevel level, int frames, string emptyWindow, TextWriter stdout, TextWriter stderr)
    {
        var scratch = BenchSections.ScratchFor(level);
        try
        {
            var data = options.DataFolder ?? Path.Combine(scratch.FullName, "data");
            var content = level.ContentFolder(options.ContentFolder ?? AppPaths.DefaultContentFolder(), scratch.FullName);
            var code = FramesOf(new LaunchOptions { DataFolder = data, ContentFolder = content, WindowWidth = options.WindowWidth, WindowHeight = options.WindowHeight }, level, frames, stdout, stderr);
            if (code == CommandLine.ExitOk)
            {
                StartupBenchmark.PrintPeakMemory(stdout, emptyWindow);
            }

            return code;
        }
        finally
        {
            DeleteScratch(scratch);
        }
    }

    /// <summary>The options a section's own process gets: the same as this run's, for its one level.</summary>
    private static List<string> SectionArguments(LaunchOptions options, IReadOnlyList<BenchLevel> levels, BenchLevel level, int frames, string emptyWindow)
    {
        var c = CultureInfo.InvariantCulture;
        var args = new List<string> { "--frames", frames.ToString(c), "--window", $"{options.WindowWidth.ToString(c)}x{options.WindowHeight.ToString(c)}", "--empty-window", emptyWindow };
        if (options.DataFolder is { } given)
        {
            args.AddRange(["--data-dir", levels.Count > 1 ? Path.Combine(given, level.Name) : given]);
        }

        if (options.ContentFolder is { } content)
        {
            args.AddRange(["--content-dir", content]);
        }

        return args;
    }

    /// <summary>
    /// Opens the window on a fresh data folder (the player's save is never touched), waits until the first level
    /// is playable, then draws <paramref name="frames"/> frames back to back while the ship climbs on a steady
    /// rhythm of taps, and prints the work time per frame (update and drawing, no wait for the display).
    /// </summary>
    private static int FramesOf(LaunchOptions options, BenchLevel level, int frames, TextWriter stdout, TextWriter stderr)
    {
        var paths = options.ResolvePaths();
        using var dataFolder = DataFolderLock.Acquire(paths.DataFolder);
        using var host = GameProcess.CreateHost(paths, stderr);
        GameProcess.Boot(host, stderr);
        var times = new List<double>(frames);
        // From one drawn frame to the next: update, drawing and presenting it, all the frame costs.
        var wholeFrames = new List<double>(frames);
        var lastDrawn = 0L;
        var art = new ArtFigures();
        var (spotBefore, madeBefore) = (0, 0);
        var (allocatedBefore, gen0Before, gen1Before, gen2Before) = (0L, 0, 0, 0);
        var rhythm = new BenchTapRhythm();
        var desktop = new DesktopOptions
        {
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            FixedFrameDelta = SimulationRun.FrameSeconds,
            ArtFigures = art,
            FrameDrawn = (_, work) =>
            {
                var now = System.Diagnostics.Stopwatch.GetTimestamp();
                var sinceLast = System.Diagnostics.Stopwatch.GetElapsedTime(lastDrawn, now).TotalMilliseconds;
                lastDrawn = now;
                if (SceneJumpController.Current is not { IsLoaded: true } runner)
                {
                    // Measuring starts after this frame: its art work and allocations count as start-up.
                    (spotBefore, madeBefore) = (art.TexturesMadeOnTheSpot, art.TexturesMade);
                    (allocatedBefore, gen0Before, gen1Before, gen2Before) =
                        (GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                    return;
                }

                rhythm.Frame(runner);
                times.Add(work.TotalMilliseconds);
                wholeFrames.Add(sinceLast);
                if (times.Count == frames)
                {
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                    (gen0Before, gen1Before, gen2Before) =
                        (GC.CollectionCount(0) - gen0Before, GC.CollectionCount(1) - gen1Before, GC.CollectionCount(2) - gen2Before);
                    host.App.RequestQuit();
                }
            },
        };

        var code = DesktopRunner.Run(host, desktop);
        if (times.Count == 0)
        {
            stderr.WriteLine($"starlift: no level became playable; see {paths.DataFile(GameProcess.LogFileName)}.");
            return code == 0 ? CommandLine.ExitFailure : code;
        }

        var summary = FrameTimeSummary.Of(times);
        var c = CultureInfo.InvariantCulture;
        stdout.WriteLine($"frame benchmark: {summary.Frames} frames of {host.Scenes.ActiveScene.Name}, {level.Title}, at {options.WindowWidth}x{options.WindowHeight}; work per frame (update and drawing):");
        stdout.WriteLine(string.Format(c, "  mean per frame:  {0:F3} ms", summary.MeanMilliseconds));
        stdout.WriteLine(string.Format(c, "  99th percentile: {0:F3} ms", summary.P99Milliseconds));
        stdout.WriteLine(string.Format(c, "  slowest frame:   {0:F3} ms", summary.MaxMilliseconds));
        stdout.WriteLine(string.Format(c, "  frames over budget: {0} of {1} (over {2:F1} ms)", summary.OverBudget, summary.Frames, FrameTimeSummary.BudgetMilliseconds));
        var whole = FrameTimeSummary.Of(wholeFrames);
        stdout.WriteLine(string.Format(
            c,
            "  whole frame (update, drawing and presenting, frame to frame): mean {0:F3} ms, 99th percentile {1:F3} ms, slowest {2:F3} ms, over budget {3} of {4}",
            whole.MeanMilliseconds,
            whole.P99Milliseconds,
            whole.MaxMilliseconds,
            whole.OverBudget,
            whole.Frames));
        stdout.WriteLine(string.Format(c, "  managed heap at the end: {0:F1} MB ({1:F1} MB committed)", GC.GetTotalMemory(false) / 1048576.0, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
        if (times.Count >= frames)
        {
            // Everything the main thread allocated while measuring, the drawing library's share included.
            stdout.WriteLine(string.Format(
                c,
                "  allocated per frame on the main thread: {0:F0} B; collections while measuring: gen0 {1}, gen1 {2}, gen2 {3}",
                allocatedBefore / (double)frames,
                gen0Before,
                gen1Before,
                gen2Before));
        }

        var spot = art.TexturesMadeOnTheSpot - spotBefore;
        stdout.WriteLine($"  textures made while measuring: {art.TexturesMade - madeBefore - spot} prepared ahead, {spot} in the frame that drew them");
        stdout.WriteLine(string.Format(c, "  textures held at the end: {0} ({1:F1} MiB of pixels)", art.TexturesHeld, art.TextureBytes / 1048576.0));
        return code;
    }

    internal static void DeleteScratch(DirectoryInfo scratch)
    {
        try
        {
            scratch.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
