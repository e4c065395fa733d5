namespace Kavo.Core;

/// <summary>The kind of value a remote key must hold.</summary>
public enum RemoteSettingKind
{
    WholeNumber,
    Text,
    TrueOrFalse,
}

/// <summary>One remote key the game reads: its name, its kind and, for a whole number, the range the game can use.</summary>
public sealed record RemoteSettingRule(string Key, RemoteSettingKind Kind, int Min = int.MinValue, int Max = int.MaxValue)
{
    public bool Allows(int value) => value >= Min && value <= Max;
}

/// <summary>
/// What the game accepts from remote settings, in one place: <see cref="RemoteConfigController"/> replaces anything
/// else by its default, and the desktop service caches only what passes, so a refused value never becomes the last
/// good fetch.
/// </summary>
public static class RemoteSettingRules
{
    public static RemoteSettingRule AdvertType { get; } = new("AdvertType", RemoteSettingKind.WholeNumber, 0, RemoteConfigController.ADVERT_TYPE_MAX);

    public static RemoteSettingRule LevelsWithNoAds { get; } = new("LevelsWithNoAds", RemoteSettingKind.WholeNumber, 0);

    public static RemoteSettingRule LevelRateApp { get; } = new("LevelRateApp", RemoteSettingKind.WholeNumber, 0);

    public static RemoteSettingRule LevelNotificationsRequest { get; } = new("LevelNotificationsRequest", RemoteSettingKind.WholeNumber, 0);

    public static RemoteSettingRule AdmobAndroidRestrict { get; } = new("AdmobAndroidRestrict", RemoteSettingKind.Text);

    public static RemoteSettingRule PingIp { get; } = new("PingIp", RemoteSettingKind.Text);

    public static RemoteSettingRule PingIPReserve { get; } = new("PingIPReserve", RemoteSettingKind.Text);

    /// <summary>At least one crash: zero would skip a level before it is ever tried.</summary>
    public static RemoteSettingRule LevelCrashToSkip { get; } = new("LevelCrashToSkip", RemoteSettingKind.WholeNumber, 1);

    public static RemoteSettingRule KavoAnalytics { get; } = new("KavoAnalytics", RemoteSettingKind.TrueOrFalse);

    public static RemoteSettingRule GetSaveDebug { get; } = new("GetSaveDebug", RemoteSettingKind.Text);

    public static IReadOnlyList<RemoteSettingRule> All { get; } =
    [
        AdvertType, LevelsWithNoAds, LevelRateApp, LevelNotificationsRequest, AdmobAndroidRestrict,
        PingIp, PingIPReserve, LevelCrashToSkip, KavoAnalytics, GetSaveDebug,
    ];

    /// <summary>The rule of a key, or null for a key the game does not read.</summary>
    public static RemoteSettingRule? For(string key) => All.FirstOrDefault(r => r.Key == key);
}
