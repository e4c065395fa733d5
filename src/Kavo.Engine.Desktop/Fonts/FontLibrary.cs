using System.Globalization;
using System.Numerics;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Kavo.Engine.Desktop.Fonts;

/// <summary>
/// The game's typeface at every size it is drawn: a main font (Latin and Cyrillic) and fallbacks for the
/// characters it lacks (Japanese), tried in order for each character. Sizes are whole pixels; glyphs are rasterised
/// on first use into the font system's atlas. Measuring needs no graphics device. A character no font has draws as
/// a blank: the first one of each character set is logged, naming the set and how to get a font for it.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly FontSystem _system;
    private readonly List<IFontSource> _faces = new();
    private readonly List<string> _sources = new();
    private readonly HashSet<int> _covered = new();
    private readonly HashSet<int> _missing = new();
    private readonly HashSet<string> _reportedSets = new(StringComparer.Ordinal);
    private readonly object _coverageLock = new();

    public const string MissingSetHint = "Add it to the game's fonts: tools/make-fonts.sh remakes them with every character of the content.";

    public FontLibrary(byte[] fontData, string source)
    {
        // The coverage check asks the very faces the font system parsed, so no face is held twice.
        _system = new FontSystem(new FontSystemSettings { FontLoader = new RecordingLoader(_faces) });
        AddFace(fontData, source);
    }

    /// <summary>The main font's file.</summary>
    public string Source => _sources[0];

    /// <summary>Every face in the order characters are looked up: the main font, then the fallbacks.</summary>
    public IReadOnlyList<string> Sources => _sources;

    /// <summary>The character sets reported as missing so far.</summary>
    public IReadOnlyCollection<string> MissingCharacterSets
    {
        get
        {
            lock (_coverageLock)
            {
                return _reportedSets.ToList();
            }
        }
    }

    /// <summary>
    /// Loads the game's own fonts (<see cref="GameFonts"/>) from <paramref name="contentFolder"/>; throws
    /// <see cref="FileNotFoundException"/> saying how to get them back when one is missing or does not load.
    /// </summary>
    public static FontLibrary FromContent(string contentFolder)
    {
        var files = GameFonts.In(contentFolder);
        FontLibrary? library = null;
        foreach (var file in files)
        {
            try
            {
                // The font system parses a face as it is added, so a damaged file fails here, by name.
                var data = File.ReadAllBytes(file);
                if (data.Length < 12)
                {
                    throw new InvalidDataException("the file is empty or cut short");
                }

                if (library is null)
                {
                    library = new FontLibrary(data, file);
                }
                else
                {
                    library.AddFallback(data, new FontFace(file, 0));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or InvalidDataException or IndexOutOfRangeException or Exception { Message: "stbtt_InitFont failed" })
            {
                library?.Dispose();
                throw new FileNotFoundException($"{GameFonts.MissingMessage(file)} ({e.Message})", file, e);
            }
        }

        return library!;
    }

    /// <summary>Adds a face tried for characters the earlier ones lack; a collection's face is taken by its index.</summary>
    public void AddFallback(byte[] data, FontFace face)
    {
        AddFace(FontCollection.Face(data, face.Index), face.Index > 0 ? $"{face.Path}#{face.Index}" : face.Path);
        lock (_coverageLock)
        {
            _missing.Clear();
        }
    }

    public SpriteFontBase Get(float pixelSize) => _system.GetFont(Math.Clamp(MathF.Round(pixelSize), 1f, 512f));

    public Vector2 Measure(string text, float pixelSize)
    {
        var m = Get(pixelSize).MeasureString(text);
        return new Vector2(m.X, m.Y);
    }

    public float LineHeight(float pixelSize) => Get(pixelSize).LineHeight;

    /// <summary>Whether some face has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Covers(int codepoint)
    {
        lock (_coverageLock)
        {
            return CoversLocked(codepoint);
        }
    }

    /// <summary>
    /// Logs, once per character set, a character of <paramref name="text"/> that no face has (it would draw as a blank).
    /// Returns whether every character is drawn. Allocates nothing for text already seen to be covered.
    /// </summary>
    public bool CheckGlyphs(string text)
    {
        var all = true;
        lock (_coverageLock)
        {
            for (var i = 0; i < text.Length; i++)
            {
                int codepoint = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }

                if (codepoint <= ' ' || CoversLocked(codepoint))
                {
                    continue;
                }

                all = false;
                var set = CharacterSets.NameOf(codepoint);
                if (_reportedSets.Add(set))
                {
                    Log.Error($"No font of the game has the {set} character '{char.ConvertFromUtf32(codepoint)}' (U+{codepoint:X4}) of \"{Shorten(text)}\", "
                        + "so it is drawn as a blank. " + MissingSetHint);
                }
            }
        }

        return all;
    }

    /// <summary>Drops rasterised glyphs (after a lost graphics device); they are drawn again on next use.</summary>
    public void Reset() => _system.Reset();

    public void Dispose() => _system.Dispose();

    private void AddFace(byte[] data, string source)
    {
        lock (_coverageLock)
        {
            _system.AddFont(data);
        }

        _sources.Add(source);
    }

    private bool CoversLocked(int codepoint)
    {
        if (_covered.Contains(codepoint))
        {
            return true;
        }

        if (_missing.Contains(codepoint))
        {
            return false;
        }

        foreach (var face in _faces)
        {
            if (face.GetGlyphId(codepoint) is not null)
            {
                _covered.Add(codepoint);
                return true;
            }
        }

        _missing.Add(codepoint);
        return false;
    }

    /// <summary>Parses faces as the font system would by default, and keeps each for the coverage check.</summary>
    private sealed class RecordingLoader(List<IFontSource> faces) : IFontLoader
    {
        private readonly StbTrueTypeSharpLoader _loader = new(new StbTrueTypeSharpSettings());

        public IFontSource Load(byte[] data)
        {
            var face = _loader.Load(data);
            faces.Add(face);
            return face;
        }
    }

    private static string Shorten(string text)
    {
        var flat = text.ReplaceLineEndings(" ");
        return flat.Length <= 40 ? flat : string.Concat(flat.AsSpan(0, 40), "…");
    }
}
