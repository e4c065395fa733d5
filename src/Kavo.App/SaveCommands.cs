/*
 * Runs the save commands and keeps results on standard output and notices on standard error, so
 * the output can be piped. Show gathers load problems in one list, prints them, then prints the
 * record as JSON. Decode and Encode differ only in the function they hand to Convert, which reads
 * bounded input, converts it and picks the exit code.
 */
using Kavo.App.Tools;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.App;

/// <summary><c>starlift save show|decode|encode</c>: look at and convert saves without running the game.</summary>
internal static class SaveCommands
{
    public static int Show(string? dataFolder, TextWriter stdout, TextWriter stderr)
    {
        var folder = Path.GetFullPath(dataFolder ?? AppPaths.DefaultDataFolder());
        var problems = new List<string>();
        JsonFilePreferenceStore prefs;
        using (var log = new LogCapture())
        {
            // Read-only: a damaged preferences file stays where it is, as does everything else.
            prefs = new JsonFilePreferenceStore(Path.Combine(folder, JsonFilePreferenceStore.FileName), readOnly: true);
            // Copied while the capture is still open, and ahead of the problems that
            // SaveFileTool.Show adds to the same list.
            problems.AddRange(log.Errors);
        }

        var json = SaveFileTool.Show(folder, prefs, out var usedDefault, problems);
        foreach (var problem in problems)
        {
            // Trimming first leaves one full stop whether the message ends with none or several.
            stderr.WriteLine($"starlift: {problem.TrimEnd('.')}.");
        }

        // Falling back to the default record is only a notice: the JSON is still printed and the
        // exit code stays ExitOk.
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
        // Null means too long, while empty input passes on to the check below. The limit counts
        // characters before trimming, so surrounding whitespace uses it up too.
        if (ReadBounded(stdin, GameData.MaxSaveBytes) is not { } whole)
        {
            stderr.WriteLine($"starlift: save {verb}: standard input holds more than the {BoundedFile.SizeText(GameData.MaxSaveBytes)} a save may hold; nothing was converted.");
            return CommandLine.ExitFailure;
        }

        var input = whole.Trim();
        if (input.Length == 0)
        {
            stderr.WriteLine($"starlift: save {verb} reads its input from standard input, and that was empty.");
            return CommandLine.ExitUsage;
        }

        try
        {
            // The conversion finishes before anything is written, so a FormatException leaves
            // standard output empty.
            stdout.WriteLine(convert(input));
            return CommandLine.ExitOk;
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"starlift: save {verb}: {e.Message}");
            return CommandLine.ExitFailure;
        }
    }

    /// <summary>All of <paramref name="reader"/>, or null as soon as it passes <paramref name="maxChars"/>: an endless pipe never fills memory.</summary>
    private static string? ReadBounded(TextReader reader, int maxChars)
    {
        var text = new System.Text.StringBuilder();
        var chunk = new char[64 * 1024];
        int read;
        while ((read = reader.Read(chunk, 0, chunk.Length)) > 0)
        {
            text.Append(chunk, 0, read);
            // Checked after each append, so the text overshoots the limit by at most one chunk of
            // 65,536 characters; exactly maxChars is accepted.
            if (text.Length > maxChars)
            {
                return null;
            }
        }

        return text.ToString();
    }
}
