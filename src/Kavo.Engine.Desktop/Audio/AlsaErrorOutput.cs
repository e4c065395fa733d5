using System.Runtime.InteropServices;

namespace Kavo.Engine.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound system's library from writing its own error lines to standard error. When the sound
/// library probes a machine without a sound card, that library prints a burst of "cannot find card" lines the
/// player cannot act on; the game already says it runs without sound in one warning of its own.
/// </summary>
internal static class AlsaErrorOutput
{
    private const string LibraryName = "libasound.so.2";

    // Held for the life of the process: the library calls it for every error it would have printed.
    private static readonly ErrorHandler Discard = (_, _, _, _, _) => { };

    // The library's handler is variadic; the arguments after the format are never read, so they need no declaring.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandlerFn(IntPtr handler);

    /// <summary>
    /// Installs a handler that drops the messages, in the one copy of the library the sound library loads later
    /// (same file name, so the same loaded instance). Does nothing where that library is absent.
    /// </summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad(LibraryName, out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var address))
        {
            return;
        }

        var setHandler = Marshal.GetDelegateForFunctionPointer<SetErrorHandlerFn>(address);
        setHandler(Marshal.GetFunctionPointerForDelegate(Discard));
    }
}
