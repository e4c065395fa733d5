using System.Buffers.Binary;

namespace Kavo.Engine.Desktop.Fonts;

/// <summary>
/// Font collections (.ttc: several faces sharing one file) as single fonts: the font system reads one face per file,
/// so the chosen face's tables are copied into a standalone font. Only that face's tables are read, not the whole
/// collection (a Japanese collection holds tens of megabytes of faces that are never drawn).
/// </summary>
public static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>The face at <paramref name="index"/> as a standalone font; <paramref name="data"/> itself when it is no collection.</summary>
    /// <exception cref="InvalidDataException">The collection is cut short or has no such face.</exception>
    public static byte[] Face(byte[] data, int index)
    {
        if (!IsCollection(data))
        {
            return data;
        }

        using var stream = new MemoryStream(data, writable: false);
        return Face(stream, index);
    }

    /// <summary>The font file's face at <paramref name="index"/> (a plain font file is read whole).</summary>
    public static byte[] ReadFace(string path, int index)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
        if (stream.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(Read(stream, 0, 4)) != CollectionTag)
        {
            return File.ReadAllBytes(path);
        }

        return Face(stream, index);
    }

    private static byte[] Face(Stream collection, int index)
    {
        var faces = (int)U32(Read(collection, 8, 4), 0);
        if (index < 0 || index >= faces)
        {
            throw new InvalidDataException($"The font collection has {faces} faces, not a face {index}.");
        }

        var face = U32(Read(collection, 12 + (4L * index), 4), 0);
        var header = Read(collection, face, 12);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        var headerLength = 12 + (16 * tables);
        var records = Read(collection, face + 12, 16 * tables);
        var total = (long)headerLength;
        for (var t = 0; t < tables; t++)
        {
            total += Padded(U32(records, (16 * t) + 12));
        }

        var font = new byte[checked((int)total)];
        header.CopyTo(font, 0);
        var position = headerLength;
        for (var t = 0; t < tables; t++)
        {
            var record = 16 * t;
            var start = U32(records, record + 8);
            var length = (int)U32(records, record + 12);

            // Tag and checksum stay; the table moves to its place in the new file.
            records.AsSpan(record, 8).CopyTo(font.AsSpan(12 + record));
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + record + 8), (uint)position);
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + record + 12), (uint)length);
            ReadInto(collection, start, font.AsSpan(position, length));
            position += Padded((uint)length);
        }

        return font;
    }

    private static byte[] Read(Stream stream, long offset, int length)
    {
        var bytes = new byte[length];
        ReadInto(stream, offset, bytes);
        return bytes;
    }

    private static void ReadInto(Stream stream, long offset, Span<byte> into)
    {
        if (offset < 0 || offset + into.Length > stream.Length)
        {
            throw new InvalidDataException("The font collection is cut short.");
        }

        stream.Position = offset;
        stream.ReadExactly(into);
    }

    private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));

    private static int Padded(uint length) => checked((int)((length + 3) & ~3u));
}
