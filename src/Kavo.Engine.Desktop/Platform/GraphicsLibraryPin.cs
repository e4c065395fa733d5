using System.Runtime.InteropServices;

namespace Kavo.Engine.Desktop.Platform;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the life of the process. The window framework looks up GL entry
/// points once per process, but SDL unloads the GL library when a window closes; a second window in the same process
/// (the tests open several) could then call through addresses of a library mapped somewhere else and crash.
/// Holding one reference of our own keeps every library where it was first mapped.
/// </summary>
internal static class GraphicsLibraryPin
{
    private static readonly string[] LinuxLibraries =
    [
        "libGL.so.1", "libGLX.so.0", "libGLdispatch.so.0", "libEGL.so.1", "libEGL_mesa.so.0", "libGLX_mesa.so.0", "libglapi.so.0",
    ];

    private static readonly List<IntPtr> Handles = new();
    private static bool _done;

    public static void Pin()
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }

        _done = true;
        foreach (var name in LinuxLibraries)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                Handles.Add(handle);
            }
        }
    }
}
