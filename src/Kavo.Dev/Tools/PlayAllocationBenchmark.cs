/*
 * Measures how much memory and time the main thread spends per frame of headless play. Run boots a
 * host on a temporary data folder, ticks it until a level is loaded, plays the warm-up frames, and
 * only then lets Measure count. PlayFrame drives both phases, so the measured frames do the same
 * work as the warm-up. Measure gathers its numbers in a Figures object, which Print turns into
 * averages.
 */
using System.Diagnostics;
using System.Globalization;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.App.Tools;

/// <summary>
/// Plays a level headless on a fresh data folder (engine and game only, nothing drawn) on the frame benchmark's
/// rhythm of taps, and prints what the main thread allocates per frame once play has warmed up: the engine's and
/// the game's own allocation, with no drawing library in the way.
/// </summary>
internal static class PlayAllocationBenchmark
{
    public const int DefaultFrames = 3000;

    // Long enough for the first levels to be passed, the ship's effects to start and every code path to be met.
    public const int WarmUpFrames = 600;

    /// <summary>
    /// Returns failure when no level has loaded within the startup limit; the temporary folder is
    /// deleted on every way out, exceptions included.
    /// </summary>
    public static int Run(BenchLevel level, string shippedContent, int frames, TextWriter stdout, TextWriter stderr)
    {
        var scratch = Directory.CreateTempSubdirectory("starlift-bench-play-");
        try
        {
            var data = Path.Combine(scratch.FullName, "data");
            var paths = new LaunchOptions { DataFolder = data, ContentFolder = level.ContentFolder(shippedContent, scratch.FullName) }.ResolvePaths();
            // The lock and the host are disposed when the try block ends, which comes before the
            // finally block, so both are released by the time the folder is deleted.
            using var dataFolder = DataFolderLock.Acquire(paths.DataFolder);
            using var host = GameProcess.CreateHost(paths, stderr);
            GameProcess.Boot(host, stderr);
            // The pattern covers both a controller that does not exist yet and one still loading;
            // the frame limit keeps a failed load from looping forever.
            for (var startup = 0; startup < Simulate.StartupFrameLimit && SceneJumpController.Current is not { IsLoaded: true }; startup++)
            {
                host.Tick(SimulationRun.FrameSeconds);
            }

            if (SceneJumpController.Current is not { IsLoaded: true })
            {
                stderr.WriteLine($"starlift: the levels were not ready after {Simulate.StartupFrameLimit} frames; see {paths.DataFile(GameProcess.LogFileName)} for the content errors.");
                return CommandLine.ExitFailure;
            }

            // One rhythm serves warm-up and measurement, so the tapping carries on without a
            // restart when counting begins.
            var rhythm = new BenchTapRhythm();
            for (var i = 0; i < WarmUpFrames; i++)
            {
                PlayFrame(host, rhythm);
            }

            var figures = Measure(host, rhythm, frames);
            host.Quit();
            Print(stdout, level, frames, figures);
            return CommandLine.ExitOk;
        }
        finally
        {
            Bench.DeleteScratch(scratch);
        }
    }

    /// <summary>
    /// The taps go in before the tick, so that this frame's update can act on them. Current is read
    /// afresh each frame, and the host ticks even when there is no controller.
    /// </summary>
    private static void PlayFrame(EngineHost host, BenchTapRhythm rhythm)
    {
        if (SceneJumpController.Current is { } runner)
        {
            rhythm.Frame(runner);
        }

        host.Tick(SimulationRun.FrameSeconds);
    }

    private static Figures Measure(EngineHost host, BenchTapRhythm rhythm, int frames)
    {
        var f = new Figures();
        var gen0 = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // The object count is read before the byte counter, and compared after the bytes are
            // taken, so reading it adds nothing to the frame's figure.
            var objects = host.ObjectCount;
            // This counter covers the calling thread only; work on other threads does not show in
            // the totals.
            var before = GC.GetAllocatedBytesForCurrentThread();
            PlayFrame(host, rhythm);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            f.Total += bytes;
            f.Largest = Math.Max(f.Largest, bytes);
            if (bytes > 0)
            {
                f.FramesAllocating++;
            }

            // A frame that built, passed or removed objects allocates for them; the rest is steady play.
            if (host.ObjectCount == objects)
            {
                // The net count decides: a frame that builds one object and removes another still
                // lands here.
                f.SteadyFrames++;
                f.SteadyTotal += bytes;
                if (bytes > 0)
                {
                    f.SteadyFramesAllocating++;
                }
            }
        }

        // The time spans the whole loop, the counter reads included.
        f.Milliseconds = watch.Elapsed.TotalMilliseconds;
        // The runtime counts collections since the process began, so the earlier reading is taken
        // off.
        f.Gen0 = GC.CollectionCount(0) - gen0;
        return f;
    }

    private static void Print(TextWriter stdout, BenchLevel level, int frames, Figures f)
    {
        // The invariant culture keeps the decimal point the same on every machine. The averages
        // are cast to double, as dividing two whole numbers would drop the fraction.
        var c = CultureInfo.InvariantCulture;
        stdout.WriteLine($"play benchmark (headless): {frames} frames of {level.Title} after {WarmUpFrames} frames of warm-up, main thread");
        stdout.WriteLine(string.Format(c, "  update per frame: {0:F3} ms", f.Milliseconds / frames));
        stdout.WriteLine(string.Format(c, "  allocated per frame: {0:F1} B; {1} of {2} frames allocated, the most {3} B; gen0 collections {4}", f.Total / (double)frames, f.FramesAllocating, frames, f.Largest, f.Gen0));
        // With no steady frame at all the average is printed as 0 rather than dividing by zero.
        stdout.WriteLine(string.Format(
            c,
            "  steady frames (no object built or removed): {0}, allocated per frame {1:F1} B, {2} of them allocated",
            f.SteadyFrames,
            f.SteadyFrames == 0 ? 0 : f.SteadyTotal / (double)f.SteadyFrames,
            f.SteadyFramesAllocating));
    }

    /// <summary>
    /// Running sums for one measurement, with sizes in bytes. The steady figures are a subset of
    /// the overall ones, not an addition to them.
    /// </summary>
    private sealed class Figures
    {
        public long Total { get; set; }

        public long Largest { get; set; }

        public int FramesAllocating { get; set; }

        public int SteadyFrames { get; set; }

        public long SteadyTotal { get; set; }

        public int SteadyFramesAllocating { get; set; }

        public double Milliseconds { get; set; }

        public int Gen0 { get; set; }
    }
}
