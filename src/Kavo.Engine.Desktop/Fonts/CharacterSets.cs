/*
 * Turns a codepoint into a short readable label by searching a fixed table of ranges, with a
 * computed label for codepoints the table does not cover.
 */
namespace Kavo.Engine.Desktop.Fonts;

/// <summary>Names the Unicode block of a character, for messages about characters a font lacks.</summary>
internal static class CharacterSets
{
    /// <summary>
    /// Both ends are inclusive and the ranges do not overlap, so their order does not affect the
    /// result. Several ranges may share a name, as Hangul does, and then count as one group.
    /// </summary>
    private static readonly (int First, int Last, string Name)[] Blocks =
    [
        (0x0000, 0x024F, "Latin"), (0x0370, 0x03FF, "Greek"), (0x0400, 0x052F, "Cyrillic"), (0x0530, 0x058F, "Armenian"),
        (0x0590, 0x05FF, "Hebrew"), (0x0600, 0x06FF, "Arabic"), (0x0900, 0x097F, "Devanagari"), (0x0E00, 0x0E7F, "Thai"),
        (0x10A0, 0x10FF, "Georgian"), (0x1100, 0x11FF, "Hangul"), (0x1E00, 0x1EFF, "Latin"), (0x2000, 0x206F, "punctuation"),
        (0x20A0, 0x20CF, "currency"), (0x2190, 0x21FF, "arrow"), (0x2200, 0x22FF, "mathematical"), (0x2500, 0x27BF, "symbol"),
        (0x2E80, 0x2FDF, "CJK radical"), (0x3000, 0x303F, "CJK punctuation"), (0x3040, 0x309F, "Hiragana"),
        (0x30A0, 0x30FF, "Katakana"), (0x3100, 0x312F, "Bopomofo"), (0x3130, 0x318F, "Hangul"), (0x31F0, 0x31FF, "Katakana"),
        (0x3200, 0x33FF, "CJK symbol"), (0x3400, 0x4DBF, "CJK ideograph"), (0x4E00, 0x9FFF, "CJK ideograph"),
        (0xAC00, 0xD7AF, "Hangul"), (0xF900, 0xFAFF, "CJK ideograph"), (0xFF00, 0xFFEF, "fullwidth"),
        (0x1F300, 0x1FAFF, "emoji"), (0x20000, 0x3FFFF, "CJK ideograph"),
    ];

    /// <summary>
    /// U+0416 lies in 0x0400 to 0x052F and gives "Cyrillic"; U+0301 falls between Latin and Greek,
    /// so clearing its low seven bits gives "U+0300 block".
    /// </summary>
    public static string NameOf(int codepoint)
    {
        foreach (var (first, last, name) in Blocks)
        {
            if (codepoint >= first && codepoint <= last)
            {
                return name;
            }
        }

        // Unknown blocks are named by their 128-character range, so each still reports once.
        return $"U+{codepoint & ~0x7F:X4} block";
    }
}
