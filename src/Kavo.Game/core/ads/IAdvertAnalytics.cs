using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>Reports that the game tried to show an advert of one kind.</summary>
public interface IAdvertAnalytics
{
    void LogEventAdvert(AdvertKind advertType);
}

/// <summary>The advert analytics of the current game.</summary>
public static class AdvertAnalytics
{
    public static IAdvertAnalytics Current => GameContext.Current.Installed<IAdvertAnalytics>();

    /// <summary>Puts another reporter in place (the analytics controller's, or a test's).</summary>
    public static void Register(IAdvertAnalytics analytics) => GameContext.Current.ReplaceService(analytics);
}

/// <summary>
/// Sends "ShowInterstitialAdvert" or "ShowRewardedAdvert" to the engine's analytics with the current location,
/// level pack (-1 for each without one) and level number; the rewarded event carries the pack id as text.
/// </summary>
public sealed class EngineAdvertAnalytics : IAdvertAnalytics
{
    public const string INTERSTITIAL_EVENT = "ShowInterstitialAdvert";
    public const string REWARDED_EVENT = "ShowRewardedAdvert";

    public void LogEventAdvert(AdvertKind advertType)
    {
        try
        {
            var manager = GameManager.Instance;
            var location = manager?.CurrentLocationData is { } l ? (int)l.LocationId : -1;
            var pack = manager?.CurrentLevelPackData;
            var packId = pack?.PackId ?? -1;
            var levelNum = pack?.CurrentLevelNumTmp ?? -1;
            if (advertType == AdvertKind.Rewarded)
            {
                EngineAnalyticsController.Instance.LogEventRewardedAdvert(location, packId.ToString(System.Globalization.CultureInfo.InvariantCulture), levelNum);
            }
            else
            {
                EngineAnalyticsController.Instance.LogEventInterstitialAdvert(location, packId, levelNum);
            }
        }
        catch (Exception e)
        {
            Kavo.Engine.Log.Error(e.Message);
        }
    }
}
