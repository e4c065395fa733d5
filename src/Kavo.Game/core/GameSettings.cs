using System.Globalization;
using Kavo.Engine;
using Kavo.Game;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Core;

/// <summary>
/// The game's settings: content/settings.json, overridden field by field by a settings.json in the data
/// folder. A malformed file or field is reported with its path and name, and the default stays for it.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    private static readonly Dictionary<string, Func<GameSettings, JToken, string?>> Fields = new(StringComparer.Ordinal)
    {
        ["serverUrl"] = (s, t) => ServerAddress(t, v => s.ServerUrl = v),
        ["serverUrlReserve"] = (s, t) => ServerAddress(t, v => s.ServerUrlReserve = v),
        ["admobInterstitialUnitId"] = (s, t) => Text(t, v => s.AdmobInterstitialUnitId = v),
        ["admobRewardedUnitId"] = (s, t) => Text(t, v => s.AdmobRewardedUnitId = v),
        ["admobTestInterstitialUnitId"] = (s, t) => Text(t, v => s.AdmobTestInterstitialUnitId = v),
        ["admobTestRewardedUnitId"] = (s, t) => Text(t, v => s.AdmobTestRewardedUnitId = v),
        ["engineAdsGameId"] = (s, t) => Text(t, v => s.EngineAdsGameId = v),
        ["engineAdsInterstitialPlacementId"] = (s, t) => Text(t, v => s.EngineAdsInterstitialPlacementId = v),
        ["engineAdsRewardedPlacementId"] = (s, t) => Text(t, v => s.EngineAdsRewardedPlacementId = v),
        ["advertFillRate"] = (s, t) => Number(t, 0d, 1d, v => s.AdvertFillRate = v),
        ["advertFailureRate"] = (s, t) => Number(t, 0d, 1d, v => s.AdvertFailureRate = v),
        ["advertLoadSeconds"] = (s, t) => Number(t, 0d, 60d, v => s.AdvertLoadSeconds = v),
        ["advertShowSeconds"] = (s, t) => Number(t, 1d, 60d, v => s.AdvertShowSeconds = v),
        ["storePageUrl"] = (s, t) => WebAddress(t, v => s.StorePageUrl = v),
        ["remoteSettingsSource"] = (s, t) => Text(t, v => s.RemoteSettingsSource = v),
        ["buildType"] = (s, t) => BuildTypeField(t, v => s.BuildType = v),
        ["desktopNotifications"] = (s, t) => Flag(t, v => s.DesktopNotifications = v),
    };

    /// <summary>The settings of the current game; the built-in defaults until a boot installs loaded ones.</summary>
    public static GameSettings Current
    {
        get => GameContext.CurrentOrNull?.Settings ?? new GameSettings();
        set => GameContext.Current.Settings = value;
    }

    /// <summary>Main game-server base address ("https://.../"); empty when there is no server.</summary>
    public string ServerUrl { get; private set; } = string.Empty;

    public string ServerUrlReserve { get; private set; } = string.Empty;

    public string AdmobInterstitialUnitId { get; private set; } = "starlift-desktop-interstitial";

    public string AdmobRewardedUnitId { get; private set; } = "starlift-desktop-rewarded";

    /// <summary>The ad units of debug builds (the networks' test units).</summary>
    public string AdmobTestInterstitialUnitId { get; private set; } = "starlift-desktop-test-interstitial";

    public string AdmobTestRewardedUnitId { get; private set; } = "starlift-desktop-test-rewarded";

    public string EngineAdsGameId { get; private set; } = "starlift-desktop";

    public string EngineAdsInterstitialPlacementId { get; private set; } = "Interstitial_Desktop";

    public string EngineAdsRewardedPlacementId { get; private set; } = "Rewarded_Desktop";

    /// <summary>Share of advert loads on the desktop networks that find an advert (0 to 1); the rest report no fill.</summary>
    public double AdvertFillRate { get; private set; } = 1d;

    /// <summary>Share of desktop network initializations, loads and shows that fail with an error (0 to 1).</summary>
    public double AdvertFailureRate { get; private set; }

    /// <summary>Seconds a desktop network takes to initialize or to load one advert.</summary>
    public double AdvertLoadSeconds { get; private set; } = 1d;

    /// <summary>Seconds a desktop advert runs before it counts as watched to the end.</summary>
    public double AdvertShowSeconds { get; private set; } = 5d;

    /// <summary>The store page opened when the in-game review fails; empty opens nothing.</summary>
    public string StorePageUrl { get; private set; } = string.Empty;

    /// <summary>A file path (relative ones inside the content folder) or an http(s) address; empty means none.</summary>
    public string RemoteSettingsSource { get; private set; } = string.Empty;

    /// <summary>Forces Debug or Release; null follows the build configuration.</summary>
    public EBuildType? BuildType { get; private set; }

    /// <summary>Whether leaving the game schedules reminders (the desktop's answer to a phone's permission question).</summary>
    public bool DesktopNotifications { get; private set; } = true;

    public bool HasServer => ServerUrl.Length > 0;

    /// <summary>The problems met while loading, each naming its file and field.</summary>
    public IReadOnlyList<string> Problems => _problems;

    private readonly List<string> _problems = new();

    /// <summary>The shipped settings overridden by the data folder's, field by field.</summary>
    public static GameSettings Load(AppPaths paths)
    {
        var settings = new GameSettings();
        settings.Apply(paths.ContentFile(FileName));
        settings.Apply(paths.DataFile(FileName));
        return settings;
    }

    /// <summary>Applies the fields of one settings file over the current values; a missing file changes nothing.</summary>
    public void Apply(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        JObject root;
        try
        {
            root = JToken.Parse(BoundedFile.ReadAllText(path, BoundedFile.SmallFileBytes)) as JObject ?? throw new JsonException("the top level is not a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Report($"Settings file '{path}' cannot be used ({e.Message}); fix or delete it. Its values are ignored.");
            return;
        }

        foreach (var (name, token) in root)
        {
            if (!Fields.TryGetValue(name, out var apply))
            {
                Report($"Settings file '{path}': field \"{name}\" is not a known setting and is ignored.");
                continue;
            }

            if (token is null || token.Type == JTokenType.Null)
            {
                continue;
            }

            if (apply(this, token) is { } problem)
            {
                Report($"Settings file '{path}': field \"{name}\" {problem}; the default is kept.");
            }
        }
    }

    private void Report(string message)
    {
        _problems.Add(message);
        Log.Error(message);
    }

    private static string? Text(JToken token, Action<string> set)
    {
        if (token.Type != JTokenType.String)
        {
            return $"should be a text but is {token.ToString(Formatting.None)}";
        }

        set(token.Value<string>()!.Trim());
        return null;
    }

    private static string? Flag(JToken token, Action<bool> set)
    {
        if (token.Type != JTokenType.Boolean)
        {
            return $"should be true or false but is {token.ToString(Formatting.None)}";
        }

        set(token.Value<bool>());
        return null;
    }

    private static string? Number(JToken token, double min, double max, Action<double> set)
    {
        if (token.Type is not (JTokenType.Integer or JTokenType.Float))
        {
            return $"should be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} but is {token.ToString(Formatting.None)}";
        }

        var value = token.Value<double>();
        if (double.IsNaN(value) || value < min || value > max)
        {
            return $"should be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} but is {value.ToString(CultureInfo.InvariantCulture)}";
        }

        set(value);
        return null;
    }

    private static string? WebAddress(JToken token, Action<string> set) => Address(token, set, httpsOnly: false, slashEnd: false);

    private static string? ServerAddress(JToken token, Action<string> set) => Address(token, set, httpsOnly: true, slashEnd: true);

    private static string? Address(JToken token, Action<string> set, bool httpsOnly, bool slashEnd)
    {
        string? value = null;
        var problem = Text(token, v => value = v);
        if (problem is not null)
        {
            return problem;
        }

        var ok = value!.Length == 0
            || (Uri.TryCreate(value, UriKind.Absolute, out var uri)
                && (uri.Scheme == Uri.UriSchemeHttps || (!httpsOnly && uri.Scheme == Uri.UriSchemeHttp))
                && (!slashEnd || value.EndsWith('/')));
        if (!ok)
        {
            return httpsOnly
                ? $"should be an https address ending in \"/\" but is \"{value}\""
                : $"should be an http(s) address but is \"{value}\"";
        }

        set(value);
        return null;
    }

    private static string? BuildTypeField(JToken token, Action<EBuildType> set)
    {
        if (token.Type == JTokenType.String && Enum.TryParse<EBuildType>(token.Value<string>(), ignoreCase: true, out var type) && Enum.IsDefined(type))
        {
            set(type);
            return null;
        }

        return $"should be \"Debug\" or \"Release\" but is {token.ToString(Formatting.None)}";
    }
}
