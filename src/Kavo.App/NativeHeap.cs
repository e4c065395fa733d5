using System.Runtime.InteropServices;

namespace Kavo.App;

/// <summary>
/// Hands the C library's free heap pages back to the system. The drawing libraries (the SVG rasteriser, the software
/// GL driver) allocate and free large blocks on many threads; the C library keeps what they free in per-thread
/// arenas, so after each pack the process kept tens of megabytes it no longer used. Linux only; elsewhere nothing.
/// </summary>
internal static class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) without it: its heap returns memory by itself.
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
