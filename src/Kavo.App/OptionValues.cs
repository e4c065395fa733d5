using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Kavo.Game;

namespace Kavo.App;

/// <summary>
/// The options that take a value, each checking its value as it is parsed so that a wrong one is refused with
/// a line naming the option before anything runs. The option's help name (DIR, N, FILE…) is what the messages
/// show as the value it needs.
/// </summary>
internal static class OptionValues
{
    /// <summary>--data-dir, for the command and those under it.</summary>
    public static Option<DirectoryInfo?> DataFolder()
    {
        var option = Folder("--data-dir", "Folder for the save, preferences and logs (default: the user's data directory).");
        option.Recursive = true;
        return option;
    }

    /// <summary>--content-dir, for the command and those under it.</summary>
    public static Option<DirectoryInfo?> ContentFolder()
    {
        var option = Folder("--content-dir", "Folder of the game's content (default: found beside the program).");
        option.Recursive = true;
        return option;
    }

    public static Option<string?> WindowSize() => Text("--window", "WxH", "Window size as WIDTHxHEIGHT (default 540x960).");

    public static Option<FileInfo?> Screenshot() => NewFile("--screenshot", "Write a PNG of the screen after --frames frames, then quit (the folder must exist).");

    /// <summary>A folder; a file of that name is refused.</summary>
    public static Option<DirectoryInfo?> Folder(string name, string description) => Make<DirectoryInfo?>(name, "DIR", description, text =>
    {
        var folder = new DirectoryInfo(text);
        return File.Exists(folder.FullName)
            ? (null, $"{name} '{folder.FullName}' is a file, not a folder; name a folder (it is made if missing).")
            : (folder, null);
    });

    /// <summary>A file the run writes; its folder must exist already, so a mistyped path makes no folders.</summary>
    public static Option<FileInfo?> NewFile(string name, string description) => Make<FileInfo?>(name, "FILE", description, text =>
    {
        var file = new FileInfo(text);
        if (Directory.Exists(file.FullName))
        {
            return (null, $"{name} '{file.FullName}' is a folder; name a file to write.");
        }

        return file.DirectoryName is { } parent && !Directory.Exists(parent)
            ? (null, $"{name}: the folder '{parent}' does not exist; create it first or name a file in a folder that exists.")
            : (file, null);
    });

    /// <summary>A text value that the command checks further itself.</summary>
    public static Option<string?> Text(string name, string helpName, string description)
        => Make<string?>(name, helpName, description, text => (text, null));

    /// <summary>The levels a frame benchmark plays: one by name, or "both" for the plain level and then the hazard level.</summary>
    /// <summary>A location of the game by its name (any letter case); None is not a place to play.</summary>
    public static Option<LocationId?> Location(string name, string description) => Make<LocationId?>(name, "LOCATION", description, text =>
    {
        var names = Enum.GetValues<LocationId>().Where(l => l != LocationId.None).ToList();
        var found = names.FirstOrDefault(l => string.Equals(l.ToString(), text, StringComparison.OrdinalIgnoreCase));
        return found != LocationId.None
            ? (found, null)
            : (null, $"{name} '{text}' is not a location; use one of {string.Join(", ", names)}.");
    });

    /// <summary>A whole number from 1 up (a count of frames or calls).</summary>
    public static Option<int?> Count(string name, string description) => Count(name, description, minimum: 1);

    /// <summary>A whole number from <paramref name="minimum"/> up.</summary>
    public static Option<int?> Count(string name, string description, int minimum) => Make<int?>(name, "N", description, text =>
    {
        if (!BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return (null, $"{name} '{text}' is not a whole number.");
        }

        if (value < minimum)
        {
            return (null, minimum == 0 ? $"{name} must be 0 or more (got {value})." : $"{name} must be at least {minimum} (got {value}).");
        }

        return value > int.MaxValue
            ? (null, $"{name} {value} is out of range; give a whole number from {minimum} to {int.MaxValue}.")
            : ((int)value, null);
    });

    /// <summary>
    /// The line for an option written without its value (last on the line, or followed by another option),
    /// as "--data-dir needs a value after it (--data-dir DIR)".
    /// </summary>
    public static string NeedsValue(Option option) => $"{option.Name} needs a value after it ({option.Name} {option.HelpName}).";

    /// <summary>
    /// The value written after the option. A word that starts with '-' (and is not a negative number) is the next
    /// option, written where the value was forgotten; taking it as the value would run with a folder named
    /// "--headless", so it is refused.
    /// </summary>
    private static bool TryTakeValue(ArgumentResult result, out string text)
    {
        text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        var looksLikeOption = text.StartsWith('-') && !(text.Length > 1 && char.IsAsciiDigit(text[1]));
        if (text.Length > 0 && !looksLikeOption)
        {
            return true;
        }

        if (result.Parent is OptionResult { Option: { } option })
        {
            result.AddError(text.Length == 0 ? NeedsValue(option) : $"{NeedsValue(option)[..^1]}, but '{text}' follows it.");
        }
        else
        {
            result.AddError($"A value is missing where '{text}' stands.");
        }

        return false;
    }

    /// <summary>An option whose value <paramref name="check"/> turns into the value, or into the line that refuses it.</summary>
    public static Option<T> Make<T>(string name, string helpName, string description, Func<string, (T Value, string? Error)> check) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            if (!TryTakeValue(r, out var text))
            {
                return default!;
            }

            var (value, error) = check(text);
            if (error is not null)
            {
                r.AddError(error);
            }

            return value;
        },
    };
}
