namespace Kavo.Core;

/// <summary>Where the values of a fetch-completed event came from.</summary>
public enum ConfigOrigin
{
    /// <summary>Nothing was loaded: the game's defaults apply.</summary>
    Default = 0,

    /// <summary>Values kept from an earlier run.</summary>
    Cached = 1,

    /// <summary>Fresh values.</summary>
    Remote = 2,
}

public enum ConfigRequestStatus
{
    None = 0,
    Failed = 1,
    Success = 2,
    Pending = 3,
}

/// <summary>One fetch-completed event.</summary>
public sealed record ConfigResponse(ConfigOrigin RequestOrigin, ConfigRequestStatus Status);

/// <summary>User attributes sent with a fetch.</summary>
public sealed record UserAttributes(string deviceId);

/// <summary>Application attributes sent with a fetch (none are used).</summary>
public sealed record AppAttributes;

/// <summary>
/// The remote settings service: fetches a set of keyed values, announces each completed fetch on the main
/// thread, and answers typed reads from the values of the last delivered fetch.
/// </summary>
public interface IRemoteSettingsService
{
    event Action<ConfigResponse>? FetchCompleted;

    void SetCustomUserId(string userId);

    void FetchConfigs(UserAttributes userAttributes, AppAttributes appAttributes);

    /// <summary>Whether the delivered values hold the key at all.</summary>
    bool HasKey(string key);

    int GetInt(string key, int defaultValue);

    string GetString(string key, string defaultValue);

    bool GetBool(string key, bool defaultValue);
}
