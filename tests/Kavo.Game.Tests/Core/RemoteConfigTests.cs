/*
 * Checks how RemoteConfigController asks its remote service for settings and applies the answers.
 * The Remote fake records fetches and the keys read from it, and a test fills its Values and calls
 * Deliver to play the service's answer. Initialize comes first where an answer is expected to be
 * applied. Time comes from a fake clock, so the refresh interval is tested without waiting.
 */
using Kavo.Core;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Core;

public sealed class RemoteConfigTests : GameTestBase
{
    /// <summary>
    /// Looks up Instance on each use, so it follows a Reset instead of holding on to the replaced
    /// controller.
    /// </summary>
    private RemoteConfigController Config => RemoteConfigController.Instance;

    [Fact]
    public void Values_start_at_their_defaults()
    {
        Assert.Equal(4, Config.AdvertType);
        Assert.Equal((10, 10, 5, 5), (Config.LevelsWithNoAds, Config.LevelRateApp, Config.LevelNotificationsRequest, Config.LevelCrashToSkip));
        Assert.Equal("27", Config.AdmobAndroidRestrict);
        // Requires only that the main and reserve addresses differ, without fixing either.
        Assert.NotEqual(Config.PingIP, Config.PingIPReserve);
        Assert.True(Config.KavoAnalytics);
        Assert.Equal(string.Empty, Config.GetSaveDebug);
        Assert.Equal(DateTime.MinValue, Config.lastUpdateConfig);
    }

    [Fact]
    public void Initialize_fetches_at_once_with_the_device_id()
    {
        Config.Initialize();

        var fetch = Assert.Single(Remote.Fetches);
        Assert.Equal(Host.Device.DeviceUniqueIdentifier, fetch.deviceId);
        Assert.Equal(Host.Device.DeviceUniqueIdentifier, Remote.CustomUserId);
        Assert.Equal(Clock.Now, Config.lastUpdateConfig);
    }

    /// <summary>
    /// The refused calls at 10 and 20 minutes must not move the mark: the call at 31 minutes
    /// fetches because it is measured from the start, not from the 11 minutes since the last call.
    /// </summary>
    [Fact]
    public void Focus_refreshes_only_thirty_minutes_after_the_last_fetch_started()
    {
        Config.Initialize();

        Clock.Advance(TimeSpan.FromMinutes(10));
        Config.UpdateConfig(false);
        Clock.Advance(TimeSpan.FromMinutes(10));
        Config.UpdateConfig(false);
        Assert.Single(Remote.Fetches);

        Clock.Advance(TimeSpan.FromMinutes(11));
        Config.UpdateConfig(false);
        Assert.Equal(2, Remote.Fetches.Count);

        // Passing true skips the interval, so this fetches again with no time passed.
        Config.UpdateConfig(true);
        Assert.Equal(3, Remote.Fetches.Count);
    }

    [Fact]
    public void A_key_missing_from_a_later_fetch_returns_to_its_default()
    {
        Config.Initialize();
        Remote.Values["LevelCrashToSkip"] = 3;
        Remote.Values["KavoAnalytics"] = false;
        Remote.Deliver(ConfigOrigin.Remote);
        Assert.Equal(3, Config.LevelCrashToSkip);
        Assert.False(Config.KavoAnalytics);

        // The service now knows neither key, so the second answer has to bring back 5 and true
        // instead of leaving 3 and false from the first.
        Remote.Values.Clear();
        Remote.Deliver(ConfigOrigin.Remote);

        Assert.Equal(5, Config.LevelCrashToSkip);
        Assert.True(Config.KavoAnalytics);
    }

    [Theory]
    [InlineData(ConfigOrigin.Default, "No settings loaded this session; using default values.", false)]
    [InlineData(ConfigOrigin.Cached, "No settings loaded this session; using cached values from a previous session.", true)]
    [InlineData(ConfigOrigin.Remote, "New settings loaded this session; update values accordingly.", true)]
    public void Each_origin_is_logged_and_only_cached_or_remote_values_apply(ConfigOrigin origin, string line, bool applied)
    {
        Config.Initialize();
        // The value is there for all three origins, so with Default the 10 shows that the
        // controller ignored it, not that it was missing.
        Remote.Values["LevelsWithNoAds"] = 2;

        Remote.Deliver(origin);

        Assert.Contains(line, Logs.Messages);
        Assert.Equal(applied ? 2 : 10, Config.LevelsWithNoAds);
    }

    [Fact]
    public void A_response_that_did_not_succeed_changes_nothing()
    {
        Config.Initialize();
        Remote.Values["LevelsWithNoAds"] = 2;

        Remote.Deliver(ConfigOrigin.Remote, ConfigRequestStatus.Failed);

        Assert.Equal(10, Config.LevelsWithNoAds);
        // No key was even asked for, so the status is checked before any value is read.
        Assert.Empty(Remote.ReadKeys);
    }

    [Theory]
    [InlineData(EBuildType.Debug, "encoded-save")]
    [InlineData(EBuildType.Release, "")]
    public void The_debug_save_is_read_only_in_debug_builds(EBuildType build, string expected)
    {
        UseBuild(build);
        Config.Initialize();
        Remote.Values["GetSaveDebug"] = "encoded-save";

        Remote.Deliver(ConfigOrigin.Remote);

        Assert.Equal(expected, Config.GetSaveDebug);
        // The release build does not read the key and then discard it; it never asks for it.
        Assert.Equal(build == EBuildType.Debug, Remote.ReadKeys.Contains("GetSaveDebug"));
    }

    [Fact]
    public void Keys_are_read_in_their_fixed_order()
    {
        // GetSaveDebug, the last key, is read only in debug builds, so the full list needs one.
        // Values is left empty, which shows that keys are asked for whether or not they are
        // present.
        UseBuild(EBuildType.Debug);
        Config.Initialize();

        Remote.Deliver(ConfigOrigin.Remote);

        Assert.Equal(
            ["AdvertType", "LevelsWithNoAds", "LevelRateApp", "LevelNotificationsRequest", "AdmobAndroidRestrict", "PingIp", "PingIPReserve", "LevelCrashToSkip", "KavoAnalytics", "GetSaveDebug"],
            Remote.ReadKeys);
    }

    /// <summary>
    /// Rows where sent equals expected are accepted and must log no warning. LevelsWithNoAds may be
    /// 0, while LevelCrashToSkip may not and returns to 5.
    /// </summary>
    [Theory]
    [InlineData("AdvertType", 9, 4)]
    [InlineData("AdvertType", -1, 4)]
    [InlineData("AdvertType", 2, 2)]
    [InlineData("LevelsWithNoAds", -5, 10)]
    [InlineData("LevelRateApp", -1, 10)]
    [InlineData("LevelNotificationsRequest", -1, 5)]
    [InlineData("LevelCrashToSkip", 0, 5)]
    [InlineData("LevelsWithNoAds", 0, 0)]
    public void Out_of_range_values_fall_back_to_their_defaults_with_a_warning(string key, int sent, int expected)
    {
        Config.Initialize();
        Remote.Values[key] = sent;

        Remote.Deliver(ConfigOrigin.Remote);

        // The key doubles as the property name. The lookup is case-sensitive, so a new row needs a
        // key spelled exactly like its property.
        var property = typeof(RemoteConfigController).GetProperty(key)!;
        Assert.Equal(expected, (int)property.GetValue(Config)!);
        Assert.Equal(sent != expected, Logs.Messages.Any(m => m.StartsWith($"Remote setting \"{key}\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_service_a_fetch_is_logged_and_skipped()
    {
        RemoteConfigController.Reset(null);

        RemoteConfigController.Instance.Initialize();

        Assert.Contains(Logs.Messages, m => m.StartsWith("REMOTECONFIG ", StringComparison.Ordinal));
        // The time is left unset because no fetch was started.
        Assert.Equal(DateTime.MinValue, RemoteConfigController.Instance.lastUpdateConfig);
    }
}
