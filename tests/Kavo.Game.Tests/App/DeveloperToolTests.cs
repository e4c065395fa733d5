/*
 * Calls the entry points of both programs, CommandLine.Run and DevCommandLine.Run, in the test
 * process through one helper that takes the program as a delegate. One test compares the command
 * names parsed from each help text, and the other checks how the game answers commands that belong
 * to the developer tool.
 */
using Kavo.App;
using Kavo.Dev;
using Kavo.Engine;

namespace Kavo.Game.Tests.App;

/// <summary>The split between the player's program and the developer tool: each command is in one of them, and a player who types a developer command is told where it is.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class DeveloperToolTests : IDisposable
{
    public void Dispose() => Log.ClearSinks();

    /// <summary>
    /// TextReader.Null reports end of input at once, so a command that reads standard input cannot
    /// hang the test.
    /// </summary>
    private static (int Code, string Out, string Err) Run(Func<string[], TextReader, TextWriter, TextWriter, int> program, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = program(args, TextReader.Null, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Takes the first word of each indented line after the "Commands:" heading and stops at the
    /// first line without the indent, so "  save show" gives "save". A wrapped description line
    /// with the same indent would be counted as a command. Without the heading the result is empty.
    /// </summary>
    private static string[] CommandsInHelp(string help) =>
        help.Split('\n').SkipWhile(l => !l.StartsWith("Commands:", StringComparison.Ordinal)).Skip(1)
            .TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal))
            .Select(l => l.Trim().Split(' ')[0])
            .ToArray();

    [Fact]
    public void The_players_help_lists_only_the_players_commands_and_the_tools_help_lists_every_developer_command()
    {
        var (code, help, _) = Run(CommandLine.Run, "--help");
        Assert.Equal(CommandLine.ExitOk, code);
        Assert.Equal(["save", "sim"], CommandsInHelp(help));

        var (devCode, devHelp, _) = Run(DevCommandLine.Run, "--help");
        Assert.Equal(CommandLine.ExitOk, devCode);
        // Both sides are sorted, so the tool may list its commands in any order, while the
        // player's two above are compared as printed.
        Assert.Equal(DeveloperCommands.Names.Order(), CommandsInHelp(devHelp).Order());
    }

    /// <summary>
    /// One row puts an option and its value before the command, so looking only at the first
    /// argument would not be enough to recognise it.
    /// </summary>
    [Theory]
    [InlineData("bench frames --frames 5", "bench")]
    [InlineData("--data-dir /tmp bench engine", "bench")]
    [InlineData("prove-levels --jobs 2", "prove-levels")]
    [InlineData("generate-levels", "generate-levels")]
    [InlineData("plot-difficulty report.csv --out plot.png", "plot-difficulty")]
    [InlineData("preview GrandCanyon/pack0/level0 --screenshot level.png", "preview")]
    public void A_developer_command_typed_to_the_game_says_it_is_in_the_developer_tool(string args, string command)
    {
        var (code, stdout, stderr) = Run(CommandLine.Run, args.Split(' '));

        Assert.Equal(CommandLine.ExitUsage, code);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{command}' is a developer command", line);
        Assert.Contains($"starlift-dev {command}", line);
    }
}
