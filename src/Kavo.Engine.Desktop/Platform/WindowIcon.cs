using Kavo.Engine.Desktop.Art;
using Kavo.Engine.Desktop.Icons;

namespace Kavo.Engine.Desktop.Platform;

/// <summary>
/// Gives the window its icon, drawn from the icon's SVG on a worker once the window is up, so neither the first
/// frame nor the art's warm-up waits for it; the icon is handed to the window on the frame after it is ready.
/// </summary>
internal sealed class WindowIcon
{
    // Window systems scale the one picture they are given; this size stays sharp in task bars and switchers.
    internal const int PixelSize = 128;

    private readonly string? _svgFile;
    private Task<IconImage?>? _render;
    private bool _done;

    public WindowIcon(string? svgFile)
    {
        _svgFile = svgFile;
        _done = svgFile is null;
    }

    /// <summary>Starts drawing when <paramref name="mayStart"/>, and sets the icon once it is drawn.</summary>
    public void Advance(IntPtr window, ArtLibrary? art, bool mayStart)
    {
        if (_done)
        {
            return;
        }

        if (_render is null)
        {
            if (mayStart && art is not null)
            {
                var file = _svgFile!;
                _render = Task.Run(() => Render(art, file));
            }

            return;
        }

        if (!_render.IsCompleted)
        {
            return;
        }

        _done = true;
        if (_render.Result is { } icon && !SdlNative.SetWindowIcon(window, icon))
        {
            Log.Warning("The window icon could not be set: the window system refused the picture. The game runs the same.");
        }
    }

    internal static IconImage? Render(ArtLibrary library, string file)
    {
        if (!File.Exists(file))
        {
            Log.Warning($"Window icon '{file}' not found: the window shows the system's default icon. Reinstall the game's content folder.");
            return null;
        }

        try
        {
            // Kept in the art cache like a sprite, so a start after the first parses no SVG for its icon either.
            var cache = library.DiskCache;
            var hash = cache is null ? null : ArtDiskCache.HashOf(File.ReadAllBytes(file));
            if (hash is not null && cache!.TryLoad(hash, PixelSize, PixelSize) is { } cached)
            {
                return IconImage.FromPremultiplied(cached);
            }

            using var art = library.ParseOther(file);
            var pixels = art.Rasterize(PixelSize, PixelSize);
            if (hash is not null)
            {
                cache!.Store(hash, pixels);
            }

            return IconImage.FromPremultiplied(pixels);
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"{e.Message} The window shows the system's default icon.");
            return null;
        }
    }
}
