/*
 * Runs the starlift command line inside the test process and checks its exit code, standard
 * output, standard error and the files it leaves. The Run helper feeds Programs.Run a string as
 * standard input and captures both outputs, so a test can chain runs and compare their results.
 * State passes between runs only through the temporary data folder, so tests that read a save,
 * continue progress or meet a settings file first have to create it there. One test also starts a
 * real child process, because it needs a lock holder that it can kill.
 */
using Kavo.App;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.App;

/// <summary>
/// Log sinks belong to the whole process. Test classes that share this collection run one after
/// another, so one class does not clear or add sinks while another is using them.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so each one starts with an
    /// empty folder of its own.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("starlift-cli-").FullName;

    public void Dispose()
    {
        // A run installs the process's log sinks (its log file and the console); take them down again.
        Log.ClearSinks();
        // Deletes recursively because runs leave saves, preferences and logs here. It comes after
        // the sinks are cleared, so no installed sink still points into the folder when it goes.
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Empty pieces are dropped before the carriage return is trimmed, so "a\r\n" gives one line
    /// "a", while a blank line ending in "\r\n" survives as an empty string and still counts in
    /// Assert.Single.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>A folder this process cannot write into.</summary>
    private string ReadOnlyFolder()
    {
        // Made below the test's own folder, so Dispose removes it too. It stays empty, and
        // removing an empty folder needs write permission only on its parent.
        var folder = Directory.CreateDirectory(Path.Combine(_data, "read-only")).FullName;
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("These tests make a read-only folder with Unix file modes.");
        }

        // Read and execute let the owner list and enter the folder, but not create anything in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Setting the mode does not prove that it is enforced, so a real write decides. A refusal
        // is the wanted outcome and returns the folder.
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), string.Empty);
        }
        catch (UnauthorizedAccessException)
        {
            return folder;
        }

        // The superuser writes past any file mode; the kernel's own /sys is read-only even for it.
        File.Delete(Path.Combine(folder, "probe"));
        return "/sys";
    }

    /// <summary>
    /// Makes fresh writers for each call, so a test with several runs sees only the output of the
    /// latest one. The arguments arrive already split, as a shell would pass them.
    /// </summary>
    private (int Code, string Out, string Err) Run(string stdin, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Programs.Run(args, new StringReader(stdin), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Each row is split at single spaces, so no argument here can contain a space. The expected
    /// text only has to occur somewhere in the line. Rows ending in "DIR)." or "N)." also pin the
    /// full stop, which rules out the longer ", but '...' follows it" form. The row with
    /// 99999999999 is above the int limit of 2147483647 and must be reported as out of range, not
    /// as "not a whole number".
    /// </summary>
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
    [InlineData("--open menus", "--open: no window called 'menus'; choose one of advert-interstitial, advert-rewarded, advert-wait, dialog, end, menu, no-connection, rate, rate-thanks, results, settings, settings-accessibility, settings-controls, settings-display, settings-language, settings-sound, shop, shop-buy, shop-pilots, stages.")]
    [InlineData("--headless --frames 3 --open shop", "--open needs the window; leave out --headless.")]
    [InlineData("--open", "--open needs a value after it (--open WINDOW)")]
    [InlineData("--autopilot --taps L@1", "--autopilot plays by itself; leave out --taps.")]
    [InlineData("--autopilot --open shop", "--autopilot plays by itself; leave out --open.")]
    [InlineData("--headless --frames 3 --autopilot", "--autopilot flies the window; leave out --headless (without a window: starlift sim --autopilot).")]
    [InlineData("bench frames --window 5x5", "Window size '5x5' is out of range")]
    [InlineData("bench save --iterations 0", "--iterations must be at least 1")]
    [InlineData("bench play --level rocky", "--level 'rocky' is not a benchmark level; use plain, hazards or both.")]
    [InlineData("--data-dir", "--data-dir needs a value after it (--data-dir DIR)")]
    [InlineData("--headless --frames 3 --data-dir", "--data-dir needs a value after it (--data-dir DIR)")]
    [InlineData("--data-dir --headless --frames 3", "--data-dir needs a value after it (--data-dir DIR), but '--headless' follows it")]
    [InlineData("sim --content-dir", "--content-dir needs a value after it (--content-dir DIR)")]
    [InlineData("--frames", "--frames needs a value after it (--frames N)")]
    [InlineData("--window --fullscreen", "--window needs a value after it (--window WxH), but '--fullscreen' follows it")]
    [InlineData("--taps --frames 3", "--taps needs a value after it (--taps SPEC), but '--frames' follows it")]
    [InlineData("--screenshot", "--screenshot needs a value after it (--screenshot FILE)")]
    [InlineData("bench save --iterations", "--iterations needs a value after it (--iterations N)")]
    [InlineData("--headless --frames 99999999999", "--frames 99999999999 is out of range; give a whole number from 1 to 2147483647")]
    [InlineData("sim --frames -99999999999", "--frames must be at least 1 (got -99999999999)")]
    [InlineData("save bogus", "'bogus' is not a command of 'save'; its commands are show, decode, encode")]
    [InlineData("bench bogus", "'bogus' is not a command of 'bench'; its commands are engine, frames, play, save, content")]
    [InlineData("save", "'save' needs one of its commands: show, decode, encode")]
    [InlineData("save show --data-dir /tmp --data-dir", "--data-dir needs a value after it (--data-dir DIR).")]
    [InlineData("--headless --frames 3 --frames", "--frames needs a value after it (--frames N).")]
    [InlineData("--version --data-dir /tmp", "--version prints the version alone; leave out everything else.")]
    public void A_wrong_option_gets_one_line_naming_it_and_a_non_zero_exit(string args, string expected)
    {
        var (code, stdout, stderr) = Run(string.Empty, args.Split(' '));
        // ExitUsage stands for a mistake in the arguments. Tests below expect ExitFailure when the
        // arguments are well formed but the work cannot be done.
        Assert.Equal(CommandLine.ExitUsage, code);
        Assert.Empty(stdout);
        // Assert.Single fails on a second line as well as on none, so a usage text or stack trace
        // printed after the message would break the test.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
    }

    /// <summary>
    /// Pairs launch options with the expected PersonPlays. Plain and fullscreen launches count as
    /// played by a person; a frame limit, screenshot, tap list, opened window or autopilot does
    /// not. The row with an empty Taps list shows that giving the option is enough, even when it
    /// holds no taps.
    /// </summary>
    public static TheoryData<LaunchOptions, bool> WindowRuns => new()
    {
        { new LaunchOptions(), true },
        { new LaunchOptions { Fullscreen = true }, true },
        { new LaunchOptions { Frames = 120 }, false },
        { new LaunchOptions { Frames = 120, StartupTiming = true }, false },
        { new LaunchOptions { ScreenshotFile = "shot.png", Frames = 60 }, false },
        { new LaunchOptions { Taps = [] }, false },
        { new LaunchOptions { OpenWindow = "shop" }, false },
        { new LaunchOptions { Autopilot = true }, false },
    };

    /// <summary>
    /// Reads the computed property straight from the options, so the rule is checked without
    /// opening a window or contacting a service.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowRuns))]
    public void Only_a_window_run_a_person_plays_uses_the_outside_services(LaunchOptions options, bool reachesOut)
        => Assert.Equal(reachesOut, options.PersonPlays);

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_before_anything_is_made()
    {
        // Two levels are missing, "no" and "such" inside it. The message has to name the folder
        // that would hold the picture, not the picture itself.
        var missing = Path.Combine(_data, "no", "such");
        var (code, stdout, stderr) = Run(string.Empty, "--screenshot", Path.Combine(missing, "x.png"), "--frames", "2", "--data-dir", _data);

        Assert.Equal(CommandLine.ExitUsage, code);
        Assert.Empty(stdout);
        Assert.Contains($"--screenshot: the folder '{missing}' does not exist", Assert.Single(Lines(stderr)));
        // Looks for the outermost missing folder, which would have to exist if any part of the
        // path had been created.
        Assert.False(Directory.Exists(Path.Combine(_data, "no")));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_wrong_value_for_every_command()
    {
        // An existing regular file given as the folder can be recognised from the argument alone,
        // so ExitUsage is expected here, unlike the permission errors in the next test.
        var file = Path.Combine(_data, "not-a-folder");
        File.WriteAllText(file, "x");
        foreach (var args in new[] { "--headless --frames 2", "sim --frames 2", "save show" })
        {
            // The path is appended as one argument after the split, so a space in the temporary
            // folder's name cannot break it apart.
            var (code, _, stderr) = Run(string.Empty, [.. args.Split(' '), "--data-dir", file]);
            Assert.Equal(CommandLine.ExitUsage, code);
            Assert.Contains($"--data-dir '{file}' is a file, not a folder", Assert.Single(Lines(stderr)));
        }
    }

    /// <summary>
    /// Covers three ways a data folder can fail: it exists but refuses writes, it would have to be
    /// made inside such a folder, or it lies below a regular file. Each has its own message, and
    /// each ends in ExitFailure because the option itself was well formed.
    /// </summary>
    [Fact]
    public void A_data_folder_that_cannot_be_written_gets_one_line_naming_it()
    {
        var readOnly = ReadOnlyFolder();
        var (code, stdout, stderr) = Run(string.Empty, "--headless", "--frames", "2", "--data-dir", readOnly);
        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.Empty(stdout);
        // Compares the whole line, so the advice after the semicolon is pinned along with the
        // cause.
        Assert.Equal(
            $"starlift: The data folder '{readOnly}' cannot be written to (no permission); make it writable, or pass --data-dir with a folder you can write to.",
            Assert.Single(Lines(stderr)));

        // A folder that has to be made inside it, and one below a file.
        var below = Path.Combine(readOnly, "starlift");
        (code, _, stderr) = Run(string.Empty, "sim", "--data-dir", below);
        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.Contains($"The data folder '{below}' cannot be made (no permission)", Assert.Single(Lines(stderr)));

        File.WriteAllText(Path.Combine(_data, "file"), "x");
        // The parent of this path is a regular file, so no folder can be made there whatever the
        // permissions. The message must name that parent as the obstacle.
        var underFile = Path.Combine(_data, "file", "starlift");
        (code, _, stderr) = Run(string.Empty, "--headless", "--frames", "2", "--data-dir", underFile);
        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.Contains($"The data folder '{underFile}' cannot be made: '{Path.Combine(_data, "file")}' is a file", Assert.Single(Lines(stderr)));
    }

    /// <summary>
    /// The first game is a separate process because the test has to kill it without any orderly
    /// shutdown. Its 2000000000 frames fit in an int and keep it running until Kill.
    /// </summary>
    [Fact]
    public void A_second_game_on_the_same_data_folder_stops_while_the_first_runs_and_starts_once_it_is_killed()
    {
        // The first copy runs far longer than the test; its log appears once it holds the folder.
        using var first = StarliftProcess.Start("--headless", "--frames", "2000000000", "--data-dir", _data);
        var log = Path.Combine(_data, "starlift.log");
        // Starting the second run before the first holds the folder would let the second one win.
        // Waiting for a log with content closes that gap, and 30 seconds bounds the wait if the
        // child fails to start.
        first.WaitUntil(() => File.Exists(log) && new FileInfo(log).Length > 0, TimeSpan.FromSeconds(30));

        // Both commands that write progress must be refused, each with the same full message.
        foreach (var args in new[] { "--headless --frames 2", "sim --frames 2" })
        {
            var (code, stdout, stderr) = Run(string.Empty, [.. args.Split(' '), "--data-dir", _data]);
            Assert.Equal(CommandLine.ExitFailure, code);
            Assert.Empty(stdout);
            Assert.Equal(
                $"starlift: Another starlift is already running on the data folder '{_data}'; quit it first, or pass --data-dir with another folder.",
                Assert.Single(Lines(stderr)));
        }

        // Reading tools work beside the running game.
        var (showCode, json, _) = Run(string.Empty, "save", "show", "--data-dir", _data);
        // Showing the save must succeed while the other process still holds the folder, so it
        // cannot depend on taking the same lock.
        Assert.Equal(CommandLine.ExitOk, showCode);
        Assert.StartsWith("{\"LocationAvailableList\"", json);

        // A killed game cleans nothing up; the system lets go of the lock all the same.
        first.Kill();
        // Uses the same folder with no cleanup in between. If a leftover lock file alone counted
        // as a running game, this run would be refused.
        var (again, ran, _) = Run(string.Empty, "--headless", "--frames", "2", "--data-dir", _data);
        Assert.Equal(CommandLine.ExitOk, again);
        Assert.Contains("ran 2 frames", ran);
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

        // Passes standard error as the failure message, so a failing benchmark shows its own
        // explanation in the test report.
        Assert.True(code == 0, stderr);
        // The carriage return has to go, because "$" in a .NET pattern matches at the end or
        // before a final "\n", but not before "\r".
        var printed = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        // Checked before the pairing below, because Zip stops at the shorter sequence and would
        // silently ignore missing or extra lines.
        Assert.Equal(lines.Length, printed.Length);
        Assert.All(lines.Zip(printed), p => Assert.Matches(p.First, p.Second));
    }

    [Fact]
    public void A_headless_run_saves_and_save_show_reads_it_back_without_touching_the_disk()
    {
        // This run produces the save and preference files that the second half reads, so it must
        // come first.
        var (code, stdout, _) = Run(string.Empty, "--headless", "--frames", "300", "--data-dir", _data);
        Assert.Equal(0, code);
        Assert.Contains("ran 300 frames", stdout);
        Assert.True(File.Exists(Path.Combine(_data, "sgd.dat")));
        Assert.True(File.Exists(Path.Combine(_data, "prefs.json")));

        // Takes a snapshot of each file's path and text. The comparison at the end then catches an
        // added, removed or changed file after save show.
        var before = Directory.GetFiles(_data).ToDictionary(f => f, File.ReadAllText);
        var (showCode, json, showErr) = Run(string.Empty, "save", "show", "--data-dir", _data);
        Assert.Equal(0, showCode);
        Assert.Empty(showErr);
        // Matching from the first character also pins the order of the leading fields, not just
        // their presence.
        Assert.StartsWith("{\"LocationAvailableList\":[{\"LocationId\":1,\"LevelPackAvailableList\":[{\"StarCount\":0,\"PackId\":0,", json);
        Assert.Contains("\"coin\":\"CgAAAA==\"", json);
        Assert.Contains("\"StarshipData\":{\"StarshipType\":1,\"AlienType\":1}", json);
        Assert.Equal(before, Directory.GetFiles(_data).ToDictionary(f => f, File.ReadAllText));
    }

    [Fact]
    public void Sim_plays_the_recorded_taps_from_the_saved_progress_and_prints_one_json_object()
    {
        // Each tap is a side, L or R, then "@" and a number. The folder is empty, so this run
        // starts from first-start progress, and the assertions depend on this exact tap list
        // completing the first level without a crash.
        var (code, stdout, _) = Run(string.Empty, "sim", "--data-dir", _data, "--frames", "320", "--taps", "L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85");
        Assert.Equal(0, code);
        // Assert.Single makes sure the output is one line before it is parsed, so a stray message
        // next to the JSON fails here.
        var result = Newtonsoft.Json.Linq.JObject.Parse(Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("GrandCanyon", (string?)result["location"]);
        Assert.Equal(1, (int?)result["levelsCompleted"]);
        Assert.Equal(0, (int?)result["crashes"]);

        // The hits and what the run picked up follow the older fields; the first level's path passes coins, no hazard.
        var keys = result.Properties().Select(p => p.Name).ToList();
        // Takes all keys from "stars" to the end, so both the names and the order are fixed. A
        // field appended after "aidKitsTaken" has to be added here too.
        Assert.Equal(["stars", "hits", "rescued", "coinsCollected", "aidKitsTaken"], keys.Skip(keys.IndexOf("stars")));
        Assert.Equal((0, 0), ((int?)result["hits"], (int?)result["rescued"]));
        // The lower bound matters for the next check, which would hold without proving anything if
        // no coin had been collected.
        Assert.InRange((int)result["coinsCollected"]!, 1, 5);
        // Progress starts with 10 coins and each pickup adds 10. With 3 pickups the total is 40,
        // and 10 * 3 equals 40 - 10.
        Assert.Equal(10 * (int)result["coinsCollected"]!, (int)result["coins"]! - 10);

        // The next run starts where the saved progress left off.
        (code, stdout, _) = Run(string.Empty, "sim", "--data-dir", _data, "--frames", "10");
        Assert.Equal(0, code);
        // The first run completed one level and stored that, so a run without taps now reports
        // index 1.
        Assert.Equal(1, (int?)Newtonsoft.Json.Linq.JObject.Parse(stdout)["levelIndex"]);
    }

    [Fact]
    public void Save_show_on_an_empty_folder_prints_the_default_record_and_says_so()
    {
        var (code, json, stderr) = Run(string.Empty, "save", "show", "--data-dir", _data);
        Assert.Equal(0, code);
        // The missing save is reported on standard error and the exit code stays 0, so standard
        // output still holds only the record and can be piped on.
        Assert.Contains("no usable save", stderr);
        Assert.Contains("\"coin\":\"CgAAAA==\"", json);
        // Not even a log or lock file may appear, since showing a save is a pure read.
        Assert.Empty(Directory.GetFileSystemEntries(_data));
    }

    [Fact]
    public void Decode_and_encode_round_trip_and_refuse_garbage_clearly()
    {
        // A short run supplies a save written by the game itself, so the round trip does not
        // depend on a handmade text.
        Run(string.Empty, "--headless", "--frames", "5", "--data-dir", _data);
        var encoded = File.ReadAllText(Path.Combine(_data, "sgd.dat"));

        var (_, json, _) = Run(encoded, "save", "decode");
        var (_, again, _) = Run(json, "save", "encode");
        var (_, json2, _) = Run(again, "save", "decode");
        // Compares the decoded records, not the encoded texts, so the encoder may produce
        // different bytes as long as they decode to the same JSON.
        Assert.Equal(json, json2);

        var (code, _, stderr) = Run("not a save", "save", "decode");
        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.StartsWith("starlift: save decode:", stderr);
    }

    [Fact]
    public void A_release_run_writes_warnings_but_no_info_lines_to_its_log_file()
    {
        // Has to be in place before the run starts, because the run takes its build type from this
        // file in the data folder.
        File.WriteAllText(Path.Combine(_data, Kavo.Core.GameSettings.FileName), """{"buildType": "Release"}""");

        // A remote-settings cache left by an earlier version, holding a value of the wrong type: applied in the first frames.
        File.WriteAllText(Path.Combine(_data, Kavo.Core.DesktopRemoteSettingsService.CacheFileName), """{"AdvertType": "nine"}""");

        var (code, _, _) = Run(string.Empty, "--headless", "--frames", "5", "--data-dir", _data);

        Assert.Equal(0, code);
        var logFile = Path.Combine(_data, GameProcess.LogFileName);
        // A missing log becomes an empty list, so the warning check below fails with a readable
        // message instead of a file exception.
        var lines = File.Exists(logFile) ? File.ReadAllLines(logFile) : [];
        // This also guards the next assertion: finding the warning proves that the log was
        // written, so the absence of info lines is not just an empty file.
        Assert.Contains(lines, l => l.Contains("[Warning] Remote setting \"AdvertType\" should be a whole number", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("[Info]", StringComparison.Ordinal));
    }
}
