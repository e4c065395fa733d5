using Kavo.Engine.Diagnostics;

namespace Kavo.App;

/// <summary>The benchmark subcommands: they print figures and never judge them.</summary>
internal static class Bench
{
    public static int Engine(int frames, TextWriter stdout)
    {
        EngineBenchmark.Run(frames, stdout);
        return CommandLine.ExitOk;
    }
}
