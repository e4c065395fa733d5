namespace Kavo.App;

internal static class Launch
{
    public static int Headless(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("starlift: the game is not wired up yet.");
        return CommandLine.ExitFailure;
    }

    public static int Window(LaunchOptions options, TextWriter stdout, TextWriter stderr) => Headless(options, stdout, stderr);
}

internal static class SaveCommands
{
    public static int Show(string? dataFolder, TextWriter stdout, TextWriter stderr) => Launch.Headless(new LaunchOptions(), stdout, stderr);

    public static int Decode(TextReader stdin, TextWriter stdout, TextWriter stderr) => Show(null, stdout, stderr);

    public static int Encode(TextReader stdin, TextWriter stdout, TextWriter stderr) => Show(null, stdout, stderr);
}

internal static class Bench
{
    public static int Engine(int frames, TextWriter stdout) => CommandLine.ExitFailure;
}
