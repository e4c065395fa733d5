using Kavo.App;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.App;

[Collection(ProcessLogCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("starlift-cli-").FullName;

    public void Dispose()
    {
        // A run installs the process's log sinks (its log file and the console); take them down again.
        Log.ClearSinks();
        Directory.Delete(_data, recursive: true);
    }

    private (int Code, string Out, string Err) Run(string stdin, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(args, new StringReader(stdin), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("--frames abc", "--frames 'abc' is not a whole number")]
    [InlineData("--headless --frames 0", "--frames must be at least 1")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--window 12x", "Window size '12x' is not WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "Window size '10x10' is out of range")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("bench engine --frames -3", "--frames must be at least 1")]
    [InlineData("sim --taps L@1,X@2", "Wrong tap 'X@2': the side must be L or R")]
    [InlineData("sim --frames 0", "--frames must be at least 1")]
    [InlineData("--taps R@x", "--taps: Wrong tap 'R@x'")]
    [InlineData("bench frames --window 5x5", "Window size '5x5' is out of range")]
    [InlineData("bench save --iterations 0", "--iterations must be at least 1")]
    public void A_wrong_option_gets_one_line_naming_it_and_a_non_zero_exit(string args, string expected)
    {
        var (code, stdout, stderr) = Run(string.Empty, args.Split(' '));
        Assert.Equal(CommandLine.ExitUsage, code);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
    }

    // A figure is a decimal number and its unit; what it measures is the benchmark's business, not the test's.
    [Theory]
    [InlineData("bench engine --frames 3",
        @"^engine benchmark: 200 bodies, 400 colliders, 100 tweens, 3 frames of 1/60 s$",
        @"^  triggers on, continuous collision (on|off)$",
        @"^  mean per frame: +\d+\.\d{3} ms$",
        @"^  99th percentile: +\d+\.\d{3} ms$",
        @"^  slowest frame: +\d+\.\d{3} ms$",
        @"^  frames over budget: +\d+ of 3 \(over 16\.7 ms\)$",
        @"^  allocated per frame: \d+\.\d bytes$",
        @"^  world: 200 bodies, 400 colliders, \d+ contacts at the end$",
        @"^  sweeps skipped in the last step: \d+$")]
    [InlineData("bench save --iterations 3",
        @"^save record: 4 locations, 40 packs; JSON \d+ bytes, encoded \d+ bytes$",
        @"^encode \(JSON \+ DEFLATE \+ Base64\): \d+\.\d us/op, [\d,]+ bytes allocated/op$",
        @"^decode \(Base64 \+ inflate \+ JSON\): \d+\.\d us/op, [\d,]+ bytes allocated/op$")]
    [InlineData("bench content --iterations 2",
        @"^content: \d+ JSON files, 4 locations, \d+ levels, \d+ placed objects, \d+ starships, \d+ aliens, 0 errors$",
        @"^first load \(cold\): \d+\.\d ms$",
        @"^load \(warm\): \d+\.\d\d ms/op, [\d,]+ bytes allocated/op$")]
    public void A_benchmark_command_prints_one_line_per_figure(string args, params string[] lines)
    {
        var (code, stdout, stderr) = Run(string.Empty, args.Split(' '));

        Assert.True(code == 0, stderr);
        var printed = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(lines.Length, printed.Length);
        Assert.All(lines.Zip(printed), p => Assert.Matches(p.First, p.Second));
    }

    [Fact]
    public void A_headless_run_saves_and_save_show_reads_it_back_without_touching_the_disk()
    {
        var (code, stdout, _) = Run(string.Empty, "--headless", "--frames", "300", "--data-dir", _data);
        Assert.Equal(0, code);
        Assert.Contains("ran 300 frames", stdout);
        Assert.True(File.Exists(Path.Combine(_data, "sgd.dat")));
        Assert.True(File.Exists(Path.Combine(_data, "prefs.json")));

        var before = Directory.GetFiles(_data).ToDictionary(f => f, File.ReadAllText);
        var (showCode, json, showErr) = Run(string.Empty, "save", "show", "--data-dir", _data);
        Assert.Equal(0, showCode);
        Assert.Empty(showErr);
        Assert.StartsWith("{\"LocationAvailableList\":[{\"LocationId\":1,\"LevelPackAvailableList\":[{\"StarCount\":0,\"PackId\":0,", json);
        Assert.Contains("\"coin\":\"CgAAAA==\"", json);
        Assert.Contains("\"StarshipData\":{\"StarshipType\":1,\"AlienType\":1}", json);
        Assert.Equal(before, Directory.GetFiles(_data).ToDictionary(f => f, File.ReadAllText));
    }

    [Fact]
    public void Sim_plays_the_recorded_taps_from_the_saved_progress_and_prints_one_json_object()
    {
        var (code, stdout, _) = Run(string.Empty, "sim", "--data-dir", _data, "--frames", "320", "--taps", "L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85");
        Assert.Equal(0, code);
        var result = Newtonsoft.Json.Linq.JObject.Parse(Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("GrandCanyon", (string?)result["location"]);
        Assert.Equal(1, (int?)result["levelsCompleted"]);
        Assert.Equal(0, (int?)result["crashes"]);

        // The next run starts where the saved progress left off.
        (code, stdout, _) = Run(string.Empty, "sim", "--data-dir", _data, "--frames", "10");
        Assert.Equal(0, code);
        Assert.Equal(1, (int?)Newtonsoft.Json.Linq.JObject.Parse(stdout)["levelIndex"]);
    }

    [Fact]
    public void Save_show_on_an_empty_folder_prints_the_default_record_and_says_so()
    {
        var (code, json, stderr) = Run(string.Empty, "save", "show", "--data-dir", _data);
        Assert.Equal(0, code);
        Assert.Contains("no usable save", stderr);
        Assert.Contains("\"coin\":\"CgAAAA==\"", json);
        Assert.Empty(Directory.GetFileSystemEntries(_data));
    }

    [Fact]
    public void Decode_and_encode_round_trip_and_refuse_garbage_clearly()
    {
        Run(string.Empty, "--headless", "--frames", "5", "--data-dir", _data);
        var encoded = File.ReadAllText(Path.Combine(_data, "sgd.dat"));

        var (_, json, _) = Run(encoded, "save", "decode");
        var (_, again, _) = Run(json, "save", "encode");
        var (_, json2, _) = Run(again, "save", "decode");
        Assert.Equal(json, json2);

        var (code, _, stderr) = Run("not a save", "save", "decode");
        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.StartsWith("starlift: save decode:", stderr);
    }
}
