using System.Numerics;

namespace Kavo.Engine.Desktop.Art;

/// <summary>
/// The SVG art under the content folder's "art" directory, by sprite name: the file's path below that
/// directory without ".svg", with '/' between folders ("starship1", "ui/button_round_green").
/// Files are parsed once and kept; a missing or broken file is reported once and then drawn as a placeholder.
/// With a <see cref="DiskCache"/>, natural sizes come from the cache when the file's content is unchanged, so no
/// file needs parsing only to be measured. Safe to use from several threads: parses take turns.
/// </summary>
public sealed class ArtLibrary : IDisposable
{
    public const string ArtFolderName = "art";

    private readonly Dictionary<string, SvgArt?> _art = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _hashes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _sizes = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly string _root;
    private Dictionary<string, string>? _byFileName;

    public ArtLibrary(string artFolder)
    {
        _root = Path.GetFullPath(artFolder);
    }

    public static ArtLibrary ForContent(AppPaths paths) => new(paths.ContentFile(ArtFolderName));

    public string Folder => _root;

    /// <summary>
    /// A parse running on another thread to load the SVG parser ahead of time. The parser is not safe to use from
    /// two threads at once, so a parse here waits for it first.
    /// </summary>
    public Task? PendingWarmUp { get; set; }

    /// <summary>Where natural sizes (and, through <see cref="ArtRasterizer"/>, pixels) are kept between runs; none by default.</summary>
    public ArtDiskCache? DiskCache { get; set; }

    /// <summary>SVG files parsed since the library was made (a figure for benchmarks and tests).</summary>
    public int FilesParsed { get; private set; }

    /// <summary>Names of every SVG file present, sorted.</summary>
    public IReadOnlyList<string> AvailableNames()
    {
        if (!Directory.Exists(_root))
        {
            return Array.Empty<string>();
        }

        return Directory.EnumerateFiles(_root, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Select(f => f[..^4])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The parsed art, or null (already logged) when the file is missing or broken.</summary>
    public SvgArt? Get(string name)
    {
        lock (_lock)
        {
            if (_art.TryGetValue(name, out var known))
            {
                return known;
            }

            var art = LoadArt(name);
            _art[name] = art;
            return art;
        }
    }

    /// <summary>
    /// Parses an SVG file from outside the art folder (the window icon) while no sprite is being parsed: the
    /// parser is not safe on two threads at once. Throws <see cref="InvalidDataException"/> as <see cref="SvgArt.Load"/>.
    /// </summary>
    public SvgArt ParseOther(string path)
    {
        lock (_lock)
        {
            return SvgArt.Load(path);
        }
    }

    /// <summary>Natural size of the sprite in SVG units (its view box), for aspect-correct layout.</summary>
    public bool TryGetNaturalSize(string name, out Vector2 size)
    {
        lock (_lock)
        {
            if (_sizes.TryGetValue(name, out size))
            {
                return true;
            }

            var parsed = _art.TryGetValue(name, out var known);
            var hash = DiskCache is null ? null : ContentHash(name);
            if (!parsed && hash is not null && DiskCache!.TryLoadSize(hash, out size))
            {
                _sizes[name] = size;
                return true;
            }

            var art = parsed ? known : Get(name);
            if (art is null)
            {
                size = Vector2.Zero;
                return false;
            }

            size = new Vector2(art.Width, art.Height);
            _sizes[name] = size;
            if (hash is not null)
            {
                DiskCache!.StoreSize(hash, size);
            }

            return true;
        }
    }

    /// <summary>
    /// The hash of the sprite's file as it is now (read once per library), or null when the name has no file.
    /// Cached pixels and sizes are kept under it, so an edited file never shows its old picture.
    /// </summary>
    public string? ContentHash(string name)
    {
        lock (_lock)
        {
            if (_hashes.TryGetValue(name, out var known))
            {
                return known;
            }

            string? hash = null;
            var path = PathOf(Resolve(name));
            try
            {
                if (path is not null && File.Exists(path))
                {
                    hash = ArtDiskCache.HashOf(BoundedFile.ReadAllBytes(path, BoundedFile.ContentFileBytes));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Parsing the file reports why it cannot be read.
            }

            _hashes[name] = hash;
            return hash;
        }
    }

    /// <summary>The file a sprite name maps to, or null when the name would leave the art folder.</summary>
    public string? PathOf(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\\') || name.Contains('\0'))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(_root, name + ".svg"));
        var prefix = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A bare file name ("coin") also finds art in a sub-folder ("ui/coin"); the first in name order wins.</summary>
    private string Resolve(string name)
    {
        if (name.Contains('/'))
        {
            return name;
        }

        if (_byFileName is null)
        {
            _byFileName = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var n in AvailableNames())
            {
                _byFileName.TryAdd(n[(n.LastIndexOf('/') + 1)..], n);
            }
        }

        return _byFileName.TryGetValue(name, out var full) ? full : name;
    }

    private SvgArt? LoadArt(string name)
    {
        var path = PathOf(Resolve(name));
        if (path is null)
        {
            Log.Error($"Sprite name '{name}' is not a file name inside the art folder; it is drawn as a magenta placeholder. Use a name like 'starship1' or 'ui/coin'.");
            return null;
        }

        if (!File.Exists(path))
        {
            Log.Error($"Sprite '{name}' has no art: file '{path}' not found. It is drawn as a magenta placeholder until the file is added.");
            return null;
        }

        if (PendingWarmUp is { IsCompleted: false } warmUp)
        {
            warmUp.Wait();
        }

        try
        {
            FilesParsed++;
            return SvgArt.Load(path);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"{e.Message} Sprite '{name}' is drawn as a magenta placeholder until the file is fixed.");
            return null;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            DisposeArt();
        }
    }

    private void DisposeArt()
    {
        foreach (var art in _art.Values)
        {
            art?.Dispose();
        }

        _art.Clear();
    }
}
