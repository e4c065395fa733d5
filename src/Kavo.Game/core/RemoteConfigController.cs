using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// The tunable values of the game. Each starts at its default; every applied fetch overwrites them all
/// (a key the fetch lacks goes back to its default). Readers take the current value when they need it.
/// </summary>
public sealed class RemoteConfigController
{
    public const int CONFIG_UPDATE_INTERVAL_MIN = 30;
    public const string ADMOB_ANDROID_RESTRICT_DEFAULT = "27";
    public const int LVL_NO_ADS = 10;
    public const int LVL_RATE_APP = 10;
    public const int LVL_NOTIFICATIONS_REQUEST = 5;
    public const int LEVEL_CRASH_TO_SKIP_DEFAULT = 5;
    public const int ADVERT_TYPE_DEFAULT = 4;

    /// <summary>Default ping targets: two different public DNS resolvers.</summary>
    public const string PING_IP = "1.1.1.1";
    public const string PING_IP_RESERVE = "8.8.8.8";

    /// <summary>Highest value of the advert type enumeration (Admob then the engine's network).</summary>
    public const int ADVERT_TYPE_MAX = 4;

    private IRemoteSettingsService? _subscribed;

    public static RemoteConfigController Instance => GameContext.Current.Installed<RemoteConfigController>();

    /// <summary>The remote settings service; set once at boot. Absent, fetches are skipped and the defaults stay.</summary>
    public IRemoteSettingsService? Service { get; set; }

    /// <summary>Local time at which the last fetch was started; the minimum date until then.</summary>
    public DateTime lastUpdateConfig { get; private set; } = DateTime.MinValue;

    public int AdvertType { get; private set; } = ADVERT_TYPE_DEFAULT;

    public int LevelsWithNoAds { get; private set; } = LVL_NO_ADS;

    public int LevelRateApp { get; private set; } = LVL_RATE_APP;

    public int LevelNotificationsRequest { get; private set; } = LVL_NOTIFICATIONS_REQUEST;

    public string AdmobAndroidRestrict { get; private set; } = ADMOB_ANDROID_RESTRICT_DEFAULT;

    public string PingIP { get; private set; } = PING_IP;

    public string PingIPReserve { get; private set; } = PING_IP_RESERVE;

    public int LevelCrashToSkip { get; private set; } = LEVEL_CRASH_TO_SKIP_DEFAULT;

    public bool KavoAnalytics { get; private set; } = true;

    public string GetSaveDebug { get; private set; } = string.Empty;

    public void Initialize()
    {
        if (Service is { } service && !ReferenceEquals(_subscribed, service))
        {
            service.FetchCompleted += ApplyRemoteSettings;
            _subscribed = service;
        }

        UpdateConfig(true);
    }

    /// <summary>Starts a fetch when forced or when 30 minutes have passed since the last one started.</summary>
    public void UpdateConfig(bool force)
    {
        try
        {
            var now = EngineHost.Current.Clock.Now;
            if (!force && now - lastUpdateConfig < TimeSpan.FromMinutes(CONFIG_UPDATE_INTERVAL_MIN))
            {
                return;
            }

            var service = Service ?? throw new InvalidOperationException("no remote settings service is installed; the built-in values stay");
            var deviceId = EngineHost.Current.Device.DeviceUniqueIdentifier;
            service.SetCustomUserId(deviceId);
            service.FetchConfigs(new UserAttributes(deviceId), new AppAttributes());

            // Measured from the start of a fetch, whether or not it succeeds.
            lastUpdateConfig = now;
        }
        catch (Exception e)
        {
            Log.Error("REMOTECONFIG " + e.Message);
        }
    }

    /// <summary>Whether a fetch of this run has answered, with fresh, cached or built-in values.</summary>
    public bool HasAnswered { get; private set; }

    public void ApplyRemoteSettings(ConfigResponse response)
    {
        HasAnswered = true;
        switch (response.RequestOrigin)
        {
            case ConfigOrigin.Default:
                Log.Info("No settings loaded this session; using default values.");
                break;
            case ConfigOrigin.Cached:
                Log.Info("No settings loaded this session; using cached values from a previous session.");
                DoApplySettings(response);
                break;
            case ConfigOrigin.Remote:
                Log.Info("New settings loaded this session; update values accordingly.");
                DoApplySettings(response);
                break;
        }
    }

    public void DoApplySettings(ConfigResponse response)
    {
        if (response.Status != ConfigRequestStatus.Success || Service is not { } s)
        {
            return;
        }

        AdvertType = InRange(s, RemoteSettingRules.AdvertType, ADVERT_TYPE_DEFAULT);
        LevelsWithNoAds = InRange(s, RemoteSettingRules.LevelsWithNoAds, LVL_NO_ADS);
        LevelRateApp = InRange(s, RemoteSettingRules.LevelRateApp, LVL_RATE_APP);
        LevelNotificationsRequest = InRange(s, RemoteSettingRules.LevelNotificationsRequest, LVL_NOTIFICATIONS_REQUEST);
        AdmobAndroidRestrict = s.GetString(RemoteSettingRules.AdmobAndroidRestrict.Key, ADMOB_ANDROID_RESTRICT_DEFAULT);
        PingIP = s.GetString(RemoteSettingRules.PingIp.Key, PING_IP);
        PingIPReserve = s.GetString(RemoteSettingRules.PingIPReserve.Key, PING_IP_RESERVE);
        LevelCrashToSkip = InRange(s, RemoteSettingRules.LevelCrashToSkip, LEVEL_CRASH_TO_SKIP_DEFAULT);
        KavoAnalytics = s.GetBool(RemoteSettingRules.KavoAnalytics.Key, true);
        if (CoreUtils.IsDebugBuild)
        {
            GetSaveDebug = s.GetString(RemoteSettingRules.GetSaveDebug.Key, string.Empty);
        }
    }

    /// <summary>An integer value, or its default (with a warning) when it lies outside what the game can use.</summary>
    private static int InRange(IRemoteSettingsService service, RemoteSettingRule rule, int defaultValue)
    {
        var value = service.GetInt(rule.Key, defaultValue);
        if (rule.Allows(value))
        {
            return value;
        }

        Log.Warning($"Remote setting \"{rule.Key}\" = {value} is outside {rule.Min}..{rule.Max}; the default {defaultValue} is used.");
        return defaultValue;
    }

    /// <summary>A fresh controller of the current game bound to a service, for a new run of the game.</summary>
    public static RemoteConfigController Reset(IRemoteSettingsService? service)
    {
        var fresh = new RemoteConfigController { Service = service };
        GameContext.Current.ReplaceService(fresh);
        return fresh;
    }
}
