using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;

namespace Kavo.Engine.Desktop.Art;

/// <summary>
/// Rasterised art and natural sizes kept on disk between runs, keyed by the SVG file's content hash (and the pixel
/// size), so a start after the first parses no SVG it has seen. Entries are written whole to a temporary file and
/// then renamed, so a crash never leaves half an entry under a real name; an entry that is damaged anyway is
/// deleted and made again. The folder is kept under <see cref="MaxBytes"/> by dropping the entries written longest ago
/// (all the art at one window size takes a small part of it).
/// Safe to use from several threads.
/// </summary>
public sealed class ArtDiskCache
{
    public const string FolderName = "art-cache";

    private const uint Magic = 0x43524C53; // "SLRC"
    private const int Version = 1;
    private const int HeaderBytes = 4 + 4 + 4 + 4 + 32;
    private const string PixelExtension = ".rgba";
    private const string SizeExtension = ".size";

    private readonly object _trimLock = new();
    private long _bytes = -1;
    private int _failuresLogged;

    public ArtDiskCache(string folder, long maxBytes = 128L * 1024 * 1024)
    {
        Folder = Path.GetFullPath(folder);
        MaxBytes = maxBytes;
    }

    public static ArtDiskCache ForCache(AppPaths paths) => new(paths.CacheFile(FolderName));

    public string Folder { get; }

    /// <summary>Disk space the cache keeps before it drops its oldest entries.</summary>
    public long MaxBytes { get; }

    /// <summary>Whether nothing is stored yet (a first start, or a cache folder the player cleared).</summary>
    public bool IsEmpty => !Directory.Exists(Folder) || !Directory.EnumerateFileSystemEntries(Folder).Any();

    /// <summary>Hex SHA-256 of a file's bytes: the part of every key that changes when the art does.</summary>
    public static string HashOf(byte[] content) => Convert.ToHexStringLower(SHA256.HashData(content));

    /// <summary>The pixels stored for this content at this size, or null when none are stored (or they were damaged).</summary>
    public RasterImage? TryLoad(string contentHash, int width, int height)
    {
        var path = PixelPath(contentHash, width, height);
        if (ReadEntryOrNull(path, width * height * 4) is not { } entry)
        {
            return null;
        }

        var image = Decode(entry.Header, entry.Pixels, width, height);
        if (image is null)
        {
            Log.Warning($"Art cache entry '{path}' is damaged; it is deleted and the art is drawn again from its SVG file.");
            TryDelete(path);
        }

        return image;
    }

    public void Store(string contentHash, RasterImage image)
    {
        var bytes = new byte[HeaderBytes + image.Pixels.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), Version);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), image.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), image.Height);
        SHA256.HashData(image.Pixels, bytes.AsSpan(16, 32));
        image.Pixels.CopyTo(bytes, HeaderBytes);
        Write(PixelPath(contentHash, image.Width, image.Height), bytes);
    }

    /// <summary>The natural size stored for this content, in SVG units.</summary>
    public bool TryLoadSize(string contentHash, out Vector2 size)
    {
        size = Vector2.Zero;
        var path = Path.Combine(Folder, contentHash + SizeExtension);
        if (ReadOrNull(path) is not { } bytes)
        {
            return false;
        }

        var parts = System.Text.Encoding.UTF8.GetString(bytes).Split(' ');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var h)
            && w > 0f && h > 0f && float.IsFinite(w) && float.IsFinite(h))
        {
            size = new Vector2(w, h);
            return true;
        }

        Log.Warning($"Art cache entry '{path}' is damaged; it is deleted and the size is read again from the SVG file.");
        TryDelete(path);
        return false;
    }

    public void StoreSize(string contentHash, Vector2 size)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{size.X:R} {size.Y:R}");
        Write(Path.Combine(Folder, contentHash + SizeExtension), System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The entry's bytes, or null when there is none (or it cannot be read, which counts as none).</summary>
    private static byte[]? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? BoundedFile.ReadAllBytes(path, BoundedFile.CacheEntryBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A pixel entry read straight into its two parts, or null when there is none (or it cannot be read); pixels
    /// are null when the file is not as long as an entry of that size. A sheet is megabytes: reading it whole and
    /// copying the pixels out left three to four times its size of garbage while the start loads its art.
    /// </summary>
    private static (byte[] Header, byte[]? Pixels)? ReadEntryOrNull(string path, int pixelBytes)
    {
        try
        {
            if (!File.Exists(path) || BoundedFile.NotRegularFile(path) is not null)
            {
                return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            if (stream.Length > BoundedFile.CacheEntryBytes)
            {
                return null;
            }

            var header = new byte[HeaderBytes];
            if (stream.Length != HeaderBytes + (long)pixelBytes)
            {
                return (header, null);
            }

            stream.ReadExactly(header);
            var pixels = GC.AllocateUninitializedArray<byte>(pixelBytes);
            stream.ReadExactly(pixels);
            return (header, pixels);
        }
        catch (EndOfStreamException)
        {
            // Cut short while it was read: as damaged as a short file.
            return ([], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string PixelPath(string contentHash, int width, int height) =>
        Path.Combine(Folder, $"{contentHash}-{width}x{height}{PixelExtension}");

    private static RasterImage? Decode(byte[] header, byte[]? pixels, int width, int height)
    {
        if (pixels is null
            || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(4)) != Version
            || BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(8)) != width
            || BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(12)) != height)
        {
            return null;
        }

        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(pixels, hash);
        return hash.SequenceEqual(header.AsSpan(16, 32)) ? new RasterImage(width, height, pixels) : null;
    }

    /// <summary>Writes beside the target and renames over it, so readers see the old entry or the whole new one.</summary>
    private void Write(string path, byte[] bytes)
    {
        var temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);

            // The game draws the same without the cache, only its next start is slower: say so once.
            if (Interlocked.Increment(ref _failuresLogged) == 1)
            {
                Log.Warning($"Art cache folder '{Folder}' cannot be written ({e.Message}); art is drawn from its SVG files on every start. Check that the data folder is writable.");
            }

            return;
        }

        TrimAfterWriting(bytes.Length);
    }

    private void TrimAfterWriting(long written)
    {
        lock (_trimLock)
        {
            _bytes = _bytes < 0 ? CurrentFiles().Sum(f => f.Length) : _bytes + written;
            if (_bytes <= MaxBytes)
            {
                return;
            }

            // Oldest first, down to three quarters, so trimming is rare.
            var files = CurrentFiles().OrderBy(f => f.LastWriteTimeUtc).ToList();
            _bytes = files.Sum(f => f.Length);
            foreach (var file in files)
            {
                if (_bytes <= MaxBytes * 3 / 4)
                {
                    break;
                }

                if (TryDelete(file.FullName))
                {
                    _bytes -= file.Length;
                }
            }
        }
    }

    private List<FileInfo> CurrentFiles()
    {
        try
        {
            return new DirectoryInfo(Folder).EnumerateFiles().Where(f => f.Extension is PixelExtension or SizeExtension).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
