using Kavo.App;
using Kavo.Dev;

namespace Kavo.Game.Tests.Support;

/// <summary>A command line run by the program that has its command: the developer tool's commands by starlift-dev, the rest by the game.</summary>
internal static class Programs
{
    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr) =>
        args.Length > 0 && DeveloperCommands.Names.Contains(args[0])
            ? DevCommandLine.Run(args, stdin, stdout, stderr)
            : CommandLine.Run(args, stdin, stdout, stderr);
}
