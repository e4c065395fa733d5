using System.Globalization;
using System.Text;
using Kavo.Engine;
using Kavo.Game;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Core.Localization;

/// <summary>
/// The languages on offer (from <c>Languages/Info</c>) and the selected one's table (from <c>Languages/&lt;name&gt;</c>):
/// chooses the language at start, switches and stores it, and answers lookups. Until a table is loaded a key stands
/// for its own text. One per game, kept in its <see cref="GameContext"/>.
/// </summary>
public sealed class LocalizationProvider
{
    public const string LanguageKey = "Language";
    public const int DefaultLanguage = (int)GameLanguage.English;
    public const string InfoResource = "Languages/Info";
    public const string ResourceFolder = "Languages/";

    private readonly EngineHost _host;
    private Dictionary<string, string> _languageSet = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _english;
    private GameLanguage _selectedLanguage = GameLanguage.English;

    internal LocalizationProvider(EngineHost host)
    {
        _host = host;
        LocalizationSetter = new LocalizationSetter(this);
    }

    public static LocalizationProvider Instance => For(EngineHost.Current);

    /// <summary>The provider of the game on <paramref name="host"/>.</summary>
    public static LocalizationProvider For(EngineHost host)
        => GameContext.For(host).Installed<LocalizationProvider>();

    /// <summary>Whether the current game has initialised its texts.</summary>
    public static bool IsInitialized => GameContext.CurrentOrNull?.LocalizationInitialized ?? false;

    /// <summary>The languages listed in the index, with the index's string for each.</summary>
    public Dictionary<GameLanguage, string> GetAvailableLanguages { get; } = new();

    /// <summary>The registry of key-bound labels, refilled on every switch.</summary>
    public LocalizationSetter LocalizationSetter { get; }

    /// <summary>Where the device's language is read; set before <see cref="Initialize"/> to decide it.</summary>
    public IDeviceLanguageSource DeviceLanguage { get; set; } = new SystemLocaleLanguage();

    /// <summary>Fired after every successful language switch.</summary>
    public event Action? OnChangeLanguage;

    /// <summary>Loads the index and selects the start language: the stored one, else the device's, when listed; else English.</summary>
    public void Initialize()
    {
        var context = GameContext.For(_host);
        if (context.LocalizationInitialized)
        {
            return;
        }

        context.LocalizationInitialized = true;
        InitAvailableLanguages();
        var start = StartLanguage();
        _selectedLanguage = start;
        if (!TryChangeLanguage(start) && start != GameLanguage.English && TryChangeLanguage(GameLanguage.English))
        {
            Log.Warning($"LocalizationProvider: the texts are shown in English until the {start} table is mended.");
        }
    }

    /// <summary>Switches as <see cref="ChangeLanguage"/> does; a missing or broken table is logged and nothing changes.</summary>
    private bool TryChangeLanguage(GameLanguage language)
    {
        try
        {
            return ChangeLanguage(language);
        }
        catch (JsonException e)
        {
            // The boot goes on; the start falls back to English.
            Log.Error($"LocalizationProvider: the {language} table could not be read ({e.Message}). Mend the file or remove the language from {InfoResource}.");
            return false;
        }
    }

    public GameLanguage GetCurrentLanguage() => _selectedLanguage;

    public bool HasKey(string key) => _languageSet.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> as stored: no formatting, backslash-n kept.</summary>
    public string Get(string key) => Get(key, null);

    /// <summary>
    /// The text of <paramref name="key"/>; with an argument list (even an empty one) formatted in composite format
    /// and with every backslash-n made a line break. A missing key is logged and comes back as the key.
    /// </summary>
    public string Get(string key, params object?[]? args)
    {
        // A table that lacks a key falls back to the English text, then to the key itself.
        if (!_languageSet.TryGetValue(key, out var text) && !English().TryGetValue(key, out text))
        {
            Log.Error("LocalizationProvider key not found " + key);
            return key;
        }

        if (args is null)
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args).Replace("\\n", "\n", StringComparison.Ordinal);
        }
        catch (FormatException e)
        {
            // The player sees the text as written rather than the formatter's complaint; the log names the key to mend.
            Log.Error($"LocalizationProvider: the {_selectedLanguage} text of \"{key}\" is not a valid format ({e.Message}); it is shown unformatted.");
            return text.Replace("\\n", "\n", StringComparison.Ordinal);
        }
    }

    /// <summary>The English table, read once, for keys another table lacks; empty when it cannot be read.</summary>
    private Dictionary<string, string> English()
    {
        if (_english is null)
        {
            try
            {
                _english = _selectedLanguage == GameLanguage.English && _languageSet.Count > 0
                    ? _languageSet
                    : ReadTable(GameLanguage.English) ?? new(StringComparer.Ordinal);
            }
            catch (JsonException)
            {
                _english = new(StringComparer.Ordinal);
            }
        }

        return _english;
    }

    /// <summary>
    /// Switches to <paramref name="language"/> when it is listed and its table is there: loads the table, refills the
    /// labels, stores the choice. Returns whether it switched; a missing table is logged and changes nothing, so a
    /// language without texts is never stored as the player's.
    /// </summary>
    /// <exception cref="JsonException">The table is not a JSON object of strings; nothing changed.</exception>
    public bool ChangeLanguage(GameLanguage language)
    {
        if (!GetAvailableLanguages.ContainsKey(language))
        {
            Log.Error("LocalizationProvider ChangeLanguage Localization not found for language = " + language);
            return false;
        }

        // Read before changing anything, so a broken or missing table leaves the previous language in use.
        var table = ReadTable(language);
        if (table is null)
        {
            Log.Error($"LocalizationProvider: the {language} table ({ResourceFolder}{language}) is missing or empty; the texts stay as they were. Restore the file or remove the language from {InfoResource}.");
            return false;
        }

        _selectedLanguage = language;
        SetLanguage(language, table);
        _host.Prefs.SetInt(LanguageKey, (int)language);
        _host.Prefs.Flush();
        OnChangeLanguage?.Invoke();
        return true;
    }

    /// <summary>Reloads and reapplies the selected language's table.</summary>
    public void ChangeLocalization() => _ = ChangeLanguage(_selectedLanguage);

    /// <summary>A duration as its two largest parts, e.g. "1d 5h", "2h 3m", "45s"; empty for zero.</summary>
    public string GetTime(TimeSpan time)
    {
        var days = (int)time.TotalDays;
        var text = new StringBuilder();
        if (days > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"{days}{Get("day", [])}");
        }

        if (time.Hours > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $" {time.Hours}{Get("hour", [])}");
        }

        if (time.Minutes > 0 && days == 0)
        {
            text.Append(CultureInfo.InvariantCulture, $" {time.Minutes}{Get("min", [])}");
        }

        if (time.Seconds > 0 && days == 0 && time.Hours == 0)
        {
            text.Append(CultureInfo.InvariantCulture, $" {time.Seconds}{Get("seconds", [])}");
        }

        return text.ToString().TrimStart();
    }

    private void InitAvailableLanguages()
    {
        GetAvailableLanguages.Clear();
        var info = _host.Resources.Load(InfoResource);
        if (string.IsNullOrEmpty(info))
        {
            Log.Error("Error : LocalizationProvider InitAvailableLanguages not found Info.json");
            return;
        }

        Dictionary<string, string> members;
        try
        {
            members = ParseStrings(info, InfoResource);
        }
        catch (JsonException e)
        {
            Log.Error($"LocalizationProvider: {InfoResource} lists no language ({e.Message}); only the keys will show until it is mended.");
            return;
        }

        var names = Enum.GetNames<GameLanguage>();
        foreach (var (name, value) in members)
        {
            if (Array.IndexOf(names, name) >= 0)
            {
                GetAvailableLanguages[Enum.Parse<GameLanguage>(name)] = value;
            }
        }
    }

    private GameLanguage StartLanguage()
    {
        if (_host.Prefs.HasKey(LanguageKey))
        {
            var stored = (GameLanguage)_host.Prefs.GetInt(LanguageKey, DefaultLanguage);
            return GetAvailableLanguages.ContainsKey(stored) ? stored : GameLanguage.English;
        }

        var device = DeviceLanguage.Current;
        return GetAvailableLanguages.ContainsKey(device) ? device : GameLanguage.English;
    }

    /// <summary>The language's table; null when its resource is missing or empty.</summary>
    private Dictionary<string, string>? ReadTable(GameLanguage language)
    {
        var name = ResourceFolder + language;
        var text = _host.Resources.Load(name);
        return string.IsNullOrEmpty(text) ? null : ParseStrings(text, name);
    }

    private void SetLanguage(GameLanguage language, Dictionary<string, string> table)
    {
        _languageSet = table;
        if (language == GameLanguage.English)
        {
            _english = table;
        }

        LocalizationSetter.ChangeLocalization(language);
    }

    /// <summary>A JSON object whose every value is a string, members in file order.</summary>
    internal static Dictionary<string, string> ParseStrings(string json, string resourceName)
    {
        JToken root;
        try
        {
            root = JToken.Parse(json);
        }
        catch (JsonReaderException e)
        {
            throw new JsonException($"{resourceName} is not valid JSON: {e.Message}", e);
        }

        if (root is not JObject obj)
        {
            throw new JsonException($"{resourceName} must be a JSON object of key to text, but its top level is {root.Type}.");
        }

        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in obj)
        {
            if (value is not { Type: JTokenType.String })
            {
                throw new JsonException($"{resourceName}: the value of \"{key}\" must be a text in quotes, but it is {value?.Type.ToString() ?? "missing"}.");
            }

            result[key] = value.Value<string>()!;
        }

        return result;
    }
}
