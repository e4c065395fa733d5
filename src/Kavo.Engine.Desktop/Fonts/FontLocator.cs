using System.Diagnostics;

namespace Kavo.Engine.Desktop.Fonts;

/// <summary>One face of a font file: the file and, for a collection (.ttc), which face in it.</summary>
public readonly record struct FontFace(string Path, int Index);

/// <summary>
/// Finds a TrueType font on the machine: first what fontconfig calls "sans", then well-known files in the
/// usual font folders of Linux, Windows and macOS; and fallbacks for the scripts that font lacks (Japanese).
/// Fonts are never shipped with the game.
/// </summary>
public sealed class FontLocator
{
    public const string NotFoundMessage = "No TrueType font found. Install one, e.g. `apt-get install fonts-dejavu-core` (Linux); Windows and macOS ship one already.";

    public const string NoFallbackMessage = "No font with Japanese characters found, so Japanese text cannot be drawn. Install one, e.g. `apt-get install fonts-noto-cjk` (Linux); Windows and macOS ship one already.";

    /// <summary>Fallback faces with kana and kanji (Chinese and Korean come along in most), in order of preference.</summary>
    public static readonly string[] PreferredFallbackFiles =
    [
        "NotoSansCJK-Regular.ttc", "NotoSansCJKjp-Regular.otf", "NotoSansJP-Regular.otf", "NotoSansJP-Regular.ttf",
        "ipagp.ttf", "ipag.ttf", "VL-PGothic-Regular.ttf", "YuGothR.ttc", "meiryo.ttc", "msgothic.ttc",
        "ヒラギノ角ゴシック W3.ttc", "Hiragino Sans GB.ttc", "Arial Unicode.ttf",
    ];

    /// <summary>Preferred files, in order: sans faces that cover Latin and Cyrillic.</summary>
    public static readonly string[] PreferredFiles =
    [
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "Ubuntu-R.ttf", "FreeSans.ttf",
        "segoeui.ttf", "arial.ttf", "Arial.ttf", "Arial Unicode.ttf", "Helvetica.ttc",
    ];

    public FontLocator(IReadOnlyList<string> searchFolders, Func<string?>? systemQuery = null, Func<FontFace?>? fallbackQuery = null)
    {
        SearchFolders = searchFolders;
        SystemQuery = systemQuery;
        FallbackQuery = fallbackQuery;
    }

    /// <summary>Asks the system which face it uses for Japanese text; null when there is no such service.</summary>
    public Func<FontFace?>? FallbackQuery { get; }

    public IReadOnlyList<string> SearchFolders { get; }

    /// <summary>Asks the system which file it uses for sans text; null when there is no such service.</summary>
    public Func<string?>? SystemQuery { get; }

    /// <summary>The locator for this machine: fontconfig, then the platform's font folders.</summary>
    public static FontLocator ForThisMachine() => new(DefaultFolders(), QueryFontconfig, QueryFontconfigJapanese);

    public static IReadOnlyList<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            folders.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
            folders.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            folders.AddRange(["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts", Path.Combine(home, "Library", "Fonts")]);
        }
        else
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            folders.Add(string.IsNullOrEmpty(dataHome) ? Path.Combine(home, ".local", "share", "fonts") : Path.Combine(dataHome, "fonts"));
            folders.AddRange([Path.Combine(home, ".fonts"), "/usr/share/fonts", "/usr/local/share/fonts"]);
        }

        return folders.Where(f => !string.IsNullOrEmpty(f)).ToList();
    }

    /// <summary>The font file to use; throws <see cref="FileNotFoundException"/> with <see cref="NotFoundMessage"/> when there is none.</summary>
    public string Locate() => TryLocate() ?? throw new FileNotFoundException(NotFoundMessage);

    public string? TryLocate()
    {
        var fromSystem = SafeQuery();
        if (IsTrueType(fromSystem) && File.Exists(fromSystem))
        {
            return fromSystem;
        }

        var found = FontFiles();
        return FirstPreferred(found, PreferredFiles) ?? found.Order(StringComparer.Ordinal).FirstOrDefault();
    }

    /// <summary>
    /// Faces to draw, after <paramref name="primary"/>, the characters it lacks: what the system uses for Japanese,
    /// else a known Japanese face in the font folders; none when there is no such font (logged once here).
    /// </summary>
    public IReadOnlyList<FontFace> LocateFallbacks(string primary)
    {
        FontFace? face = null;
        try
        {
            face = FallbackQuery?.Invoke();
        }
        catch (Exception e)
        {
            Log.Warning($"Asking the system for a Japanese font failed ({e.Message}); searching the font folders instead.");
        }

        if (face is not { } chosen || !IsTrueType(chosen.Path) || !File.Exists(chosen.Path) || SameFile(chosen.Path, primary))
        {
            var file = FirstPreferred(FontFiles(), PreferredFallbackFiles);
            face = file is null ? null : new FontFace(file, 0);
        }

        if (face is null)
        {
            Log.Warning(NoFallbackMessage);
            return [];
        }

        return [face.Value];
    }

    private List<string> FontFiles()
    {
        var found = new List<string>();
        foreach (var folder in SearchFolders)
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            try
            {
                found.AddRange(Directory.EnumerateFiles(folder, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }).Where(IsTrueType));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font folder '{folder}' could not be searched: {e.Message}");
            }
        }

        return found;
    }

    private static string? FirstPreferred(List<string> found, string[] preferredNames)
    {
        foreach (var preferred in preferredNames)
        {
            var match = found.FirstOrDefault(f => string.Equals(Path.GetFileName(f), preferred, StringComparison.OrdinalIgnoreCase));
            if (match is not null)
            {
                return match;
            }
        }

        return null;
    }

    private static bool SameFile(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

    private string? SafeQuery()
    {
        try
        {
            return SystemQuery?.Invoke()?.Trim();
        }
        catch (Exception e)
        {
            Log.Warning($"Asking the system for a font failed ({e.Message}); searching the font folders instead.");
            return null;
        }
    }

    private static bool IsTrueType(string? path) =>
        path is not null && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Runs <c>fc-match -f %{file} sans:lang=ru</c>: the system's sans font, preferring one that also has Cyrillic
    /// (every candidate has Latin); null when fontconfig is not installed or does not answer.
    /// </summary>
    public static string? QueryFontconfig() => RunFcMatch("sans:lang=ru", "%{file}");

    /// <summary>
    /// Runs <c>fc-match sans:lang=ja</c>: the face fontconfig draws Japanese with (file and face index); null when
    /// fontconfig is not installed or does not answer. Without a Japanese font it names the Latin one.
    /// </summary>
    public static FontFace? QueryFontconfigJapanese()
    {
        var answer = RunFcMatch("sans:lang=ja", "%{index}:%{file}");
        var colon = answer?.IndexOf(':') ?? -1;
        return colon > 0 && int.TryParse(answer![..colon], out var index) ? new FontFace(answer[(colon + 1)..], index) : null;
    }

    private static string? RunFcMatch(string pattern, string format)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add(format);
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
