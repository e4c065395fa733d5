using System.Runtime.InteropServices;

namespace Kavo.App;

/// <summary>
/// The Windows package is a windowed program, so a player's start from the desktop opens no console window
/// beside the game; started from a terminal, it attaches to that terminal so the commands still print there.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            // Fails when there is no parent console (a start from the desktop) or the program has its own
            // (a console build); either way there is nothing more to do.
            AttachConsole(ParentProcess);
        }
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);
}
