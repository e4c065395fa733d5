using System.Collections;
using System.Globalization;
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The game-side entry for level, level-pack and advert events, and the counter of play time.</summary>
public sealed class AnalyticsController : Component
{
    /// <summary>Seconds of play that are counted, over the player's whole history.</summary>
    public const int MAX_PLAY_TIME_COUNT = 3600;

    public enum EventAdvertType
    {
        Interstitial = 0,
        Rewarded = 1,
    }

    public static AnalyticsController? Instance => CoreUtils.LookupSingleton<AnalyticsController>();

    public void LogEventLevelUp()
    {
        try
        {
            EngineAnalyticsController.Instance.LogEventLevelUp(GameData.Instance.CountLevelsDone(), AccessibilitySettings.For(Host).GameSpeed);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public void LogEventLevelPackUp()
    {
        try
        {
            EngineAnalyticsController.Instance.LogEventLevelPackUp(GameData.Instance.CountLevelPackDone(), AccessibilitySettings.For(Host).GameSpeed);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>An attempted advert show, with the current location, pack and level (-1 for each one missing).</summary>
    public void LogEventAdvert(EventAdvertType advertType)
    {
        switch (advertType)
        {
            case EventAdvertType.Interstitial:
                new Kavo.Core.Ads.EngineAdvertAnalytics().LogEventAdvert(Kavo.Core.Ads.AdvertKind.Interstitial);
                break;
            case EventAdvertType.Rewarded:
                new Kavo.Core.Ads.EngineAdvertAnalytics().LogEventAdvert(Kavo.Core.Ads.AdvertKind.Rewarded);
                break;
        }
    }

    /// <summary>
    /// Counts a second of play each game second, up to <see cref="MAX_PLAY_TIME_COUNT"/>, and reports every full
    /// minute to both analytics places. The count lives in the progress record, so each minute goes out once ever.
    /// </summary>
    public IEnumerator ProcessPlayTime()
    {
        // The game manager loads the record before its first frame, which may come after this one's.
        yield return new WaitUntil(static () => GameContext.Current.ProgressLoaded);
        while (GameData.Instance is var data && data.playTimeCounter <= MAX_PLAY_TIME_COUNT)
        {
            data.playTimeCounter++;
            if (data.playTimeCounter % 60 == 0)
            {
                var minutes = data.playTimeCounter / 60;
                EngineAnalyticsController.Instance.LogEvent("timer", new Dictionary<string, object> { ["time"] = minutes.ToString(CultureInfo.InvariantCulture) });
                KavoAnalytics.Instance.SendPlayTimeEvent(minutes);
            }

            yield return new WaitSeconds(1f);
        }
    }

    // The advert services report their shows themselves, through the engine's advert analytics.
    protected override void OnStart() => StartRoutine(ProcessPlayTime());
}
