using Kavo.Engine;

namespace Kavo.Core.Localization;

/// <summary>
/// The languages the settings page offers: those the index (<c>Languages/Info</c>) lists, in its order and under its
/// names, that the engine can name and that have a table. A language without a table could only log an error when
/// chosen, so it is left out with a line in the log saying which file is missing.
/// </summary>
public static class OfferedLanguages
{
    public static IReadOnlyList<(SystemLanguage Language, string Name)> Read(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var info = host.Resources.Load(LocalizationProvider.InfoResource);
        if (string.IsNullOrEmpty(info))
        {
            Log.Error($"Settings: {LocalizationProvider.InfoResource} is missing, so no language can be offered.");
            return [];
        }

        Dictionary<string, string> members;
        try
        {
            members = LocalizationProvider.ParseStrings(info, LocalizationProvider.InfoResource);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Error($"Settings: no language can be offered ({e.Message}).");
            return [];
        }

        var offered = new List<(SystemLanguage, string)>();
        foreach (var (name, shown) in members)
        {
            if (!Enum.TryParse<SystemLanguage>(name, out var language) || language.ToString() != name || language == SystemLanguage.Unknown)
            {
                Log.Warning($"Settings: {LocalizationProvider.InfoResource} lists \"{name}\", which the game cannot switch to; it is not offered.");
                continue;
            }

            if (string.IsNullOrEmpty(host.Resources.Load(LocalizationProvider.ResourceFolder + name)))
            {
                Log.Warning($"Settings: {LocalizationProvider.InfoResource} lists {name} but {LocalizationProvider.ResourceFolder}{name}.json is missing or empty; it is not offered until the table is added.");
                continue;
            }

            offered.Add((language, shown));
        }

        return offered;
    }
}
