using System.IO.Compression;
using System.Text;

namespace Kavo.Utils;

/// <summary>
/// The save text encoding: UTF-8 (no byte-order mark), raw DEFLATE (no zlib or gzip header), Base64 on one line.
/// </summary>
public static class DataCompressor
{
    private const int CopyBlockSize = 4096;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string ZipStr2Str(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToBase64String(ZipByte2Byte(Utf8.GetBytes(text)), Base64FormattingOptions.None);
    }

    /// <summary>Decodes a save text; throws <see cref="FormatException"/>, <see cref="InvalidDataException"/> or
    /// <see cref="DecoderFallbackException"/> when it is not Base64, not DEFLATE or not UTF-8.</summary>
    public static string UnzipStr2Str(string text) => UnzipStr2Str(text, Array.MaxLength);

    /// <summary>As <see cref="UnzipStr2Str(string)"/>, but throws <see cref="InvalidDataException"/> as soon as the
    /// inflated text passes <paramref name="maxBytes"/>, so a small text cannot inflate into all of memory.</summary>
    public static string UnzipStr2Str(string text, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Utf8.GetString(UnZipByte2Byte(Convert.FromBase64String(text), maxBytes));
    }

    public static byte[] ZipByte2Byte(byte[] bytes)
    {
        using var input = new MemoryStream(bytes);
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            input.CopyTo(deflate, CopyBlockSize);
        }

        return output.ToArray();
    }

    public static byte[] UnZipByte2Byte(byte[] bytes) => UnZipByte2Byte(bytes, Array.MaxLength);

    /// <summary>Inflates raw DEFLATE; throws <see cref="InvalidDataException"/> once the output passes <paramref name="maxBytes"/>.</summary>
    public static byte[] UnZipByte2Byte(byte[] bytes, int maxBytes)
    {
        using var input = new MemoryStream(bytes);
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var block = new byte[CopyBlockSize];
        int read;
        while ((read = deflate.Read(block, 0, block.Length)) > 0)
        {
            if (output.Length + read > maxBytes)
            {
                throw new InvalidDataException($"it inflates to more than {SizeText(maxBytes)}");
            }

            output.Write(block, 0, read);
        }

        return output.ToArray();
    }

    /// <summary>A size for a person to read: whole MB from one MB up, else bytes.</summary>
    public static string SizeText(long bytes)
        => bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0
            ? $"{bytes / (1024 * 1024)} MB"
            : $"{bytes} bytes";
}
