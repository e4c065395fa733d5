using System.Buffers.Binary;

namespace Kavo.Engine.Desktop.Fonts;

/// <summary>
/// Font collections (.ttc: several faces sharing one file) as single fonts: the font system reads one face per file,
/// so the chosen face's tables are copied into a standalone font.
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

        var faces = (int)U32(data, 8);
        if (index < 0 || index >= faces)
        {
            throw new InvalidDataException($"The font collection has {faces} faces, not a face {index}.");
        }

        var face = Offset(data, 12 + (4 * index), 12);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        var headerLength = 12 + (16 * tables);
        if (face + headerLength > data.Length)
        {
            throw new InvalidDataException("The font collection is cut short.");
        }

        var total = headerLength;
        for (var t = 0; t < tables; t++)
        {
            total += Padded(U32(data, face + 12 + (16 * t) + 12));
        }

        var font = new byte[total];
        data.AsSpan(face, 12).CopyTo(font);
        var position = headerLength;
        for (var t = 0; t < tables; t++)
        {
            var record = face + 12 + (16 * t);
            var length = (int)U32(data, record + 12);
            var start = Offset(data, record + 8, length);

            // Tag and checksum stay; the table moves to its place in the new file.
            data.AsSpan(record, 8).CopyTo(font.AsSpan(12 + (16 * t)));
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + (16 * t) + 8), (uint)position);
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + (16 * t) + 12), (uint)length);
            data.AsSpan(start, length).CopyTo(font.AsSpan(position));
            position += Padded((uint)length);
        }

        return font;
    }

    private static uint U32(byte[] data, int at)
        => at >= 0 && at + 4 <= data.Length
            ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at))
            : throw new InvalidDataException("The font collection is cut short.");

    /// <summary>The offset stored at <paramref name="at"/>, checked to leave <paramref name="length"/> bytes in the file.</summary>
    private static int Offset(byte[] data, int at, int length)
    {
        var offset = U32(data, at);
        return offset + (ulong)length <= (ulong)data.Length ? (int)offset : throw new InvalidDataException("The font collection is cut short.");
    }

    private static int Padded(uint length) => checked((int)((length + 3) & ~3u));
}
