/*
 * Builds level and play-time records and passes them to the server API. Both Send methods wrap the
 * building and the call in one delegate for SendIfAllowed, which checks the remote flag and logs
 * an exception instead of passing it on. The Create methods combine their arguments with device
 * data and the days since install, writing numbers as culture-independent text.
 */
using System.Globalization;
using Kavo.Core.Server;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>The game's own level and play-time events for its server, sent only while the remote flag allows it.</summary>
public sealed class KavoAnalytics
{
    public enum LevelEventType
    {
        /// <summary>
        /// The number itself is sent as text, Finish as "1", so renumbering a member changes the
        /// data.
        /// </summary>
        Start = 0,
        Finish = 1,
        Crash = 2,
    }

    public static KavoAnalytics Instance => GameContext.Current.Installed<KavoAnalytics>();

    public void SendLevelEvent(string levelName, LevelEventType levelEventType, int crashCount)
        => SendIfAllowed(() => ServerApi.Instance.KavoAnalyticsLevel(CreateAnalyticsLevelsEventData(levelName, levelEventType, crashCount), null));

    /// <summary>
    /// The time is in whole minutes: AnalyticsController divides its count of seconds by 60, so 120
    /// seconds go out as "2".
    /// </summary>
    public void SendPlayTimeEvent(int playTime)
        => SendIfAllowed(() => ServerApi.Instance.KavoAnalyticsPlayTime(CreateAnalyticsPlayTimeEventData(playTime), null));

    public KavoAnalyticsLevelsEventData CreateAnalyticsLevelsEventData(string levelName, LevelEventType levelEventType, int crashCount)
    {
        var device = EngineHost.Current.Device;
        return new KavoAnalyticsLevelsEventData
        {
            Platform = StorePlatform(),
            DeviceId = device.DeviceUniqueIdentifier,
            AppVersion = device.AppVersion,
            Day = DaysSinceInstall(),
            Level = levelName,
            EventType = ((int)levelEventType).ToString(CultureInfo.InvariantCulture),
            CrashCount = crashCount.ToString(CultureInfo.InvariantCulture),
        };
    }

    public KavoAnalyticsPlayTimeEventData CreateAnalyticsPlayTimeEventData(int playTime)
    {
        var device = EngineHost.Current.Device;
        return new KavoAnalyticsPlayTimeEventData
        {
            Platform = StorePlatform(),
            DeviceId = device.DeviceUniqueIdentifier,
            AppVersion = device.AppVersion,
            Day = DaysSinceInstall(),
            Time = playTime.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// The record is built inside the delegate, so nothing is read while the flag is off, and a
    /// failure in building it is caught too. Only exceptions thrown before the delegate returns are
    /// caught.
    /// </summary>
    private static void SendIfAllowed(Action send)
    {
        try
        {
            if (RemoteConfigController.Instance.KavoAnalytics)
            {
                send();
            }
        }
        catch (Exception e)
        {
            Log.Error("KavoANalytics.SendLevelEvent error | " + e.Message);
        }
    }

    // The server knows only the phone stores; every desktop platform sends the empty text.
    private static string StorePlatform() => string.Empty;

    /// <summary>
    /// Counts full 24-hour spans, not calendar dates, because the cast drops the fraction: 47 hours
    /// after install gives "1".
    /// </summary>
    private static string DaysSinceInstall()
        => ((int)(Kavo.Game.TimeProvider.Instance.GetUtcTime() - GameData.Instance.InstallUtcTime).TotalDays).ToString(CultureInfo.InvariantCulture);
}
