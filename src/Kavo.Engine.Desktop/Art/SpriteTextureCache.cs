using Microsoft.Xna.Framework.Graphics;

namespace Kavo.Engine.Desktop.Art;

/// <summary>
/// Textures of SVG sprites rasterised at the size they are drawn on screen, cached by (sprite, size bucket).
/// A sprite drawn for the first time is rasterised at once; further sizes (resizes, scale tweens) are limited
/// to a few per frame, the closest existing texture standing in meanwhile, so a resize never stalls a frame.
/// </summary>
public sealed class SpriteTextureCache : IDisposable
{
    private readonly record struct Key(string Name, int Width, int Height);

    private sealed class Entry
    {
        public required Texture2D Texture { get; init; }

        public long LastUsedFrame { get; set; }
    }

    private readonly GraphicsDevice _device;
    private readonly ArtLibrary _library;
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly Dictionary<string, List<Key>> _byName = new(StringComparer.Ordinal);
    private readonly List<Key> _evictBuffer = new();
    private Texture2D? _placeholder;
    private long _frame;
    private int _rasterizedThisFrame;
    private long _bytes;

    public SpriteTextureCache(GraphicsDevice device, ArtLibrary library)
    {
        _device = device;
        _library = library;
    }

    /// <summary>New sizes of already-drawn sprites rasterised per frame at most.</summary>
    public int RasterBudgetPerFrame { get; set; } = 4;

    /// <summary>Texture memory kept before the least recently used textures are released.</summary>
    public long MaxBytes { get; set; } = 192L * 1024 * 1024;

    public int TextureCount => _entries.Count;

    public long Bytes => _bytes;

    /// <summary>Rasterisations done since the cache was made (a figure for benchmarks).</summary>
    public int TotalRasterizations { get; private set; }

    public ArtLibrary Library => _library;

    /// <summary>The texture to draw <paramref name="name"/> at about <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/> screen pixels.</summary>
    public Texture2D Get(string name, float pixelWidth, float pixelHeight)
    {
        var art = _library.Get(name);
        if (art is null)
        {
            return Placeholder();
        }

        var key = new Key(name, SizeBuckets.Bucket(MathF.Abs(pixelWidth)), SizeBuckets.Bucket(MathF.Abs(pixelHeight)));
        if (_entries.TryGetValue(key, out var hit))
        {
            hit.LastUsedFrame = _frame;
            return hit.Texture;
        }

        var standIn = ClosestExisting(name, key);
        if (standIn is not null && _rasterizedThisFrame >= RasterBudgetPerFrame)
        {
            standIn.LastUsedFrame = _frame;
            return standIn.Texture;
        }

        return Rasterize(art, key).Texture;
    }

    /// <summary>Marks the start of a frame: resets the rasterisation budget and trims memory.</summary>
    public void BeginFrame()
    {
        _frame++;
        _rasterizedThisFrame = 0;
        if (_bytes > MaxBytes)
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
        _placeholder?.Dispose();
        _placeholder = null;
    }

    private Entry? ClosestExisting(string name, Key wanted)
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

    private Entry Rasterize(SvgArt art, Key key)
    {
        RasterImage image;
        try
        {
            image = art.Rasterize(key.Width, key.Height);
        }
        catch (Exception e)
        {
            Log.Error($"SVG file '{art.Source}' could not be drawn at {key.Width}x{key.Height}: {e.Message} A placeholder is shown instead.");
            image = PlaceholderArt.Create(key.Width, key.Height);
        }

        var texture = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
        texture.SetData(image.Pixels);
        var entry = new Entry { Texture = texture, LastUsedFrame = _frame };
        _entries[key] = entry;
        if (!_byName.TryGetValue(key.Name, out var list))
        {
            list = new List<Key>();
            _byName[key.Name] = list;
        }

        list.Add(key);
        _bytes += (long)image.Width * image.Height * 4;
        _rasterizedThisFrame++;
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

    /// <summary>Releases least recently used textures (never ones used this frame) until under the memory limit.</summary>
    private void Trim()
    {
        _evictBuffer.Clear();
        _evictBuffer.AddRange(_entries.Where(kv => kv.Value.LastUsedFrame < _frame - 1).OrderBy(kv => kv.Value.LastUsedFrame).Select(kv => kv.Key));
        foreach (var key in _evictBuffer)
        {
            if (_bytes <= MaxBytes * 3 / 4)
            {
                break;
            }

            var entry = _entries[key];
            _bytes -= (long)entry.Texture.Width * entry.Texture.Height * 4;
            entry.Texture.Dispose();
            _entries.Remove(key);
            _byName[key.Name].Remove(key);
        }

        _evictBuffer.Clear();
    }

    public void Dispose() => Clear();
}
