using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Localization;

/// <summary>
/// The settings page's language switch over the game's localization: the page names languages as the engine does,
/// the tables as the game does, and the two lists share their names.
/// </summary>
public sealed class ProviderLanguageSwitch : ILanguageSwitch
{
    private readonly LocalizationProvider _provider;

    public ProviderLanguageSwitch(LocalizationProvider provider) => _provider = provider;

    public SystemLanguage SelectedLanguage
        => Enum.TryParse<SystemLanguage>(_provider.GetCurrentLanguage().ToString(), out var language) ? language : SystemLanguage.Unknown;

    public void ChangeLanguage(SystemLanguage language)
    {
        if (Enum.TryParse<GameLanguage>(language.ToString(), out var table) && table.ToString() == language.ToString())
        {
            _provider.ChangeLanguage(table);
        }
        else
        {
            Log.Error($"LocalizationProvider ChangeLanguage Localization not found for language = {language}");
        }
    }
}
