/*
 * Attaches the console first, then returns the command line's exit code.
 */
namespace Kavo.App;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        return CommandLine.Run(args, Console.In, Console.Out, Console.Error);
    }
}
