using System.Runtime.InteropServices;
using System.Text;

namespace Kavo.Engine;

/// <summary>
/// Reads a file whole, but only a regular file (a link to one counts) of at most a given size. A named pipe would
/// block the reader until something writes to it, and a device such as <c>/dev/zero</c> never ends: both are
/// refused before they are opened, and a file that grows past the limit is refused as soon as it passes it.
/// </summary>
public static class BoundedFile
{
    /// <summary>The cap for the small files of the data folder (saves, preferences, settings, reminders).</summary>
    public const int SmallFileBytes = 4 * 1024 * 1024;

    /// <summary>The cap for one file of the game's content (a level, a table, an SVG picture).</summary>
    public const int ContentFileBytes = 32 * 1024 * 1024;

    /// <summary>The cap for one entry of the art and sound caches (a rasterised sheet, a rendered piece of music).</summary>
    public const int CacheEntryBytes = 128 * 1024 * 1024;

    private const int ChunkBytes = 64 * 1024;

    /// <summary>The whole file as text (UTF-8 unless a byte-order mark says otherwise), as <see cref="File.ReadAllText(string)"/>.</summary>
    /// <exception cref="FileRefusedException">It is not a regular file, or longer than <paramref name="maxBytes"/>.</exception>
    public static string ReadAllText(string path, int maxBytes, string kind = "such a file")
    {
        var bytes = ReadAllBytes(path, maxBytes, kind);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file's lines, as <see cref="File.ReadAllLines(string)"/> gives them.</summary>
    /// <exception cref="FileRefusedException">It is not a regular file, or longer than <paramref name="maxBytes"/>.</exception>
    public static string[] ReadAllLines(string path, int maxBytes)
    {
        using var reader = new StringReader(ReadAllText(path, maxBytes));
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return [.. lines];
    }

    /// <summary>The whole file's bytes.</summary>
    /// <exception cref="FileRefusedException">It is not a regular file, or longer than <paramref name="maxBytes"/>.</exception>
    /// <param name="kind">What the file is, for the message ("a save": "more than the 4 MB a save may hold").</param>
    public static byte[] ReadAllBytes(string path, int maxBytes, string kind = "such a file")
    {
        if (NotRegularFile(path) is { } what)
        {
            throw new FileRefusedException($"it is {what}, not a regular file");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        using var bytes = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        int read;

        // One byte beyond the limit is enough to know the file is too long; its stated length may be 0 (a device) or stale.
        while ((read = stream.Read(chunk, 0, (int)Math.Min(ChunkBytes, maxBytes + 1L - bytes.Length))) > 0)
        {
            bytes.Write(chunk, 0, read);
            if (bytes.Length > maxBytes)
            {
                throw new FileRefusedException($"it is more than the {SizeText(maxBytes)} {kind} may hold");
            }
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// What <paramref name="path"/> is when it exists but is not a regular file ("a folder", "a named pipe", ...),
    /// following links; null for a regular file, and for a missing one (opening it says so).
    /// </summary>
    public static string? NotRegularFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            return !info.Exists && Directory.Exists(path) ? "a folder"
                : info.Exists && info.Attributes.HasFlag(FileAttributes.Device) ? "a device"
                : null;
        }

        try
        {
            if (Stat(path, out var status) != 0)
            {
                return null;
            }

            return (status.Mode & 0xF000) switch
            {
                0x8000 => null,
                0x4000 => "a folder",
                0x1000 => "a named pipe",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0xC000 => "a socket",
                _ => "a special file",
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the runtime's own file-status call the size cap below still bounds the read.
            return null;
        }
    }

    public static string SizeText(long bytes)
        => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    // The runtime's portable stat (it follows links); only its mode is read, which keeps its place whatever the
    // runtime adds at the end, so the buffer is sized well past the whole structure.
    [StructLayout(LayoutKind.Sequential, Size = 512)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);
}

/// <summary>A file that exists but was not read: not a regular file, or over its size limit. The message says which.</summary>
public sealed class FileRefusedException(string message) : IOException(message);
