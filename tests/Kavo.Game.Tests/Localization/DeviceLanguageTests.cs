/*
 * Checks the path from a system locale to a GameLanguage in two steps: reading a locale name on
 * its own, then choosing which variable supplies that name. The second step passes
 * SystemLocaleLanguage a lookup delegate over a dictionary, so the environment of the machine
 * running the tests has no influence.
 */
using Kavo.Core.Localization;

namespace Kavo.Game.Tests.Localization;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// The zh rows show that the language code alone does not decide: CN gives Simplified, while TW
    /// or the Hant script gives Traditional.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", GameLanguage.German)]
    [InlineData("ru_RU.utf8", GameLanguage.Russian)]
    [InlineData("pt-BR", GameLanguage.Portuguese)]
    [InlineData("ja_JP.UTF-8@cjknarrow", GameLanguage.Japanese)]
    [InlineData("nb_NO", GameLanguage.Norwegian)]
    [InlineData("zh_CN.GB18030", GameLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", GameLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", GameLanguage.ChineseTraditional)]
    [InlineData("sr_RS@latin", GameLanguage.SerboCroatian)]
    [InlineData("C.UTF-8", GameLanguage.Unknown)]
    [InlineData("POSIX", GameLanguage.Unknown)]
    [InlineData("xx_YY", GameLanguage.Unknown)]
    [InlineData("  ", GameLanguage.Unknown)]
    public void Locale_names_map_to_their_language(string locale, GameLanguage expected)
        => Assert.Equal(expected, LocaleLanguages.FromLocaleName(locale));

    /// <summary>
    /// An empty LC_ALL counts as unset, just as null does, so the second row moves on to
    /// LC_MESSAGES.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "it_IT.UTF-8", GameLanguage.French)]
    [InlineData("", "de_DE.UTF-8", "it_IT.UTF-8", GameLanguage.German)]
    [InlineData(null, null, "it_IT.UTF-8", GameLanguage.Italian)]
    [InlineData(null, null, null, GameLanguage.Unknown)]
    public void On_Linux_the_first_set_locale_variable_decides(string? all, string? messages, string? lang, GameLanguage expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var source = new SystemLocaleLanguage(name => variables.GetValueOrDefault(name), useLocaleVariables: true);

        Assert.Equal(expected, source.Current);
    }
}
