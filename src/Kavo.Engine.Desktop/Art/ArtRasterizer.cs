namespace Kavo.Engine.Desktop.Art;

/// <summary>
/// Pixels of a sprite at a size: from the disk cache when the file's content was drawn at that size before,
/// otherwise parsed (once) and rasterised. Safe to call from a worker thread: the library takes care that
/// parses take turns, and drawing a parsed picture needs no lock.
/// </summary>
public sealed class ArtRasterizer
{
    private readonly ArtLibrary _library;
    private int _fromDisk;
    private int _drawn;

    public ArtRasterizer(ArtLibrary library)
    {
        _library = library;
    }

    public ArtLibrary Library => _library;

    /// <summary>Images read back from the disk cache (a figure for benchmarks and tests).</summary>
    public int FromDisk => Volatile.Read(ref _fromDisk);

    /// <summary>Images drawn from a parsed SVG.</summary>
    public int Drawn => Volatile.Read(ref _drawn);

    /// <summary>
    /// The sprite's pixels, or null when it has no usable art (already logged; drawn as a placeholder).
    /// <paramref name="storeUnder"/> is the content hash to keep a freshly drawn image under, or null when there
    /// is nothing to keep; <see cref="Store"/> does it, so a caller in a hurry can leave the write to another thread.
    /// </summary>
    public RasterImage? Render(RasterKey key, out string? storeUnder)
    {
        storeUnder = null;
        var disk = _library.DiskCache;
        var hash = disk is null ? null : _library.ContentHash(key.Name);
        if (hash is not null && disk!.TryLoad(hash, key.Width, key.Height) is { } cached)
        {
            Interlocked.Increment(ref _fromDisk);
            return cached;
        }

        var art = _library.Get(key.Name);
        if (art is null)
        {
            return null;
        }

        try
        {
            var image = art.Rasterize(key.Width, key.Height);
            Interlocked.Increment(ref _drawn);
            storeUnder = hash;
            return image;
        }
        catch (Exception e)
        {
            Log.Error($"SVG file '{art.Source}' could not be drawn at {key.Width}x{key.Height}: {e.Message} A placeholder is shown instead.");
            return PlaceholderArt.Create(key.Width, key.Height);
        }
    }

    public void Store(string contentHash, RasterImage image) => _library.DiskCache?.Store(contentHash, image);
}
