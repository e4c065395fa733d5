namespace Kavo.Engine.Desktop.Icons;

/// <summary>Writes a Windows icon file whose images are PNG data (read by every Windows since Vista).</summary>
public static class IcoFile
{
    private const int HeaderSize = 6;
    private const int EntrySize = 16;

    /// <summary>Sizes a Windows program icon carries: the shell picks among them for lists, tiles and the taskbar.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Writes <paramref name="images"/>, each a square PNG of at most 256 pixels, as one icon file.</summary>
    public static void Write(Stream output, IReadOnlyList<(int Size, byte[] Png)> images)
    {
        if (images.Count is 0 or > ushort.MaxValue)
        {
            throw new ArgumentException("An icon file holds 1 to 65535 images.", nameof(images));
        }

        using var writer = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)images.Count);
        var offset = HeaderSize + (EntrySize * images.Count);
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256)
            {
                throw new ArgumentException($"An icon image of {size} pixels does not fit an icon file; its images are 1 to 256 pixels square.", nameof(images));
            }

            // 256 is written as 0: the field is one byte.
            writer.Write((byte)(size & 0xFF));
            writer.Write((byte)(size & 0xFF));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write((uint)png.Length);
            writer.Write((uint)offset);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
        {
            writer.Write(png);
        }
    }
}
