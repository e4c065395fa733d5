using Microsoft.Xna.Framework.Graphics;

namespace Kavo.Engine.Desktop.Art;

/// <summary>
/// Textures of SVG sprites rasterised at the size they are drawn on screen, cached by (sprite, size bucket).
/// Rasterising runs on a worker (<see cref="RasterQueue"/>): sprites about to be drawn are asked for ahead
/// (<see cref="Prefetch"/>), and further sizes of a drawn sprite (resizes, scale tweens) are drawn there while the
/// closest existing texture stands in, so neither stalls a frame. Only a sprite drawn with no texture at all yet
/// is rasterised (or read from the disk cache) on the spot.
/// </summary>
public sealed class SpriteTextureCache : IDisposable
{
    private sealed class Entry
    {
        public required Texture2D Texture { get; init; }

        public long LastUsedFrame { get; set; }
    }

    private readonly GraphicsDevice _device;
    private readonly ArtLibrary _library;
    private readonly RasterQueue _queue;
    private readonly Dictionary<RasterKey, Entry> _entries = new();
    private readonly Dictionary<string, List<RasterKey>> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _withoutArt = new(StringComparer.Ordinal);
    private readonly List<RasterKey> _evictBuffer = new();
    private Texture2D? _placeholder;
    private long _frame;
    private long _bytes;

    public SpriteTextureCache(GraphicsDevice device, ArtLibrary library)
    {
        _device = device;
        _library = library;
        _queue = new RasterQueue(new ArtRasterizer(library));
    }

    /// <summary>Textures made per frame at most from images the worker finished (each upload takes a moment).</summary>
    public int RasterBudgetPerFrame { get; set; } = 4;

    /// <summary>
    /// Texture memory kept before the least recently used textures are released (textures not drawn for a while go
    /// sooner: <see cref="TextureRetention"/>). A screen of the game draws a few megabytes' worth.
    /// </summary>
    public long MaxBytes { get; set; } = 64L * 1024 * 1024;

    public int TextureCount => _entries.Count;

    public long Bytes => _bytes;

    /// <summary>Textures made since the cache was made, from drawn or cached pixels (a figure for benchmarks).</summary>
    public int TotalRasterizations { get; private set; }

    /// <summary>Textures that had to be made in the frame that first drew them (a figure for benchmarks).</summary>
    public int MadeOnTheSpot { get; private set; }

    public ArtLibrary Library => _library;

    /// <summary>While set, every sprite is drawn at its exact size bucket, waited for if need be (a frame saved as a picture).</summary>
    public bool ExactSizes { get; set; }

    public RasterQueue Queue => _queue;

    /// <summary>The texture to draw <paramref name="name"/> at about <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/> screen pixels.</summary>
    public Texture2D Get(string name, float pixelWidth, float pixelHeight)
    {
        var key = KeyOf(name, pixelWidth, pixelHeight);
        if (_entries.TryGetValue(key, out var hit))
        {
            hit.LastUsedFrame = _frame;
            return hit.Texture;
        }

        if (_withoutArt.Contains(name))
        {
            return Placeholder();
        }

        if (!ExactSizes && ClosestExisting(name, key) is { } standIn)
        {
            _queue.Request(key);
            standIn.LastUsedFrame = _frame;
            return standIn.Texture;
        }

        var image = _queue.Take(key);
        if (image is null)
        {
            _withoutArt.Add(name);
            return Placeholder();
        }

        MadeOnTheSpot++;
        return Add(key, image).Texture;
    }

    /// <summary>Asks for <paramref name="name"/> at this size ahead of its first draw (a sprite not yet on screen).</summary>
    public void Prefetch(string name, float pixelWidth, float pixelHeight)
    {
        var key = KeyOf(name, pixelWidth, pixelHeight);
        if (_entries.TryGetValue(key, out var ready))
        {
            // Kept while its sprite is on its way in, so trimming never drops it just before it is drawn.
            ready.LastUsedFrame = _frame;
        }
        else if (!_withoutArt.Contains(name))
        {
            _queue.Request(key);
        }
    }

    /// <summary>Marks the start of a frame: turns a few finished images into textures and trims memory.</summary>
    public void BeginFrame()
    {
        _frame++;
        for (var made = 0; made < RasterBudgetPerFrame && _queue.TryTakeFinished(out var key, out var image);)
        {
            if (image is null)
            {
                _withoutArt.Add(key.Name);
            }
            else if (!_entries.ContainsKey(key))
            {
                Add(key, image);
                made++;
            }
        }

        if (_bytes > MaxBytes || _frame % TextureRetention.CheckEveryFrames == 0)
        {
            Trim();
        }
    }

    /// <summary>Drops every texture (after a lost graphics device); they are rasterised again when next drawn.</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values)
        {
            e.Texture.Dispose();
        }

        _entries.Clear();
        _byName.Clear();
        _bytes = 0;
        _withoutArt.Clear();
        _placeholder?.Dispose();
        _placeholder = null;
    }

    private Entry? ClosestExisting(string name, RasterKey wanted)
    {
        if (!_byName.TryGetValue(name, out var keys))
        {
            return null;
        }

        Entry? best = null;
        var bestDiff = int.MaxValue;
        foreach (var k in keys)
        {
            var diff = Math.Abs(k.Width - wanted.Width) + Math.Abs(k.Height - wanted.Height);
            if (diff < bestDiff)
            {
                bestDiff = diff;
                best = _entries[k];
            }
        }

        return best;
    }

    private static RasterKey KeyOf(string name, float pixelWidth, float pixelHeight) =>
        new(name, SizeBuckets.Bucket(MathF.Abs(pixelWidth)), SizeBuckets.Bucket(MathF.Abs(pixelHeight)));

    private Entry Add(RasterKey key, RasterImage image)
    {
        var texture = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
        texture.SetData(image.Pixels);
        var entry = new Entry { Texture = texture, LastUsedFrame = _frame };
        _entries[key] = entry;
        if (!_byName.TryGetValue(key.Name, out var list))
        {
            list = new List<RasterKey>();
            _byName[key.Name] = list;
        }

        list.Add(key);
        _bytes += (long)image.Width * image.Height * 4;
        TotalRasterizations++;
        return entry;
    }

    private Texture2D Placeholder()
    {
        if (_placeholder is null || _placeholder.IsDisposed)
        {
            var image = PlaceholderArt.Create(32, 32);
            _placeholder = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
            _placeholder.SetData(image.Pixels);
        }

        return _placeholder;
    }

    /// <summary>Releases the textures <see cref="TextureRetention"/> picks: idle ones, then the least recently used while over the limit.</summary>
    private void Trim()
    {
        _evictBuffer.Clear();
        _evictBuffer.AddRange(TextureRetention.Pick(
            _entries.Select(kv => (kv.Key, kv.Value.LastUsedFrame, (long)kv.Value.Texture.Width * kv.Value.Texture.Height * 4)), _frame, _bytes, MaxBytes));
        foreach (var key in _evictBuffer)
        {
            var entry = _entries[key];
            _bytes -= (long)entry.Texture.Width * entry.Texture.Height * 4;
            entry.Texture.Dispose();
            _entries.Remove(key);
            _byName[key.Name].Remove(key);
        }

        _evictBuffer.Clear();
    }

    public void Dispose()
    {
        // The worker may be drawing from the library's art: let it finish before anything is released.
        _queue.Dispose();
        Clear();
    }
}
