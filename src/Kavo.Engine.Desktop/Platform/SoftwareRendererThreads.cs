using System.Runtime.InteropServices;

namespace Kavo.Engine.Desktop.Platform;

/// <summary>
/// Caps the threads of Mesa's software rasteriser (used with no display, under a virtual display, or on machines
/// without a graphics driver). It starts one thread per processor and waits for the slowest tile every frame, so on
/// a busy many-core machine one preempted thread stalled frames for 20–30 ms; half the processors (at most eight)
/// draw this game's frames in a few milliseconds and leave room to the rest of the machine. A value the user set is left as it is, and a
/// hardware driver never reads the variable.
/// </summary>
internal static class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public static int Threads => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets the cap in the process's native environment, before the graphics library is loaded.</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null)
        {
            return;
        }

        try
        {
            // The managed environment is a copy of its own: the graphics library reads the native one.
            _ = SetEnv(Variable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without setenv: the rasteriser keeps its own default.
        }
    }
}
