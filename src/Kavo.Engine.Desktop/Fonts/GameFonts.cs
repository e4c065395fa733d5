namespace Kavo.Engine.Desktop.Fonts;

/// <summary>
/// The game's own fonts in the content folder's <c>fonts/</c>, in the order characters are looked up: Noto Sans for
/// Latin and Cyrillic, then Noto Sans CJK JP for Japanese (subsets, made by tools/make-fonts.sh). The machine's fonts
/// are never used, so the game draws the same on every desktop.
/// </summary>
public static class GameFonts
{
    public const string FolderName = "fonts";

    public static readonly string[] Files = ["NotoSans-Regular.ttf", "NotoSansCJKjp-Regular.otf"];

    /// <summary>The font files for the content folder <paramref name="contentFolder"/>, main font first.</summary>
    public static IReadOnlyList<string> In(string contentFolder) => Files.Select(f => Path.Combine(contentFolder, FolderName, f)).ToList();

    public static string MissingMessage(string path) =>
        $"The game's font '{path}' is missing or damaged, so texts cannot be drawn. Reinstall the game (from a source checkout: git checkout content/fonts).";
}
