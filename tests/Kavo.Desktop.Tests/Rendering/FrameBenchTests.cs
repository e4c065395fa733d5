/*
 * Runs the frame benchmark as a child process with five frames per section, then splits its output
 * into sections at their header lines and matches each line against a fixed pattern. The patterns
 * pin wording, order and number format but not the measured values, so the speed of the machine
 * does not decide the result.
 */
namespace Kavo.Desktop.Tests.Rendering;

/// <summary><c>starlift-dev bench frames</c> opens the real window, plays a location and prints its per-frame figures.</summary>
public sealed class FrameBenchTests : IDisposable
{
    private readonly string _data = TestFolders.NewTemp("bench-frames");
    /// <summary>
    /// Kept apart from the data folder because the test ends by requiring this one to be empty,
    /// while the run may leave files in the other.
    /// </summary>
    private readonly string _temp = TestFolders.NewTemp("bench-frames-temp");

    public void Dispose()
    {
        Directory.Delete(_data, recursive: true);
        Directory.Delete(_temp, recursive: true);
    }

    // Both levels by default: each section in its own window process (a second window in one process crashed the
    // X display's GL driver), each printing its figures, and no scratch folder left behind.
    [Fact]
    public void The_default_benchmark_prints_both_sections_in_full_and_leaves_no_temporary_folder()
    {
        // TMPDIR points the child's temporary files at a folder only this test uses, so anything
        // left there came from this run.
        var run = WindowProcess.Run(
            WindowScenarios.Command,
            new Dictionary<string, string> { ["TMPDIR"] = _temp },
            "bench", "frames", "--frames", "5", "--window", "360x640", "--startup-runs", "0", "--data-dir", _data, "--content-dir", TestFolders.Content());

        Assert.True(run.Result == "0", run.Output);
        Assert.Empty(run.Errors);
        var lines = run.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var starts = lines.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("frame benchmark:", StringComparison.Ordinal)).Select(x => x.i).ToList();
        Assert.True(starts.Count == 2, run.Output);
        Assert.Contains("the first level of a fresh game", lines[starts[0]]);
        foreach (var start in starts)
        {
            // A section is its header and ten figure lines. Take returns fewer when the output
            // ends early, so the length is checked before indexing.
            var section = lines.Skip(start).Take(11).ToArray();
            Assert.True(section.Length == 11, run.Output);
            Assert.Matches(@"^frame benchmark: 5 frames of \S.* at 360x640; work per frame \(update and drawing\):$", section[0]);
            Assert.Matches(@"^  mean per frame: +\d+\.\d{3} ms$", section[1]);
            Assert.Matches(@"^  99th percentile: +\d+\.\d{3} ms$", section[2]);
            Assert.Matches(@"^  slowest frame: +\d+\.\d{3} ms$", section[3]);
            Assert.Matches(@"^  frames over budget: \d+ of 5 \(over 16\.7 ms\)$", section[4]);
            Assert.Matches(@"^  whole frame \(update, drawing and presenting, frame to frame\): mean \d+\.\d{3} ms, 99th percentile \d+\.\d{3} ms, slowest \d+\.\d{3} ms, over budget \d+ of 5$", section[5]);
            Assert.Matches(@"^  managed heap at the end: \d+\.\d MB \(\d+\.\d MB committed\)$", section[6]);
            Assert.Matches(@"^  allocated per frame on the main thread: \d+ B; collections while measuring: gen0 \d+, gen1 \d+, gen2 \d+$", section[7]);
            Assert.Matches(@"^  textures made while measuring: \d+ prepared ahead, \d+ in the frame that drew them$", section[8]);
            Assert.Matches(@"^  textures held at the end: \d+ \(\d+\.\d MiB of pixels\)$", section[9]);
            // Either ending passes: the ratio to the empty window's peak, or the note that no
            // empty window was found to compare with.
            Assert.Matches(@"^  peak memory: \d+ MiB(, \d+\.\d\d x the empty window's \d+ MiB| \(the empty window was not found at '.*' to compare\))$", section[10]);
        }

        Assert.Empty(Directory.GetFileSystemEntries(_temp));
    }
}
