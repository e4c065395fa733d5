/*
 * Checks the game's font loading against the real font files in the content folder: taking a face
 * out of a collection, reporting missing or damaged files, logging characters that no face can
 * draw, and measuring text. The collection tests build their input with AsCollection, which wraps
 * the main font so that the extracted face can be compared with it. xUnit builds the class anew
 * for each test, so each one gets its own temporary folder and log capture, both released in
 * Dispose.
 */
using System.Buffers.Binary;
using Kavo.Engine;
using Kavo.Engine.Desktop.Fonts;

namespace Kavo.Desktop.Tests.Fonts;

/// <summary>The game's own fonts: every content character drawn, fallbacks for what the main font lacks, collections read as single fonts, and blanks that are told.</summary>
public sealed class FontFallbackTests : IDisposable
{
    private readonly string _folder = TestFolders.NewTemp("font-fallbacks");
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static string MainFont => GameFonts.In(TestFolders.Content())[0];

    [Fact]
    public void A_face_taken_out_of_a_collection_draws_like_the_font_it_came_from()
    {
        var single = File.ReadAllBytes(MainFont);
        var collection = AsCollection(single);

        var face = FontCollection.Face(collection, 0);

        Assert.True(FontCollection.IsCollection(collection));
        Assert.False(FontCollection.IsCollection(face));
        // A font that is not a collection comes back as the same array, not a copy, so changing
        // the result would change the input.
        Assert.Same(single, FontCollection.Face(single, 0));
        using var original = new FontLibrary(single, "single");
        using var extracted = new FontLibrary(face, "from collection");
        Assert.Equal(original.Measure("Starlift Старлифт", 32f), extracted.Measure("Starlift Старлифт", 32f));

        // Read from a file, only the face's tables are read; a plain font file comes back whole.
        var file = Path.Combine(_folder, "collection.ttc");
        File.WriteAllBytes(file, collection);
        Assert.Equal(face, FontCollection.ReadFace(file, 0));
        Assert.Equal(single, FontCollection.ReadFace(MainFont, 0));
    }

    [Fact]
    public void A_collection_cut_short_or_asked_for_a_face_it_lacks_says_so()
    {
        var collection = AsCollection(File.ReadAllBytes(MainFont));

        Assert.Contains("has 1 faces, not a face 3", Assert.Throws<InvalidDataException>(() => FontCollection.Face(collection, 3)).Message);
        Assert.Contains("cut short", Assert.Throws<InvalidDataException>(() => FontCollection.Face(collection[..400], 0)).Message);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    [InlineData("empty")]
    public void A_missing_or_damaged_game_font_is_named_with_how_to_get_it_back(string fault)
    {
        var fonts = Path.Combine(_folder, GameFonts.FolderName);
        Directory.CreateDirectory(fonts);
        foreach (var file in GameFonts.In(TestFolders.Content()))
        {
            File.Copy(file, Path.Combine(fonts, Path.GetFileName(file)));
        }

        // The second font is broken, not the main one, so the test fails if loading checks only
        // the first file. The other copies stay whole, and the list must hold at least two fonts.
        var broken = GameFonts.In(_folder)[1];
        switch (fault)
        {
            case "missing": File.Delete(broken); break;
            // 64 bytes end inside the table directory: the 12-byte header and three 16-byte
            // records make 60, which leaves 4 bytes of a fourth record.
            case "damaged": File.WriteAllBytes(broken, File.ReadAllBytes(broken)[..64]); break;
            default: File.WriteAllBytes(broken, []); break;
        }

        var e = Assert.Throws<FileNotFoundException>(() => FontLibrary.FromContent(_folder));
        Assert.StartsWith(GameFonts.MissingMessage(broken), e.Message);
        Assert.Equal(broken, e.FileName);
    }

    [Fact]
    public void Characters_no_face_has_are_logged_once_per_character_set()
    {
        using var fonts = new FontLibrary(File.ReadAllBytes(MainFont), MainFont);

        Assert.True(fonts.CheckGlyphs("Starlift — Старлифт 100%"));
        // This text opens with katakana and goes on to hiragana, so it logs two errors. The next
        // has only katakana, already logged, and still returns false without a new error. The last
        // starts with an ideograph, a new set, and its hiragana adds nothing, which gives three
        // errors in the order the sets were met.
        Assert.False(fonts.CheckGlyphs("タップしてスタート"));
        Assert.False(fonts.CheckGlyphs("スタート"));
        Assert.False(fonts.CheckGlyphs("星を目指そう"));

        // Cuts the set's name out of each message: 8 is the length of "has the ", so the slice
        // runs from its end to " character".
        Assert.Equal(["Katakana", "Hiragana", "CJK ideograph"], _log.Errors.Select(e => e[(e.IndexOf("has the ", StringComparison.Ordinal) + 8)..e.IndexOf(" character", StringComparison.Ordinal)]));
        Assert.StartsWith("No font of the game has the Katakana character 'タ' (U+30BF) of \"タップしてスタート\", so it is drawn as a blank. Add it", _log.Errors[0]);
        Assert.Contains("tools/make-fonts.sh", _log.Errors[0]);
        Assert.Equal(["CJK ideograph", "Hiragana", "Katakana"], fonts.MissingCharacterSets.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_game_fonts_draw_every_character_of_the_content_without_a_blank()
    {
        // tools/make-fonts.sh subsets the fonts to these files' characters: a character added to a table without
        // remaking the fonts fails here.
        using var fonts = FontLibrary.FromContent(TestFolders.Content());

        Assert.Equal(GameFonts.In(TestFolders.Content()), fonts.Sources);
        foreach (var table in Directory.GetFiles(TestFolders.Content(), "*.json", SearchOption.AllDirectories))
        {
            Assert.True(fonts.CheckGlyphs(File.ReadAllText(table)), $"{Path.GetRelativePath(TestFolders.Content(), table)}: {string.Join(" | ", _log.Errors)}");
        }

        Assert.Empty(_log.Errors);
        // Nine kana at size 32 must average more than 20 each, 180 in all.
        Assert.True(fonts.Measure("タップしてスタート", 32f).X > 9 * 20f, "the kana are measured as blanks");
    }

    [Fact]
    public void The_game_font_measures_Latin_and_Cyrillic()
    {
        using var fonts = FontLibrary.FromContent(TestFolders.Content());
        var measurer = new FontTextMeasurer(fonts);

        var latin = measurer.MeasureWidth(string.Empty, "Starlift", 24f);
        var cyrillic = measurer.MeasureWidth(string.Empty, "Старлифт", 24f);

        Assert.InRange(latin, 50f, 200f);
        Assert.InRange(cyrillic, 50f, 200f);
        // Twice the size should give about twice the width; 1.8 leaves room for widths that do not
        // scale exactly.
        Assert.True(measurer.MeasureWidth(string.Empty, "Starlift", 48f) > latin * 1.8f);
        Assert.InRange(measurer.LineHeight(string.Empty, 24f), 24f, 40f);
        Assert.Equal(0f, measurer.MeasureWidth(string.Empty, string.Empty, 24f));
    }

    /// <summary>Wraps one font in a one-face collection: a header, then the font with its table offsets moved past it.</summary>
    private static byte[] AsCollection(byte[] font)
    {
        // Four 4-byte fields: the tag, the version, the number of faces and the offset of the
        // single face, which begins right after them at 16.
        const int header = 16;
        var collection = new byte[header + font.Length];
        "ttcf"u8.CopyTo(collection);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(12), header);
        font.CopyTo(collection, header);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            // Table records are 16 bytes each and follow the font's 12-byte header, with the
            // offset 8 bytes in: for t = 2 the field is at 16 + 12 + 32 + 8 = 68. Offsets in a
            // collection count from the start of the whole file, so unchanged ones would point 16
            // bytes too early.
            var offsetField = collection.AsSpan(header + 12 + (16 * t) + 8);
            BinaryPrimitives.WriteUInt32BigEndian(offsetField, BinaryPrimitives.ReadUInt32BigEndian(offsetField) + header);
        }

        return collection;
    }
}
