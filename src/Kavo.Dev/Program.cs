/*
 * Hands the arguments and console streams to DevCommandLine.Run, whose result becomes the exit
 * code.
 */
namespace Kavo.Dev;

public static class Program
{
    public static int Main(string[] args) => DevCommandLine.Run(args, Console.In, Console.Out, Console.Error);
}
