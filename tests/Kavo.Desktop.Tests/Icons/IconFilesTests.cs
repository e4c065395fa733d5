/*
 * Renders SVG art to icon pixels and checks the ICO and ICNS containers built from them by walking
 * their bytes. Both container tests follow the sizes and offsets stored in the file and decode the
 * PNG found there, so a wrong header field shows up as a failed decode or a wrong picture size.
 * Png supplies their images from a small half-red drawing, while the last test renders the shipped
 * icon. The class sits in an xUnit collection, so it does not run in parallel with other classes
 * of that collection.
 */
using System.Buffers.Binary;
using System.Text;
using Kavo.Engine.Desktop.Art;
using Kavo.Engine.Desktop.Icons;
using SkiaSharp;

namespace Kavo.Desktop.Tests.Icons;

/// <summary>The icon files the packages carry: every entry is a PNG of the size its header names, at the offset it names.</summary>
[Collection(SvgParserCollection.Name)]
public sealed class IconFilesTests
{
    // Left half opaque red, right half clear: straight-alpha conversion and orientation both show in it.
    private const string HalfRed = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><rect width="5" height="10" fill="#ff0000" fill-opacity="0.5"/></svg>""";

    [Fact]
    public void The_icon_pixels_are_straight_alpha_and_the_png_decodes_to_them()
    {
        using var art = SvgArt.Parse(HalfRed, "half red");
        var icon = IconImage.Render(art, 32);

        // Four bytes per pixel, row by row: row 16, column 4 starts at (16 * 32 + 4) * 4 = 2064.
        // Column 28 of the same row lies in the clear half.
        var left = icon.Rgba.AsSpan(((16 * 32) + 4) * 4, 4).ToArray();
        var right = icon.Rgba.AsSpan(((16 * 32) + 28) * 4, 4).ToArray();
        // At half opacity, straight alpha keeps red near 255 with alpha near 128; premultiplied
        // pixels would have red near 128 too.
        Assert.InRange(left[0], 250, 255);
        Assert.InRange(left[3], 120, 135);
        Assert.Equal(0, right[3]);

        using var decoded = SKBitmap.Decode(icon.EncodePng());
        Assert.Equal((32, 32), (decoded.Width, decoded.Height));
        // The same pixel as the left sample above, but GetPixel takes the column first.
        var pixel = decoded.GetPixel(4, 16);
        Assert.InRange(pixel.Red, 250, 255);
        Assert.InRange(pixel.Alpha, 120, 135);
    }

    [Fact]
    public void The_ico_file_lists_each_size_and_points_at_its_png()
    {
        var images = IcoFile.Sizes.Select(size => (size, Png(size))).ToList();
        using var stream = new MemoryStream();
        IcoFile.Write(stream, images);
        var bytes = stream.ToArray();

        Assert.Equal([0, 0, 1, 0], bytes[..4]);
        Assert.Equal(images.Count, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4)));
        for (var i = 0; i < images.Count; i++)
        {
            // The directory follows a 6-byte header with 16 bytes per image, so entry 0 starts at
            // 6 and entry 1 at 22.
            var entry = bytes.AsSpan(6 + (16 * i), 16);
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // The width has one byte, which cannot hold 256, so the format stores that size as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(images[i].size, size);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            using var decoded = SKBitmap.Decode(bytes.AsSpan(offset, length).ToArray());
            Assert.Equal((size, size), (decoded.Width, decoded.Height));
        }

        // Header, directory and pictures add up to the whole file, so there are no gaps and
        // nothing trails.
        Assert.Equal(bytes.Length, 6 + (16 * images.Count) + images.Sum(i => i.Item2.Length));
    }

    /// <summary>
    /// Zero is refused as an input size even though it is the stored form of 256; 257 is the first
    /// size too large.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(257)]
    public void An_ico_image_outside_one_to_256_pixels_is_refused(int size)
    {
        // The PNG itself is a valid 16-pixel one, so the refusal must come from the stated size.
        var error = Assert.Throws<ArgumentException>(() => IcoFile.Write(new MemoryStream(), [(size, Png(16))]));
        Assert.Contains("1 to 256 pixels", error.Message);
    }

    [Fact]
    public void The_icns_file_chains_typed_png_entries_to_its_stated_length()
    {
        using var stream = new MemoryStream();
        // Png is handed over as a function, so the writer asks for each size it needs.
        IcnsFile.Write(stream, Png);
        var bytes = stream.ToArray();

        Assert.Equal("icns", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4)));
        var seen = new List<(string, int)>();
        // Entries begin after the 8-byte file header. An entry's length includes its own 8 bytes
        // of type and length, so the picture takes length - 8 bytes and adding length lands on the
        // next entry.
        for (var at = 8; at < bytes.Length;)
        {
            var type = Encoding.ASCII.GetString(bytes, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 4));
            using var decoded = SKBitmap.Decode(bytes.AsSpan(at + 8, length - 8).ToArray());
            seen.Add((type, decoded.Width));
            at += length;
        }

        Assert.Equal(IcnsFile.Entries, seen.Select(s => (s.Item1, s.Item2)).ToList());
        Assert.Contains(("ic10", 1024), seen);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(512)]
    public void The_shipped_icon_fills_its_rounded_square_at_the_smallest_and_largest_size(int size)
    {
        using var art = SvgArt.Load(Path.Combine(TestFolders.Content(), "icon", "starlift.svg"));
        var icon = IconImage.Render(art, size);

        // Takes positions as fractions of the side and reads the fourth byte, alpha. At size 16,
        // (0.99, 0.99) becomes column 15, row 15: (15 * 16 + 15) * 4 + 3 = 1023, the last byte. A
        // fraction of 1 would fall outside the picture.
        byte AlphaAt(float x, float y) => icon.Rgba[(((int)(y * size) * size) + (int)(x * size)) * 4 + 3];
        Assert.Equal(255, AlphaAt(0.5f, 0.5f));
        Assert.Equal(255, AlphaAt(0.2f, 0.8f));
        // The corners stay clear: the square is rounded, as the desktop shows other programs' icons.
        Assert.Equal(0, AlphaAt(0f, 0f));
        Assert.Equal(0, AlphaAt(0.99f, 0.99f));
    }

    private static byte[] Png(int size)
    {
        using var art = SvgArt.Parse(HalfRed, "half red");
        return IconImage.Render(art, size).EncodePng();
    }
}
