/*
 * Runs the frame benchmark in a separate process through WindowProcess and checks the shape of its
 * printed report. The timings vary from machine to machine, so the patterns fix only wording,
 * order and number of decimals, along with the values that the arguments decide.
 */
namespace Kavo.Desktop.Tests.Rendering;

/// <summary><c>starlift bench frames</c> opens the real window, plays a location and prints its per-frame figures.</summary>
public sealed class FrameBenchTests : IDisposable
{
    private readonly string _data = TestFolders.NewTemp("bench-frames");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_short_frame_benchmark_prints_one_line_per_figure()
    {
        var run = WindowProcess.Run(
            WindowScenarios.Command,
            "bench", "frames", "--frames", "5", "--window", "360x640", "--startup-runs", "0", "--data-dir", _data, "--content-dir", TestFolders.Content());

        Assert.True(run.Result == "0", run.Output);
        Assert.Empty(run.Errors);
        // Skips whatever is printed before the report's first line and takes the eight lines from
        // there; the carriage return is trimmed so that Windows line ends match too.
        var lines = run.Output.Split('\n').Select(l => l.TrimEnd('\r')).SkipWhile(l => !l.StartsWith("frame benchmark:", StringComparison.Ordinal)).Take(8).ToArray();
        // A missing or short report fails here with the whole output, before the indexing below
        // could go out of range.
        Assert.True(lines.Length == 8, run.Output);
        Assert.Matches(@"^frame benchmark: 5 frames of \S.* at 360x640, update and drawing per frame$", lines[0]);
        Assert.Matches(@"^  mean per frame: +\d+\.\d{3} ms$", lines[1]);
        Assert.Matches(@"^  99th percentile: +\d+\.\d{3} ms$", lines[2]);
        Assert.Matches(@"^  slowest frame: +\d+\.\d{3} ms$", lines[3]);
        // The budget of 16.7 ms is one frame at 60 frames per second.
        Assert.Matches(@"^  frames over budget: \d+ of 5 \(over 16\.7 ms\)$", lines[4]);
        Assert.Matches(@"^  managed heap at the end: \d+\.\d MB$", lines[5]);
        Assert.Matches(@"^  allocated per frame on the main thread: \d+ B; collections while measuring: gen0 \d+, gen1 \d+, gen2 \d+$", lines[6]);
        Assert.Matches(@"^  textures made while measuring: \d+ prepared ahead, \d+ in the frame that drew them$", lines[7]);
    }
}
