/*
 * Turns game events into named records with a parameter object and adds them to the analytics
 * journal. The typed methods only fix an event's name and parameter keys, then hand over to
 * LogEvent, which does the writing. Nothing is caught here, so an exception reaches the caller.
 */
using Kavo.Engine;
using Kavo.Game;
using Newtonsoft.Json.Linq;

namespace Kavo.Core;

/// <summary>Engine analytics events; on a desktop each event is appended to analytics.jsonl and logged.</summary>
public sealed class EngineAnalyticsController
{
    public static EngineAnalyticsController Instance => GameContext.Current.Installed<EngineAnalyticsController>();

    /// <summary>A level done, with the game speed it was played at (percent of normal).</summary>
    public void LogEventLevelUp(int level, int gameSpeed = 100) => LogEvent("LevelUp", new Dictionary<string, object> { ["Level"] = level, ["GameSpeed"] = gameSpeed });

    public void LogEventLevelPackUp(int level, int gameSpeed = 100) => LogEvent("LevelPackUp", new Dictionary<string, object> { ["LevelPack"] = level, ["GameSpeed"] = gameSpeed });

    public void LogEventRateApp(int rating) => LogEvent("RateApp", new Dictionary<string, object> { ["Rating"] = rating });

    public void LogEventRewardedAdvert(int locationId, string levelPackId, int levelNum)
        => LogEvent(Ads.EngineAdvertAnalytics.REWARDED_EVENT, new Dictionary<string, object> { ["locationId"] = locationId, ["levelPackId"] = levelPackId, ["levelNum"] = levelNum });

    /// <summary>
    /// The pack id is a number here but text in the rewarded event, so code reading the journal
    /// meets levelPackId in two JSON types.
    /// </summary>
    public void LogEventInterstitialAdvert(int locationId, int levelPackId, int levelNum)
        => LogEvent(Ads.EngineAdvertAnalytics.INTERSTITIAL_EVENT, new Dictionary<string, object> { ["locationId"] = locationId, ["levelPackId"] = levelPackId, ["levelNum"] = levelNum });

    public void LogEvent(string eventName, IDictionary<string, object> eventData)
    {
        var line = JsonLinesJournal.Stamped("engine");
        line["name"] = eventName;
        // Values keep their JSON type: LogEventLevelUp(12, 150) gives Level 12 and GameSpeed 150
        // as numbers.
        line["params"] = JObject.FromObject(eventData);
        JsonLinesJournal.Append(JsonLinesJournal.AnalyticsFile, line);
        // Runs after the append, so an append that throws leaves no such line.
        Log.Info("Analytics event --> " + eventName);
    }
}
