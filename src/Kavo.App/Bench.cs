namespace Kavo.App;

internal static class Bench
{
    public static int Engine(int frames, TextWriter stdout) => CommandLine.ExitFailure;
}
