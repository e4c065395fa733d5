using System.Runtime.InteropServices;

namespace Kavo.Engine.Desktop.Platform;

/// <summary>
/// The few calls into the SDL library bundled with the window framework that it does not expose itself:
/// hints that must be set before the window exists, the minimum window size, position and display bounds, the
/// window state flags, the window icon, an event watch for input, and the graphics driver's "finish" for reading
/// pictures back.
/// </summary>
internal static class SdlNative
{
    public const uint WindowMinimized = 0x40;
    public const uint WindowHidden = 0x08;

    private static readonly Lazy<IntPtr> Library = new(LoadLibrary);
    private static SetHintFn? _setHint;
    private static SetMinSizeFn? _setMinSize;
    private static GetFlagsFn? _getFlags;
    private static GetProcAddressFn? _getProcAddress;
    private static SetSizeFn? _setSize;
    private static GlFinishFn? _glFinish;
    private static CreateSurfaceFn? _createSurface;
    private static SetIconFn? _setIcon;
    private static FreeSurfaceFn? _freeSurface;
    private static SetPositionFn? _setPosition;
    private static DisplayIndexFn? _displayIndex;
    private static DisplayBoundsFn? _displayBounds;
    private static EventWatchFn? _addWatch;
    private static EventWatchFn? _deleteWatch;

    // Bytes R, G, B, A in memory order on a little-endian machine.
    private const uint PixelFormatAbgr8888 = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHintFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetMinSizeFn(IntPtr window, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetFlagsFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GlFinishFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetSizeFn(IntPtr window, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFn(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIconFn(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurfaceFn(IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetPositionFn(IntPtr window, int x, int y);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayIndexFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayBoundsFn(int displayIndex, out SdlRect rect);

    /// <summary>Called by SDL for each event as it is queued (SDL_EventFilter); the answer is ignored for a watch.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void EventWatchFn(EventWatch watch, IntPtr userData);

    /// <summary>SDL_Rect.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SdlRect
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
    }

    public static bool IsAvailable => Library.Value != IntPtr.Zero;

    /// <summary>
    /// Waits until the graphics driver has finished every drawing command sent so far. Reading a picture back
    /// without it can, with a software rasteriser that draws in threads, return tiles that are not drawn yet.
    /// </summary>
    public static void FinishDrawing()
    {
        if (_glFinish is null)
        {
            var getProc = Bind(ref _getProcAddress, "SDL_GL_GetProcAddress");
            var address = getProc?.Invoke("glFinish") ?? IntPtr.Zero;
            if (address == IntPtr.Zero)
            {
                return;
            }

            _glFinish = Marshal.GetDelegateForFunctionPointer<GlFinishFn>(address);
        }

        _glFinish();
    }

    /// <summary>Sets an SDL hint; only hints set before the window is created affect the video driver.</summary>
    public static bool SetHint(string name, string value)
    {
        var fn = Bind(ref _setHint, "SDL_SetHint");
        return fn is not null && fn(name, value) != 0;
    }

    public static void SetWindowMinimumSize(IntPtr window, int width, int height)
    {
        if (window != IntPtr.Zero)
        {
            Bind(ref _setMinSize, "SDL_SetWindowMinimumSize")?.Invoke(window, width, height);
        }
    }

    /// <summary>Resizes the window as a person dragging its border would (window tests).</summary>
    public static void SetWindowSize(IntPtr window, int width, int height)
    {
        if (window != IntPtr.Zero)
        {
            Bind(ref _setSize, "SDL_SetWindowSize")?.Invoke(window, width, height);
        }
    }

    /// <summary>Adds an event watch; the caller keeps <paramref name="watch"/> alive until it is deleted.</summary>
    public static bool AddEventWatch(EventWatch watch)
    {
        var add = Bind(ref _addWatch, "SDL_AddEventWatch");
        if (add is null || Bind(ref _deleteWatch, "SDL_DelEventWatch") is null)
        {
            return false;
        }

        add(watch, IntPtr.Zero);
        return true;
    }

    public static void DeleteEventWatch(EventWatch watch) => Bind(ref _deleteWatch, "SDL_DelEventWatch")?.Invoke(watch, IntPtr.Zero);

    public static void SetWindowPosition(IntPtr window, int x, int y)
    {
        if (window != IntPtr.Zero)
        {
            Bind(ref _setPosition, "SDL_SetWindowPosition")?.Invoke(window, x, y);
        }
    }

    /// <summary>The bounds of the display the window is on; none when SDL cannot say.</summary>
    public static SdlRect? GetDisplayBounds(IntPtr window)
    {
        var index = Bind(ref _displayIndex, "SDL_GetWindowDisplayIndex");
        var bounds = Bind(ref _displayBounds, "SDL_GetDisplayBounds");
        if (window == IntPtr.Zero || index is null || bounds is null)
        {
            return null;
        }

        var display = index(window);
        return display >= 0 && bounds(display, out var rect) == 0 && rect.Width > 0 && rect.Height > 0 ? rect : null;
    }

    /// <summary>Sets the window's icon (title bar, task bar, switcher); SDL copies the pixels.</summary>
    public static bool SetWindowIcon(IntPtr window, Icons.IconImage icon)
    {
        var create = Bind(ref _createSurface, "SDL_CreateRGBSurfaceWithFormatFrom");
        var setIcon = Bind(ref _setIcon, "SDL_SetWindowIcon");
        var free = Bind(ref _freeSurface, "SDL_FreeSurface");
        if (window == IntPtr.Zero || create is null || setIcon is null || free is null)
        {
            return false;
        }

        var pinned = GCHandle.Alloc(icon.Rgba, GCHandleType.Pinned);
        try
        {
            var surface = create(pinned.AddrOfPinnedObject(), icon.Size, icon.Size, 32, icon.Size * 4, PixelFormatAbgr8888);
            if (surface == IntPtr.Zero)
            {
                return false;
            }

            setIcon(window, surface);
            free(surface);
            return true;
        }
        finally
        {
            pinned.Free();
        }
    }

    public static uint GetWindowFlags(IntPtr window)
    {
        if (window == IntPtr.Zero)
        {
            return 0;
        }

        return Bind(ref _getFlags, "SDL_GetWindowFlags")?.Invoke(window) ?? 0;
    }

    private static T? Bind<T>(ref T? cache, string export)
        where T : Delegate
    {
        if (cache is not null)
        {
            return cache;
        }

        var lib = Library.Value;
        if (lib == IntPtr.Zero || !NativeLibrary.TryGetExport(lib, export, out var address))
        {
            return null;
        }

        cache = Marshal.GetDelegateForFunctionPointer<T>(address);
        return cache;
    }

    /// <summary>Loads the same SDL file the window framework uses, so hints land in the one SDL instance.</summary>
    private static IntPtr LoadLibrary()
    {
        foreach (var candidate in Candidates())
        {
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                return handle;
            }
        }

        Log.Warning("SDL library not found beside the program; window hints (offscreen driver, minimum size) are not applied.");
        return IntPtr.Zero;
    }

    private static IEnumerable<string> Candidates()
    {
        string file;
        string[] rids;
        if (OperatingSystem.IsWindows())
        {
            file = "SDL2.dll";
            rids = [RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64"];
        }
        else if (OperatingSystem.IsMacOS())
        {
            file = "libSDL2-2.0.0.dylib";
            rids = ["osx"];
        }
        else
        {
            file = "libSDL2-2.0.so.0";
            rids = [RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64"];
        }

        var bases = new[] { AppContext.BaseDirectory, Path.GetDirectoryName(typeof(Microsoft.Xna.Framework.Game).Assembly.Location) ?? string.Empty }
            .Where(b => b.Length > 0)
            .Distinct();
        foreach (var dir in bases)
        {
            yield return Path.Combine(dir, file);
            foreach (var rid in rids)
            {
                yield return Path.Combine(dir, "runtimes", rid, "native", file);
            }
        }

        yield return file;
    }
}
