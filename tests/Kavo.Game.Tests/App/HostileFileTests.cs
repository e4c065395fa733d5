/*
 * Puts pipes, endless devices, oversized files, links and malformed texts where the program
 * expects ordinary data files, then checks the message, the exit code and what remains on disk.
 * Put creates the obstacle, and Within runs readers that could block under a time limit, so a hang
 * becomes a failed assertion. Some tests go through the whole program with Run, while others call
 * GameData, the preference store or the file helpers directly after composing a host on the same
 * temporary folder. The pipes and device links need a Unix system.
 */
using System.Diagnostics;
using Kavo.App;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;
using Kavo.Utils;

namespace Kavo.Game.Tests.App;

/// <summary>
/// Files of the data folder as an attacker or an unlucky player leaves them: a pipe or an endless device in a file's
/// place, a file far over its size, a link, a folder where a file belongs, text with terminal control characters.
/// Every reader answers within seconds with one clear line, and keeps the bad copy aside as it keeps a damaged one.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public sealed class HostileFileTests : IDisposable
{
    // Far above what any of these takes (milliseconds): reaching it means a reader blocked or read without end.
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    private readonly string _data = Directory.CreateTempSubdirectory("starlift-hostile-").FullName;

    public void Dispose()
    {
        Log.ClearSinks();
        // Removes symbolic links themselves and does not follow them, so a link to a device leaves
        // the device alone.
        Directory.Delete(_data, recursive: true);
    }

    private string DataFile(string name) => Path.Combine(_data, name);

    private static void MakePipe(string path)
    {
        // Uses the system's mkfifo command. Its exit code is checked so that a pipe that was not
        // made fails here, not later as a confusing reader result.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>What is put in a file's place, by name.</summary>
    private static void Put(string path, string what)
    {
        switch (what)
        {
            case "endless device":
                // Opening the link leads to a device that supplies zero bytes without end, so code
                // that reads to the end of the file would not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "named pipe":
                MakePipe(path);
                break;
            case "huge file":
                // 300 MB is above all the limits named in the expected messages of this class: 4,
                // 16 and 32 MB.
                using (var file = File.Create(path))
                {
                    // Sparse: 300 MB on paper, nothing on disk.
                    file.SetLength(300L * 1024 * 1024);
                }

                break;
            default:
                // A misspelled case name fails here, so a test cannot pass without its obstacle.
                throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    /// <summary>
    /// Runs the work on a pool thread and waits at most HangLimit. On a timeout the assertion
    /// fails, but the stuck thread is not stopped. Result is read only after the task has finished,
    /// so it does not block.
    /// </summary>
    private static T Within<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(HangLimit), $"the reader did not answer within {HangLimit.TotalSeconds} s");
        return task.Result;
    }

    /// <summary>
    /// The time limit covers the whole program run, and standard input is a TextReader so that a
    /// test can pass one that does not end.
    /// </summary>
    private (int Code, string Out, string Err) Run(TextReader stdin, params string[] args) => Within(() =>
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Programs.Run(args, stdin, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    });

    /// <summary>
    /// Each row gives the file, what is put in its place and the expected message. The two files
    /// differ in wording and limit: a save is "damaged" above 4 MB, preferences are "unreadable"
    /// above 16 MB.
    /// </summary>
    public static TheoryData<string, string, string> SaveShowCases => new()
    {
        { GameData.SAVE_FILE_NAME, "endless device", "sgd.dat' is damaged (it is a character device, not a regular file)" },
        { GameData.SAVE_FILE_NAME, "named pipe", "sgd.dat' is damaged (it is a named pipe, not a regular file)" },
        { GameData.SAVE_FILE_NAME, "huge file", "sgd.dat' is damaged (it is more than the 4 MB a save may hold)" },
        { JsonFilePreferenceStore.FileName, "endless device", "prefs.json' is unreadable (it is a character device, not a regular file)" },
        { JsonFilePreferenceStore.FileName, "named pipe", "prefs.json' is unreadable (it is a named pipe, not a regular file)" },
        { JsonFilePreferenceStore.FileName, "huge file", "prefs.json' is unreadable (it is more than the 16 MB such a file may hold)" },
    };

    [Theory]
    [MemberData(nameof(SaveShowCases))]
    public void Save_show_answers_a_bad_copy_with_one_line_and_the_first_start_record_leaving_it_in_place(string file, string what, string line)
    {
        Put(DataFile(file), what);

        var (code, stdout, stderr) = Run(TextReader.Null, "save", "show", "--data-dir", _data);

        // A bad copy does not make the command fail: the record still goes to standard output and
        // the complaint only to standard error.
        Assert.Equal(CommandLine.ExitOk, code);
        Assert.StartsWith("{\"LocationAvailableList\"", stdout);
        Assert.Contains(stderr.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));
        // Showing only reads, so the bad file keeps its name here, while a start of the game
        // renames it to ".bad".
        Assert.True(Path.Exists(DataFile(file)));
    }

    public static TheoryData<string> BadSaveCopies => new() { "endless device", "named pipe", "huge file" };

    [Theory]
    [MemberData(nameof(BadSaveCopies))]
    public void A_start_sets_a_bad_save_file_aside_and_plays_on_from_the_preference_copy(string what)
    {
        var prefsPath = DataFile(JsonFilePreferenceStore.FileName);
        var prefs = new JsonFilePreferenceStore(prefsPath);
        var good = Properties.SaveTexts.Good;
        prefs.SetString(GameData.GAME_DATA_PREFS_KEY, good);
        // The good copy must be on disk before the host is built, because the host gets a second
        // store that reads the same file.
        prefs.Flush();
        Put(DataFile(GameData.SAVE_FILE_NAME), what);

        using var log = new LogCapture();
        using var host = TestWiring.Composed(new EngineHost(new EngineOptions { Preferences = new JsonFilePreferenceStore(prefsPath), Paths = new AppPaths(_data, _data) }));
        // Load returns nothing, so the lambda returns 0 just to fit the Func that Within takes.
        Within(() =>
        {
            GameData.Load();
            return 0;
        });

        // These coins can only come from the good text in the preferences, as the save file holds
        // nothing readable.
        Assert.Equal(1234, GameData.Instance.Coin);
        Assert.True(Path.Exists(DataFile(GameData.SAVE_FILE_NAME + ".bad")));
        Assert.Single(log.Errors, e => e.Contains("sgd.dat' is damaged (it is", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(BadSaveCopies))]
    public void Preferences_in_a_bad_file_start_empty_and_the_file_is_set_aside(string what)
    {
        var path = DataFile(JsonFilePreferenceStore.FileName);
        Put(path, what);

        using var log = new LogCapture();
        // The constructor itself reads the file, so it is the call that needs the time limit.
        var prefs = Within(() => new JsonFilePreferenceStore(path));

        Assert.False(prefs.HasKey(GameData.GAME_DATA_PREFS_KEY));
        Assert.True(Path.Exists(path + ".bad"));
        Assert.Single(log.Errors, e => e.Contains("prefs.json' is unreadable (it is", StringComparison.Ordinal));
    }

    /// <summary>A reader that never ends, as `yes | starlift save decode` would be.</summary>
    private sealed class EndlessReader : TextReader
    {
        /// <summary>
        /// Counts the characters handed out, which lets the test see how far the program read
        /// before it gave up.
        /// </summary>
        public long Served { get; private set; }

        /// <summary>
        /// Fills the whole request and does not return 0, the signal for end of input.
        /// Single-character Read and Peek are not overridden and return -1 in the base class, so
        /// code using those would see an empty input.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            Array.Fill(buffer, 'A', index, count);
            Served += count;
            return count;
        }
    }

    [Theory]
    [InlineData("decode")]
    [InlineData("encode")]
    public void Save_decode_and_encode_stop_reading_an_endless_input_past_the_cap(string verb)
    {
        var stdin = new EndlessReader();

        var (code, stdout, stderr) = Run(stdin, "save", verb);

        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.Empty(stdout);
        Assert.Equal($"starlift: save {verb}: standard input holds more than the 4 MB a save may hold; nothing was converted.", stderr.Trim());
        // Allows 128 * 1024 characters beyond the cap, since a reader working in blocks notices
        // the excess only after a block has crossed the limit.
        Assert.InRange(stdin.Served, 0, GameData.MaxSaveBytes + (128 * 1024));
    }

    [Fact]
    public void A_save_text_that_inflates_past_the_cap_is_refused_by_save_decode()
    {
        // Repeated spaces compress to a tiny text, so the input stays well below the input limit.
        // Only the inflated size is too large, by a single character.
        var bomb = DataCompressor.ZipStr2Str(new string(' ', GameData.MaxSaveBytes + 1));

        var (code, _, stderr) = Run(new StringReader(bomb), "save", "decode");

        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.Contains("not raw DEFLATE data of at most 4 MB", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>
    /// The 5000 nested arrays are refused for their first character, before depth matters. The 100
    /// arrays inside an object pass that check and run into the depth limit of 64. The last row
    /// puts control characters into a value of the wrong type, which the error message then quotes.
    /// </summary>
    public static TheoryData<string, string> EncodeRefusals => new()
    {
        { "[[", "a record is one JSON object {...}, and this text starts with '['" },
        { new string('[', 5000) + new string(']', 5000), "a record is one JSON object {...}, and this text starts with '['" },
        { "{\"a\":" + new string('[', 100) + new string(']', 100) + "}", "The reader's MaxDepth of 64 has been exceeded" },
        { "{\"starLastLevel\":\"\u001b[31mred\u0007\"}", "Could not convert string to integer: \\e[31mred\\u0007." },
    };

    [Theory]
    [MemberData(nameof(EncodeRefusals))]
    public void Save_encode_refuses_what_is_not_a_record_in_one_line_with_control_characters_escaped(string json, string expected)
    {
        var (code, stdout, stderr) = Run(new StringReader(json), "save", "encode");

        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        // A carriage return is allowed because splitting at "\n" leaves one at the end of the line
        // where the platform writes "\r\n".
        Assert.DoesNotContain(line, c => char.IsControl(c) && c != '\r');
    }

    [Fact]
    public void A_wrong_typed_value_in_a_save_reaches_the_terminal_and_the_log_file_escaped()
    {
        // Swaps a number for a string with terminal control sequences, so the type error quotes
        // them. Replace changes nothing if the number's text is not found, and then the checks for
        // the escaped form fail.
        var json = Properties.SaveTexts.GoodJson.Replace("\"starLastLevel\":7", "\"starLastLevel\":\"\u001b]0;owned\u0007\u001b[2J\"", StringComparison.Ordinal);
        File.WriteAllText(DataFile(GameData.SAVE_FILE_NAME), DataCompressor.ZipStr2Str(json));
        // Runs before the game loads the save, because showing leaves the file in place and the
        // load below still needs it.
        var (_, _, showErr) = Run(TextReader.Null, "save", "show", "--data-dir", _data);
        var logPath = DataFile("starlift.log");
        Log.AddSink(new FileLogSink(logPath));
        var console = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is kept and put back in
        // the finally block even if the load throws.
        var before = Console.Error;
        Console.SetError(console);
        try
        {
            // Added after the swap, so its output goes to the captured writer.
            Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
            using var host = TestWiring.Composed(new EngineHost(new EngineOptions { Preferences = new MemoryPreferenceStore(), Paths = new AppPaths(_data, _data) }));
            GameData.Load();
        }
        finally
        {
            Console.SetError(before);
        }

        // The same bad value reaches the log file, the console and the output of save show, and
        // each must hold the escaped form and none of the raw characters.
        foreach (var text in new[] { File.ReadAllText(logPath), console.ToString(), showErr })
        {
            Assert.Contains("\\e]0;owned\\u0007\\e[2J", text);
            Assert.DoesNotContain(text, c => c is '\u001b' or '\u0007');
        }
    }

    [Fact]
    public void A_preference_copy_that_is_a_number_is_named_as_such_and_kept_aside_as_it_stood()
    {
        var path = DataFile(JsonFilePreferenceStore.FileName);
        // With two dollar signs only double braces insert a value, so the single outer braces stay
        // literal JSON. The value is a bare number where a save text, a string, belongs.
        File.WriteAllText(path, $$"""{"{{GameData.GAME_DATA_PREFS_KEY}}": 12345}""");

        using var log = new LogCapture();
        var prefs = new JsonFilePreferenceStore(path);
        using var host = TestWiring.Composed(new EngineHost(new EngineOptions { Preferences = prefs, Paths = new AppPaths(_data, _data) }));
        GameData.Load();

        Assert.Single(log.Errors, e => e.Contains("the preferences is damaged (it is 12345, not a save text)", StringComparison.Ordinal));
        // The store that was given to the host is asked directly. The number comes back as text
        // under the damaged key, so the old value is not lost when new progress is stored.
        Assert.Equal("12345", prefs.GetString(GameData.DAMAGED_PREFS_KEY));
    }

    [Fact]
    public void A_linked_save_file_is_written_through_its_link()
    {
        var elsewhere = Directory.CreateDirectory(DataFile("synced")).FullName;
        var target = Path.Combine(elsewhere, "progress.dat");
        File.WriteAllText(target, Properties.SaveTexts.Good);
        // The target is relative, so it is resolved from the folder that holds the link.
        File.CreateSymbolicLink(DataFile(GameData.SAVE_FILE_NAME), "synced/progress.dat");

        using var host = TestWiring.Composed(new EngineHost(new EngineOptions { Preferences = new MemoryPreferenceStore(), Paths = new AppPaths(_data, _data) }));
        GameData.Load();
        GameData.Instance.AddCoin(66, committed: true);

        // Replacing the path with a new file would drop the link and leave the target with old
        // progress. The link must remain and the target must hold the new total, 1234 + 66 = 1300.
        Assert.NotNull(new FileInfo(DataFile(GameData.SAVE_FILE_NAME)).LinkTarget);
        Assert.Equal(1300, GameData.Decode(File.ReadAllText(target))!.Coin);
    }

    [Fact]
    public void A_lock_file_that_is_a_folder_is_named_as_such_not_as_missing_permission()
    {
        // A folder at the lock's path makes opening it as a file fail, which can look like a
        // permission error. The message has to name the real cause.
        Directory.CreateDirectory(DataFile("starlift.lock"));

        var (code, _, stderr) = Run(TextReader.Null, "--headless", "--frames", "1", "--data-dir", _data);

        Assert.Equal(CommandLine.ExitFailure, code);
        Assert.Contains("starlift.lock' is a folder; remove that folder", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("endless device", "cannot be a report: it is a character device, not a regular file.")]
    [InlineData("named pipe", "cannot be a report: it is a named pipe, not a regular file.")]
    [InlineData("huge file", "cannot be a report: it is more than the 32 MB such a file may hold.")]
    public void Plot_difficulty_refuses_a_report_that_is_not_a_regular_file_of_reasonable_size(string what, string line)
    {
        var report = DataFile("report.csv");
        Put(report, what);

        var (code, _, stderr) = Run(TextReader.Null, "plot-difficulty", report, "--out", DataFile("plot.png"));

        Assert.Equal(CommandLine.ExitFailure, code);
        // Checks only the end of the line, so the part before it, which may include the temporary
        // path, is left open.
        Assert.EndsWith(line, Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd());
    }

    [Fact]
    public void A_pipe_in_the_logs_place_is_moved_aside_instead_of_blocking_the_first_line()
    {
        var path = DataFile("starlift.log");
        MakePipe(path);

        // Opening a pipe for writing blocks until someone reads from it, so a sink that simply
        // opened its path would hang here.
        Within(() =>
        {
            new FileLogSink(path).Write(LogLevel.Warning, "first line");
            return 0;
        });

        Assert.Contains("[Warning] first line", File.ReadAllText(path));
        // The pipe now has the ".1" name that rotation also uses, and the log's own path holds a
        // regular file.
        Assert.Equal("a named pipe", BoundedFile.NotRegularFile(path + ".1"));
    }

    [Fact]
    public void A_link_to_something_other_than_a_regular_file_is_replaced_not_written_through()
    {
        var pipe = DataFile("elsewhere.pipe");
        MakePipe(pipe);
        var save = DataFile(GameData.SAVE_FILE_NAME);
        File.CreateSymbolicLink(save, pipe);

        // Writing through this link would block on the pipe. A link to a regular file is followed,
        // as the linked save test shows, but this one has to be replaced by a new file.
        Within(() =>
        {
            AtomicFile.WriteAllText(save, Properties.SaveTexts.Good);
            return 0;
        });

        Assert.Null(new FileInfo(save).LinkTarget);
        Assert.Equal(Properties.SaveTexts.Good, File.ReadAllText(save));
        // The pipe behind the old link must still be there, as only the link is replaced.
        Assert.Equal("a named pipe", BoundedFile.NotRegularFile(pipe));
    }

    [Fact]
    public void A_log_rotates_past_its_size_and_keeps_two_older_files()
    {
        var path = DataFile("starlift.log");
        // Each line is exactly 100 bytes, so ten of them fill the 1000-byte limit. The hundred
        // lines below come to 10,000 bytes, far more than three files can hold, so the oldest ones
        // have to be dropped.
        var line = new string('x', 99) + "\n";
        for (var i = 0; i < 100; i++)
        {
            RotatingFile.AppendAllText(path, line, maxBytes: 1000);
        }

        // The lower bound of one line shows that none of the three files is empty, and the upper
        // bound that rotation happens before a file would pass the limit.
        Assert.All(new[] { path, path + ".1", path + ".2" }, p => Assert.InRange(new FileInfo(p).Length, 100, 1000));
        Assert.False(File.Exists(path + ".3"));
    }
}
