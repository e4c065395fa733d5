using System.CommandLine;

namespace Kavo.App;

/// <summary>
/// The commands that left the game for the developer tool (src/Kavo.Dev, starlift-dev): a player who types one is told
/// where it went rather than that it is unknown.
/// </summary>
internal static class DeveloperCommands
{
    public const string ProgramName = "starlift-dev";

    public static readonly IReadOnlyList<string> Names = ["bench", "prove-levels", "generate-levels", "plot-difficulty", "preview"];

    /// <summary>The line for a refused command line whose command is one of the developer tool's, or null.</summary>
    public static string? Refusal(ParseResult parsed) =>
        parsed.UnmatchedTokens.FirstOrDefault(Names.Contains) is { } name
            ? $"starlift: '{name}' is a developer command, not part of the game; it is in the developer tool built from the game's source: {ProgramName} {name} (dotnet run --project src/Kavo.Dev -- {name})."
            : null;
}
