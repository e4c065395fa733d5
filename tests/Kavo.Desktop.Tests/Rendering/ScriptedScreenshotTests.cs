namespace Kavo.Desktop.Tests.Rendering;

/// <summary><c>starlift --taps … --screenshot</c> in the real window: one tap list, one picture, however often it runs.</summary>
public sealed class ScriptedScreenshotTests : IDisposable
{
    /// <summary>The first canyon level's recorded run; at the frame shot the ship's flame is burning.</summary>
    private const string Taps = "L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85";

    private readonly string _data = TestFolders.NewTemp("scripted-shot");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Two_runs_of_one_tap_list_write_byte_identical_screenshots()
    {
        var first = Shoot("first", Taps);
        var second = Shoot("second", Taps);
        var resting = Shoot("resting", taps: "L@30");

        Assert.True(SameBytes(first, second), $"{first} and {second} differ");

        // The taps were played: with none before the shot (but the start tapped) the ship still rests on its gates.
        Assert.False(SameBytes(first, resting), "the tap list changed nothing in the picture");
    }

    private static bool SameBytes(string a, string b) => File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

    private string Shoot(string name, string taps)
    {
        // A fresh data folder each time: both runs start from the same new save.
        var data = Path.Combine(_data, name);
        Directory.CreateDirectory(data);
        var file = Path.Combine(_data, $"{name}.png");
        var run = WindowProcess.Run(
            WindowScenarios.Command,
            "--screenshot", file, "--frames", "120", "--window", "270x480", "--taps", taps, "--data-dir", data, "--content-dir", TestFolders.Content());

        Assert.True(run.Result == "0", run.Output);
        Assert.Empty(run.Errors);
        Assert.True(new PngPicture(file).DistinctColours() > 200, "the picture is nearly uniform");
        return file;
    }
}
