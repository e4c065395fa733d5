using System.Globalization;
using Kavo.Core.Server;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>The game's own level events for its server, sent only while the remote flag allows it.</summary>
public sealed class KavoAnalytics
{

    public enum LevelEventType
    {
        Start = 0,
        Finish = 1,
        Crash = 2,
    }

    public static KavoAnalytics Instance => GameContext.Current.Service(static () => new KavoAnalytics());

    public void SendLevelEvent(string levelName, LevelEventType levelEventType, int crashCount)
    {
        try
        {
            if (!RemoteConfigController.Instance.KavoAnalytics)
            {
                return;
            }

            ServerApi.Instance.KavoAnalyticsLevel(CreateAnalyticsLevelsEventData(levelName, levelEventType, crashCount), null);
        }
        catch (Exception e)
        {
            Log.Error("KavoANalytics.SendLevelEvent error | " + e.Message);
        }
    }

    public KavoAnalyticsLevelsEventData CreateAnalyticsLevelsEventData(string levelName, LevelEventType levelEventType, int crashCount)
    {
        var device = EngineHost.Current.Device;
        var days = (int)(Kavo.Game.TimeProvider.Instance.GetUtcTime() - GameData.Instance.InstallUtcTime).TotalDays;
        return new KavoAnalyticsLevelsEventData
        {
            // The server knows only phone stores; a desktop sends the empty text.
            Platform = string.Empty,
            DeviceId = device.DeviceUniqueIdentifier,
            AppVersion = device.AppVersion,
            Day = days.ToString(CultureInfo.InvariantCulture),
            Level = levelName,
            EventType = ((int)levelEventType).ToString(CultureInfo.InvariantCulture),
            CrashCount = crashCount.ToString(CultureInfo.InvariantCulture),
        };
    }
}
