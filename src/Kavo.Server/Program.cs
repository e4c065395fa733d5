/*
 * Hands the arguments to ServerCommandLine, whose result is the exit code.
 */
namespace Kavo.Server;

public static class Program
{
    public static Task<int> Main(string[] args) => ServerCommandLine.RunAsync(args, Console.Out, Console.Error);
}
