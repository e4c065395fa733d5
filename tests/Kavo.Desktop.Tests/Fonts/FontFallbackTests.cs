/*
 * Checks font loading and fallback: reading one face out of a TrueType collection, choosing a
 * fallback face, and logging characters that no loaded face can draw. xUnit creates the class anew
 * for each test, so every test has its own temporary folder and log capture, and Dispose gives
 * both up. AsCollection builds a collection in memory from the machine's main font, so none has to
 * be installed. The locator test works on the one-byte files that Touch makes, because there only
 * paths matter.
 */
using System.Buffers.Binary;
using Kavo.Engine;
using Kavo.Engine.Desktop.Fonts;

namespace Kavo.Desktop.Tests.Fonts;

/// <summary>Fallback faces for what the main font lacks, collections read as single fonts, and blanks that are told.</summary>
public sealed class FontFallbackTests : IDisposable
{
    private readonly string _folder = TestFolders.NewTemp("font-fallbacks");
    /// <summary>
    /// Its sink hangs on the engine's shared log from this point until Dispose, so an undisposed
    /// capture would go on collecting lines from later tests.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static string MainFont => FontLocator.ForThisMachine().Locate();

    [Fact]
    public void A_face_taken_out_of_a_collection_draws_like_the_font_it_came_from()
    {
        var single = File.ReadAllBytes(MainFont);
        var collection = AsCollection(single);

        var face = FontCollection.Face(collection, 0);

        Assert.True(FontCollection.IsCollection(collection));
        Assert.False(FontCollection.IsCollection(face));
        // A plain font must come back as the same array instance, not as an equal copy.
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
        // The first 400 bytes keep the 16-byte header and the start of the face's table directory,
        // but the table data its offsets lead to lies beyond the end.
        Assert.Contains("cut short", Assert.Throws<InvalidDataException>(() => FontCollection.Face(collection[..400], 0)).Message);
    }

    [Fact]
    public void The_fallback_is_the_systems_Japanese_face_else_a_known_file_else_none_with_an_install_hint()
    {
        var primary = Touch("latin/DejaVuSans.ttf");
        var known = Touch("cjk/NotoSansCJK-Regular.ttc");
        var chosen = Touch("other/Chosen.otf");

        // The system's answer wins over the known file in the folder and keeps its face index, 2;
        // the folder search yields index 0.
        Assert.Equal([new FontFace(chosen, 2)], new FontLocator([_folder], null, () => new FontFace(chosen, 2)).LocateFallbacks(primary));

        // Without a Japanese font fontconfig answers with the main font itself: the folders decide.
        Assert.Equal([new FontFace(known, 0)], new FontLocator([_folder], null, () => new FontFace(primary, 0)).LocateFallbacks(primary));
        // A query that throws counts as no answer, so the folders decide here too.
        Assert.Equal([new FontFace(known, 0)], new FontLocator([_folder], null, () => throw new InvalidOperationException("no fontconfig")).LocateFallbacks(primary));

        // With the known file gone, Chosen.otf still lies in the folder, yet the result is empty:
        // a font file is not taken as a fallback merely for being there.
        File.Delete(known);
        Assert.Empty(new FontLocator([_folder], null, () => null).LocateFallbacks(primary));
        Assert.Contains(_log.Sink.Lines, l => l.Message == FontLocator.NoFallbackMessage);
    }

    [Fact]
    public void Characters_no_face_has_are_logged_once_per_character_set()
    {
        // Built from the main font alone, without fallbacks, so the test needs a main font that
        // lacks Japanese glyphs.
        using var fonts = new FontLibrary(File.ReadAllBytes(MainFont), MainFont);

        Assert.True(fonts.CheckGlyphs("Starlift — Старлифт 100%"));
        // This text mixes Katakana (タ) and Hiragana (し), so one call logs two sets. The next text
        // is all Katakana and logs nothing new, though it still returns false; the third adds only
        // the ideographs.
        Assert.False(fonts.CheckGlyphs("タップしてスタート"));
        Assert.False(fonts.CheckGlyphs("スタート"));
        Assert.False(fonts.CheckGlyphs("星を目指そう"));

        // Cuts the set's name out of each message: the + 4 steps over "the ", and the slice ends
        // before " character".
        Assert.Equal(["Katakana", "Hiragana", "CJK ideograph"], _log.Errors.Select(e => e[(e.IndexOf("the ", StringComparison.Ordinal) + 4)..e.IndexOf(" character", StringComparison.Ordinal)]));
        Assert.StartsWith("No installed font has the Katakana character 'タ' (U+30BF) of \"タップしてスタート\", so it is drawn as a blank. Install a font", _log.Errors[0]);
        Assert.Contains("fonts-noto-cjk", _log.Errors[0]);
        // Sorted before comparing, so the test does not depend on the order in which the library
        // keeps the sets.
        Assert.Equal(["CJK ideograph", "Hiragana", "Katakana"], fonts.MissingCharacterSets.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_machine_fonts_draw_every_shipped_language_without_a_blank()
    {
        using var fonts = FontLibrary.FromMachine();
        var languages = Path.Combine(TestFolders.Content(), "Languages");

        // Two sources are the main face and at least one fallback, so this test fails on a machine
        // without a Japanese font, and the message says what to install.
        Assert.True(fonts.Sources.Count >= 2, $"No Japanese fallback font beside {fonts.Source}: {FontLocator.NoFallbackMessage} {string.Join(" | ", _log.Sink.Lines.Select(l => l.Message))}");
        foreach (var table in Directory.GetFiles(languages, "*.json"))
        {
            // The whole JSON text is checked, so keys and punctuation need glyphs as well as the
            // translations.
            Assert.True(fonts.CheckGlyphs(File.ReadAllText(table)), $"{Path.GetFileName(table)}: {string.Join(" | ", _log.Errors)}");
        }

        Assert.Empty(_log.Errors);
        // Nine characters at size 32 must average more than 20 each, 180 in all; full-width kana
        // advance by about 32 each, some 288 together.
        Assert.True(fonts.Measure("タップしてスタート", 32f).X > 9 * 20f, "the kana are measured as blanks");
    }

    /// <summary>Wraps one font in a one-face collection: a header, then the font with its table offsets moved past it.</summary>
    private static byte[] AsCollection(byte[] font)
    {
        // Four fields of four bytes: tag, version, number of faces, and the offset of the only
        // face, which is the header's own length.
        const int header = 16;
        var collection = new byte[header + font.Length];
        "ttcf"u8.CopyTo(collection);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(12), header);
        // The font must be copied before the loop, which patches the offsets in place inside the
        // copy.
        font.CopyTo(collection, header);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            // Table records start 12 bytes into the font and take 16 bytes each, with the offset
            // at byte 8 of the record: table 0's field is at 16 + 12 + 8 = 36, table 1's at 52.
            // Collections count table offsets from the start of the whole file, so an offset of
            // 300 has to become 316.
            var offsetField = collection.AsSpan(header + 12 + (16 * t) + 8);
            BinaryPrimitives.WriteUInt32BigEndian(offsetField, BinaryPrimitives.ReadUInt32BigEndian(offsetField) + header);
        }

        return collection;
    }

    /// <summary>
    /// Creates the parent folders as well and returns the full path, which the tests compare with
    /// the locator's answer.
    /// </summary>
    private string Touch(string relative)
    {
        var path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0]);
        return path;
    }
}
