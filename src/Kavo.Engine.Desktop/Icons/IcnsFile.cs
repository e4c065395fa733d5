using System.Buffers.Binary;
using System.Text;

namespace Kavo.Engine.Desktop.Icons;

/// <summary>Writes a macOS icon file whose images are PNG data, one entry per pixel size.</summary>
public static class IcnsFile
{
    /// <summary>The entry type for each pixel size an application icon carries (its 2x entries reuse these pixels).</summary>
    public static readonly IReadOnlyList<(string Type, int Size)> Entries =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    /// <summary>Writes every entry of <see cref="Entries"/>, taking each from <paramref name="pngOfSize"/>.</summary>
    public static void Write(Stream output, Func<int, byte[]> pngOfSize)
    {
        var chunks = Entries.Select(e => (e.Type, Png: pngOfSize(e.Size))).ToList();
        var total = 8 + chunks.Sum(c => 8 + c.Png.Length);
        Span<byte> header = stackalloc byte[8];
        WriteHeader(output, header, "icns", total);
        foreach (var (type, png) in chunks)
        {
            WriteHeader(output, header, type, 8 + png.Length);
            output.Write(png);
        }
    }

    // Each header is a four-letter type and a big-endian length that counts the header itself.
    private static void WriteHeader(Stream output, Span<byte> header, string type, int length)
    {
        Encoding.ASCII.GetBytes(type, header[..4]);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], length);
        output.Write(header);
    }
}
