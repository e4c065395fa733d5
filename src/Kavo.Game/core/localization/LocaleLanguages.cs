/*
 * Reduces a locale name to its language code and looks that up in a fixed table. Chinese is
 * decided apart from the table, since its script or region chooses between two languages; for
 * other codes the region is ignored, so pt_BR and pt_PT both give Portuguese.
 */
using System.Collections.Frozen;
using System.Globalization;

namespace Kavo.Core.Localization;

/// <summary>Maps locale names ("de_DE.UTF-8", "pt-BR", "zh_TW") to the device languages.</summary>
public static class LocaleLanguages
{
    /// <summary>
    /// Keys match in any letter case. Several codes may share a language, such as "he" and "iw", or
    /// "no", "nb" and "nn". There is no "zh" entry because FromLocaleName handles it before the
    /// lookup.
    /// </summary>
    private static readonly FrozenDictionary<string, GameLanguage> ByCode = new Dictionary<string, GameLanguage>
    {
        ["af"] = GameLanguage.Afrikaans, ["ar"] = GameLanguage.Arabic, ["eu"] = GameLanguage.Basque,
        ["be"] = GameLanguage.Belarusian, ["bg"] = GameLanguage.Bulgarian, ["ca"] = GameLanguage.Catalan,
        ["cs"] = GameLanguage.Czech, ["da"] = GameLanguage.Danish, ["nl"] = GameLanguage.Dutch,
        ["en"] = GameLanguage.English, ["et"] = GameLanguage.Estonian, ["fo"] = GameLanguage.Faroese,
        ["fi"] = GameLanguage.Finnish, ["fr"] = GameLanguage.French, ["de"] = GameLanguage.German,
        ["el"] = GameLanguage.Greek, ["he"] = GameLanguage.Hebrew, ["iw"] = GameLanguage.Hebrew,
        ["hu"] = GameLanguage.Hungarian, ["is"] = GameLanguage.Icelandic, ["id"] = GameLanguage.Indonesian,
        ["in"] = GameLanguage.Indonesian, ["it"] = GameLanguage.Italian, ["ja"] = GameLanguage.Japanese,
        ["ko"] = GameLanguage.Korean, ["lv"] = GameLanguage.Latvian, ["lt"] = GameLanguage.Lithuanian,
        ["no"] = GameLanguage.Norwegian, ["nb"] = GameLanguage.Norwegian, ["nn"] = GameLanguage.Norwegian,
        ["pl"] = GameLanguage.Polish, ["pt"] = GameLanguage.Portuguese, ["ro"] = GameLanguage.Romanian,
        ["ru"] = GameLanguage.Russian, ["sh"] = GameLanguage.SerboCroatian, ["sr"] = GameLanguage.SerboCroatian,
        ["hr"] = GameLanguage.SerboCroatian, ["bs"] = GameLanguage.SerboCroatian, ["sk"] = GameLanguage.Slovak,
        ["sl"] = GameLanguage.Slovenian, ["es"] = GameLanguage.Spanish, ["sv"] = GameLanguage.Swedish,
        ["th"] = GameLanguage.Thai, ["tr"] = GameLanguage.Turkish, ["uk"] = GameLanguage.Ukrainian,
        ["vi"] = GameLanguage.Vietnamese,
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>The language of a POSIX or IETF locale name; <see cref="GameLanguage.Unknown"/> for "C", "POSIX" and unknown codes.</summary>
    public static GameLanguage FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return GameLanguage.Unknown;
        }

        // "ll_CC.charset@modifier" or "ll-Script-CC": drop charset and modifier, split language from the rest.
        var name = locale.Trim();
        // Cuts at whichever mark comes first: "de_DE.UTF-8" becomes "de_DE", and "C.UTF-8" becomes
        // "C", which the table does not hold and so gives Unknown.
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }

        // Split returns at least one part, so parts[0] exists even when nothing stood before the
        // cut. The whole first part is the code: "fil" is not taken for "fi".
        var parts = name.Split('_', '-');
        var code = parts[0];
        if (code.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            var rest = parts.Skip(1).Select(p => p.ToUpperInvariant()).ToList();
            // Any one of these subtags is enough, wherever it stands: "zh-Hant" and "zh_TW" give
            // Traditional, while "zh_CN" and a bare "zh" fall through to Simplified.
            return rest.Contains("HANT") || rest.Contains("TW") || rest.Contains("HK") || rest.Contains("MO")
                ? GameLanguage.ChineseTraditional
                : GameLanguage.ChineseSimplified;
        }

        return ByCode.GetValueOrDefault(code, GameLanguage.Unknown);
    }

    /// <summary>
    /// Culture names use the hyphen form, such as "pt-BR", which the same parser splits.
    /// </summary>
    public static GameLanguage FromCulture(CultureInfo culture) => FromLocaleName(culture.Name);
}
