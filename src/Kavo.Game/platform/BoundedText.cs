using System.Text;

namespace Kavo.Core;

/// <summary>
/// Reads text from a stream, at most a fixed number of bytes: a stream that goes on past the limit is refused
/// as soon as the limit is passed, so a huge or endless source never lands in memory whole.
/// </summary>
internal static class BoundedText
{
    private const int ChunkBytes = 16 * 1024;

    /// <summary>The stream's text (a byte-order mark overrides <paramref name="encoding"/>).</summary>
    /// <exception cref="InvalidDataException">The stream holds more than <paramref name="maxBytes"/> bytes.</exception>
    public static async Task<string> ReadAsync(Stream stream, int maxBytes, Encoding encoding, CancellationToken cancellation)
    {
        using var bytes = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        int read;

        // One byte beyond the limit is enough to know the stream is too long.
        while ((read = await stream.ReadAsync(chunk.AsMemory(0, (int)Math.Min(ChunkBytes, maxBytes + 1L - bytes.Length)), cancellation).ConfigureAwait(false)) > 0)
        {
            bytes.Write(chunk, 0, read);
            if (bytes.Length > maxBytes)
            {
                throw new InvalidDataException($"it is larger than the limit of {Describe(maxBytes)}; make it smaller or name another source");
            }
        }

        bytes.Position = 0;
        using var reader = new StreamReader(bytes, encoding, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(cancellation).ConfigureAwait(false);
    }

    private static string Describe(int bytes)
        => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB ({bytes} bytes)" : $"{bytes} bytes";
}
