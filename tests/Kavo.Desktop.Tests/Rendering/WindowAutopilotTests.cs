using Newtonsoft.Json.Linq;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary><c>starlift --autopilot --frames N</c> in the real window: the pilot taps the start and flies on, and the quit saves where it got to.</summary>
public sealed class WindowAutopilotTests : IDisposable
{
    // Loading, then the first canyon level (about 9 s of play) with room to spare, at the 60 frames a second the run keeps.
    private const int Frames = 12 * 60;

    private readonly string _data = TestFolders.NewTemp("window-autopilot");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_autopilot_completes_the_first_level_in_the_window_and_the_quit_saves_it()
    {
        var run = WindowProcess.Run(
            WindowScenarios.Command,
            "--autopilot", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--window", "270x480", "--data-dir", _data, "--content-dir", TestFolders.Content());

        Assert.True(run.Result == "0", run.Output);
        Assert.Empty(run.Errors);
        var summary = run.Output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'));
        Assert.True(summary is not null, $"the run printed no summary of the flight:\n{run.Output}");
        var flight = JObject.Parse(summary);
        Assert.True((int)flight["levelsCompleted"]! >= 1, $"the autopilot did not complete the first level: {summary}");
        Assert.Equal(0, (int)flight["crashes"]!);

        // The progress a next start loads: the canyon's first pack stands past its first level.
        var show = WindowProcess.Run(WindowScenarios.Command, "save", "show", "--data-dir", _data);
        var saved = JObject.Parse(show.Output.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith('{')));
        var pack = saved["LocationAvailableList"]![0]!["LevelPackAvailableList"]![0]!;
        Assert.True((int)pack["CurrentLevelNum"]! >= 1, $"the save does not hold the completed level: {pack}");
    }
}
