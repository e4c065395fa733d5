/*
 * Stands in for the remote settings service and keeps a record of how it is used. A fetch is only
 * noted and never completes by itself: the test fills Values and calls Deliver when listeners
 * should hear of a result. The typed getters share Read, which logs the key and falls back to the
 * caller's default.
 */
using Kavo.Core;

namespace Kavo.Game.Tests.Support;

/// <summary>Remote settings whose values and deliveries the test decides.</summary>
public sealed class FakeRemoteSettingsService : IRemoteSettingsService
{
    public event Action<ConfigResponse>? FetchCompleted;

    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    public List<string> ReadKeys { get; } = new();

    public List<UserAttributes> Fetches { get; } = new();

    public string? CustomUserId { get; private set; }

    /// <summary>Called at each fetch start (tests record what else had happened by then).</summary>
    public Action? OnFetch { get; set; }

    public void SetCustomUserId(string userId) => CustomUserId = userId;

    public void FetchConfigs(UserAttributes userAttributes, AppAttributes appAttributes)
    {
        Fetches.Add(userAttributes);
        // Runs after the fetch is recorded, so the callback already finds it in Fetches.
        OnFetch?.Invoke();
    }

    public void Deliver(ConfigOrigin origin, ConfigRequestStatus status = ConfigRequestStatus.Success)
        => FetchCompleted?.Invoke(new ConfigResponse(origin, status));

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue) => Read(key, defaultValue);

    public string GetString(string key, string defaultValue) => Read(key, defaultValue);

    public bool GetBool(string key, bool defaultValue) => Read(key, defaultValue);

    private T Read<T>(string key, T defaultValue)
    {
        ReadKeys.Add(key);
        // The stored type must match exactly: a boxed long 5 read through GetInt gives the
        // default, as does a missing key.
        return Values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
    }
}
