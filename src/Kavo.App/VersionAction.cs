using System.CommandLine;
using System.CommandLine.Invocation;
using Kavo.Game;

namespace Kavo.App;

/// <summary>`starlift --version`: prints the game's version number alone, for scripts and bug reports.</summary>
internal sealed class VersionAction(TextWriter stdout) : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        stdout.WriteLine(GameVersion.Number);
        return CommandLine.ExitOk;
    }
}
