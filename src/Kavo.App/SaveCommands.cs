/*
 * Prints and converts saves without building an engine, and returns an exit code for each command.
 * Show reads a data folder through a preference store, while Decode and Encode share Convert and
 * differ only in the conversion and the verb in messages. Results go to standard output and
 * notices to standard error, so the output can be piped.
 */
using Kavo.App.Tools;
using Kavo.Engine;

namespace Kavo.App;

/// <summary><c>starlift save show|decode|encode</c>: look at and convert saves without running the game.</summary>
internal static class SaveCommands
{
    public static int Show(string? dataFolder, TextWriter stdout, TextWriter stderr)
    {
        var folder = Path.GetFullPath(dataFolder ?? AppPaths.DefaultDataFolder());
        // Read-only: a damaged preferences file stays where it is, as does everything else.
        var prefs = new JsonFilePreferenceStore(Path.Combine(folder, JsonFilePreferenceStore.FileName), readOnly: true);
        var json = SaveFileTool.Show(folder, prefs, out var usedDefault);
        // The default record is still printed and counts as success; only this notice tells it
        // from a stored save.
        if (usedDefault)
        {
            stderr.WriteLine($"starlift: no usable save in '{folder}'; this is the record a first start would make.");
        }

        stdout.WriteLine(json);
        return CommandLine.ExitOk;
    }

    public static int Decode(TextReader stdin, TextWriter stdout, TextWriter stderr)
        => Convert(stdin, stdout, stderr, SaveFileTool.Decode, "decode");

    public static int Encode(TextReader stdin, TextWriter stdout, TextWriter stderr)
        => Convert(stdin, stdout, stderr, SaveFileTool.Encode, "encode");

    private static int Convert(TextReader stdin, TextWriter stdout, TextWriter stderr, Func<string, string> convert, string verb)
    {
        // Trimming drops a trailing newline, and makes input of whitespace alone count as empty.
        var input = stdin.ReadToEnd().Trim();
        if (input.Length == 0)
        {
            stderr.WriteLine($"starlift: save {verb} reads its input from standard input, and that was empty.");
            return CommandLine.ExitUsage;
        }

        try
        {
            // The conversion finishes before anything is written, so input refused with a
            // FormatException leaves standard output empty.
            stdout.WriteLine(convert(input));
            return CommandLine.ExitOk;
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"starlift: save {verb}: {e.Message}");
            return CommandLine.ExitFailure;
        }
    }
}
