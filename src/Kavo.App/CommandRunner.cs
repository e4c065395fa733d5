using System.CommandLine;
using System.CommandLine.Parsing;
using Kavo.Engine;

namespace Kavo.App;

/// <summary>
/// What the game's command line and the developer tool's share: the parse, the one line for a refused command line,
/// the run with its errors turned into a line on standard error and an exit code.
/// </summary>
internal static class CommandRunner
{
    /// <summary>Parses <paramref name="args"/>, with --version printing the game's own version, the one the settings page shows.</summary>
    public static ParseResult Parse(RootCommand root, string[] args, TextWriter stdout)
    {
        var version = root.Options.OfType<VersionOption>().Single();
        version.Action = new VersionAction(stdout);
        return root.Parse(args);
    }

    public static int Invoke(ParseResult parsed, string program, TextWriter stdout, TextWriter stderr)
    {
        if (parsed.Errors.Count > 0)
        {
            return Usage(program, stderr, ParseErrorLine(parsed));
        }

        if (OptionLeftWithoutValue(parsed) is { } bare)
        {
            return Usage(program, stderr, OptionValues.NeedsValue(bare));
        }

        try
        {
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
        }
        catch (DataFolderException e)
        {
            stderr.WriteLine($"{program}: {e.Message}");
            return CommandLine.ExitFailure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{program}: {e.Message}");
            return CommandLine.ExitFailure;
        }
    }

    /// <summary>
    /// The one line for a command line the parser refused. A command made only of commands ("save", "bench") is
    /// answered with its commands; an option left without its value says which value it needs.
    /// </summary>
    private static string ParseErrorLine(ParseResult parsed)
    {
        var command = parsed.CommandResult.Command;
        if (command.Action is null && command.Subcommands.Count > 0)
        {
            var names = string.Join(", ", command.Subcommands.Select(c => c.Name));
            return parsed.UnmatchedTokens.Count > 0
                ? $"'{parsed.UnmatchedTokens[0]}' is not a command of '{command.Name}'; its commands are {names}."
                : $"'{command.Name}' needs one of its commands: {names}.";
        }

        // An option's own fault comes first: it explains the stray word after it ("--taps --frames 3" leaves "3").
        var error = parsed.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult { Parent: OptionResult }) ?? parsed.Errors[0];
        if (error.SymbolResult is OptionResult { Option: VersionOption })
        {
            return "--version prints the version alone; leave out everything else.";
        }

        return error.SymbolResult is OptionResult { Tokens.Count: 0, Implicit: false } option && TakesValue(option.Option)
            ? OptionValues.NeedsValue(option.Option)
            : error.Message;
    }

    private static bool TakesValue(Option option) => option.Arity.MinimumNumberOfValues > 0;

    /// <summary>
    /// An option that takes a value written again at the end or before another option without one
    /// ("--data-dir X --data-dir"): the parser keeps the first value and would run as if the second were not there.
    /// </summary>
    private static Option? OptionLeftWithoutValue(ParseResult parsed)
    {
        var options = new List<Option>();
        for (SymbolResult? result = parsed.CommandResult; result is not null; result = result.Parent)
        {
            if (result is CommandResult { Command: { } command })
            {
                options.AddRange(command.Options);
            }
        }

        var tokens = parsed.Tokens;
        for (var i = 0; i < tokens.Count; i++)
        {
            if (tokens[i].Type != TokenType.Option)
            {
                continue;
            }

            var option = options.FirstOrDefault(o => o.Name == tokens[i].Value || o.Aliases.Contains(tokens[i].Value));
            if (option is not null && TakesValue(option) && (i + 1 == tokens.Count || tokens[i + 1].Type != TokenType.Argument))
            {
                return option;
            }
        }

        return null;
    }

    public static int Usage(string program, TextWriter stderr, string message)
    {
        stderr.WriteLine($"{program}: {message} (see {program} --help)");
        return CommandLine.ExitUsage;
    }
}
