using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kavo.App.Tools;

/// <summary>
/// Start-up against its floor: the empty window of bench/EmptyWindow and <c>starlift --startup-timing</c>, each
/// started as its own process several times, the medians compared. The game is started once on a fresh data
/// folder (the first start, which fills the art cache) and then again on the same folder (a second start).
/// </summary>
internal static partial class StartupBenchmark
{
    public const string EmptyWindowName = "empty-window";
    private const int FramesPerRun = 30;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    [GeneratedRegex(@"first frame after (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"loading at 100 % after (\d+) ms")]
    private static partial Regex Loaded();

    [GeneratedRegex(@"peak memory (\d+) MiB")]
    private static partial Regex PeakMemory();

    // Starts of the empty window its peak memory is the median of.
    private const int PeakRuns = 3;

    /// <summary>
    /// Prints this process's peak memory so far beside the empty window's (the median of a few starts), both as the
    /// system counts them (the largest resident set).
    /// </summary>
    public static void PrintPeakMemory(TextWriter stdout, string emptyWindow)
    {
        using var self = Process.GetCurrentProcess();
        var mine = self.PeakWorkingSet64 / 1048576.0;
        var c = CultureInfo.InvariantCulture;
        if (!File.Exists(emptyWindow))
        {
            stdout.WriteLine(string.Format(c, "  peak memory: {0:F0} MiB (the empty window was not found at '{1}' to compare)", mine, emptyWindow));
            return;
        }

        var empty = Median(Enumerable.Range(0, PeakRuns).Select(_ => Number(PeakMemory().Match(Output(emptyWindow, []) ?? string.Empty))));
        stdout.WriteLine(empty is > 0
            ? string.Format(c, "  peak memory: {0:F0} MiB, {1:F2} x the empty window's {2:F0} MiB", mine, mine / empty.Value, empty.Value)
            : string.Format(c, "  peak memory: {0:F0} MiB (the empty window printed no figure of its own)", mine));
    }

    /// <summary>The empty window beside this program, where the README's publish commands put it.</summary>
    public static string DefaultEmptyWindow() => Path.Combine(AppContext.BaseDirectory, EmptyWindowName);

    public static void Run(TextWriter stdout, string emptyWindow, string? contentFolder, int runs)
    {
        // The game's own program, which the developer tool is built beside.
        var game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "starlift.exe" : "starlift");
        if (!File.Exists(emptyWindow) || !File.Exists(game))
        {
            stdout.WriteLine($"  start-up: not measured: it needs the starlift program and the empty window at '{emptyWindow}'. Publish bench/EmptyWindow beside starlift as the README shows, or pass --empty-window PATH.");
            return;
        }

        var data = Directory.CreateTempSubdirectory("starlift-bench-startup-").FullName;
        try
        {
            var empty = Median(Enumerable.Range(0, runs).Select(_ => Measure(emptyWindow, []).First));
            var args = new List<string> { "--startup-timing", "--frames", FramesPerRun.ToString(CultureInfo.InvariantCulture), "--data-dir", data };
            if (contentFolder is not null)
            {
                args.AddRange(["--content-dir", contentFolder]);
            }

            var first = Measure(game, args);
            var again = Enumerable.Range(0, runs).Select(_ => Measure(game, args)).ToList();
            var c = CultureInfo.InvariantCulture;
            stdout.WriteLine(string.Format(c, "  start-up, median of {0} processes: empty window's first frame {1}", runs, Format(empty)));
            stdout.WriteLine(string.Format(c, "  first start:  first frame {0}, loading at 100 % {1}", Ratio(first.First, empty), Ratio(first.Loaded, empty)));
            stdout.WriteLine(string.Format(c, "  second start: first frame {0}, loading at 100 % {1}", Ratio(Median(again.Select(r => r.First)), empty), Ratio(Median(again.Select(r => r.Loaded)), empty)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static (double? First, double? Loaded) Measure(string program, IReadOnlyList<string> args)
    {
        var text = Output(program, args);
        return text is null ? (null, null) : (Number(FirstFrame().Match(text)), Number(Loaded().Match(text)));
    }

    /// <summary>What the program printed, or null when it could not be started or did not finish in time.</summary>
    private static string? Output(string program, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start);
        if (process is null)
        {
            return null;
        }

        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill(entireProcessTree: true);
            return null;
        }

        return output.GetAwaiter().GetResult();
    }

    private static double? Number(Match match) =>
        match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    private static double? Median(IEnumerable<double?> values)
    {
        var known = values.OfType<double>().Order().ToArray();
        return known.Length == 0 ? null : known[known.Length / 2];
    }

    private static string Format(double? ms) => ms is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v:F0} ms") : "(not reached)";

    private static string Ratio(double? ms, double? floor) =>
        ms is { } v && floor is > 0 ? string.Create(CultureInfo.InvariantCulture, $"{v:F0} ms ({v / floor.Value:F2} x)") : Format(ms);
}
