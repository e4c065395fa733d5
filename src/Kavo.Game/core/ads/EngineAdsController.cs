using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>
/// The engine maker's advertising network. Its placements tell the advert kinds apart; three failed loads in a
/// row reload at once, every later failure waits 3 s. A failed initialization is tried again up to three times.
/// </summary>
public sealed class EngineAdsController : AdvertController
{
    public const int RETRY_INIT_MAX = 3;
    public const int RETRY_LOAD_MAX = 3;
    public const double RELOAD_DELAY_SECONDS = 3d;

    // The desktop build has one game and one pair of placements; the phone platforms' names are kept for them.
    public static string APP_ID_IOS => GameSettings.Current.EngineAdsGameId;
    public static string APP_ID_ANDROID => GameSettings.Current.EngineAdsGameId;
    public static string PLACEMENT_IOS_REWARDED => GameSettings.Current.EngineAdsRewardedPlacementId;
    public static string PLACEMENT_ANDROID_REWARDED => GameSettings.Current.EngineAdsRewardedPlacementId;
    public static string PLACEMENT_IOS_INTERSTITIAL => GameSettings.Current.EngineAdsInterstitialPlacementId;
    public static string PLACEMENT_ANDROID_INTERSTITIAL => GameSettings.Current.EngineAdsInterstitialPlacementId;

    private bool _isInitProcess;
    private int _retryInitCounter;
    private bool _isInited;

    public static EngineAdsController? Instance => CoreUtils.LookupSingleton<EngineAdsController>();

    public int RetryLoadCounterRewarded => FailedLoadsRewarded;

    public int RetryLoadCounterInterstitial => FailedLoadsInterstitial;

    protected override string NetworkName => "Engine Ads";

    protected override string RewardedAdId() => PlacementIdRewarded();

    protected override string InterstitialAdId() => PlacementIdInterstitial();

    // The first three failures in a row reload at once; every later one waits.
    protected override int ImmediateReloads => RETRY_LOAD_MAX;

    protected override double ReloadDelaySeconds => RELOAD_DELAY_SECONDS;

    public static bool IsIOS() => OperatingSystem.IsIOS();

    public static string GameId() => IsIOS() ? APP_ID_IOS : APP_ID_ANDROID;

    public static string PlacementIdRewarded() => IsIOS() ? PLACEMENT_IOS_REWARDED : PLACEMENT_ANDROID_REWARDED;

    public static string PlacementIdInterstitial() => IsIOS() ? PLACEMENT_IOS_INTERSTITIAL : PLACEMENT_ANDROID_INTERSTITIAL;

    protected override void OnCreate()
    {
        CoreUtils.ClaimSingleton(this);
        base.OnCreate();
    }

    /// <summary>
    /// CurrentAdType is read on each call, so with any other value the controller reports itself
    /// uninitialized even after the SDK has started, and Initialize does nothing.
    /// </summary>
    public override bool IsEnabled() => CurrentAdType is AdType.EngineAds or AdType.EngineAds_Admob or AdType.Admob_EngineAds;

    public override bool IsInitialized() => IsEnabled() && _isInited;

    public override void Initialize()
    {
        // The loads and both readiness checks call this as a lazy start, so repeated calls must do
        // nothing. An empty game id also ends here, without a log entry.
        if (_isInited || _isInitProcess || !IsEnabled() || string.IsNullOrEmpty(GameId()))
        {
            return;
        }

        _isInitProcess = true;
        Sdk.Initialize(
            () =>
            {
                _isInitProcess = false;
                // Must be set before the two loads: Load checks IsInitialized and would otherwise
                // start initialization again and request nothing.
                _isInited = true;
                LoadRewardedAdvert();
                LoadInterstitialAdvert();
            },
            (name, message) =>
            {
                Log.Error("Engine Ads Initialization Failed: " + name + " - " + message);
                // Cleared before the retry, or the guard at the top of Initialize would return at
                // once.
                _isInitProcess = false;
                _retryInitCounter++;
                // Failures 1, 2 and 3 each start another attempt; the fourth ends the chain. The
                // counter is not reset, so a later load or readiness check can still start an
                // attempt, but its failure gets no automatic retry.
                if (_retryInitCounter <= RETRY_INIT_MAX)
                {
                    Initialize();
                }
            });
    }

    public override void LoadRewardedAdvert() => RequestLoad(IsInitialized(), ref _isRewardedAdvertRquested, PlacementIdRewarded(), AdvertKind.Rewarded);

    public override void LoadInterstitialAdvert() => RequestLoad(IsInitialized(), ref _isInterstitialAdvertRquested, PlacementIdInterstitial(), AdvertKind.Interstitial);

    public override bool IsRewaededAdvertReady()
    {
        if (!IsInitialized())
        {
            Initialize();
        }

        return IsEnabled() && Sdk.IsLoaded(PlacementIdRewarded());
    }

    public override bool IsInterstitialAdvertReady()
    {
        if (!IsInitialized())
        {
            Initialize();
        }

        if (IsEnabled() && Sdk.IsLoaded(PlacementIdInterstitial()))
        {
            return true;
        }

        // A negative answer also requests a load, which the rewarded check does not do. The
        // requested flag keeps repeated polling from stacking loads.
        LoadInterstitialAdvert();
        return false;
    }

    public override void DoShowRewardedAdvert() => Sdk.Show(PlacementIdRewarded(), this);

    public override void DoShowInterstitialAdvert()
    {
        // Muted before the show because a failure may be reported during the call; OnAdClosed or
        // OnAdShowFailed gives the sound back.
        AdvertMute(true);
        Sdk.Show(PlacementIdInterstitial(), this);
    }

    protected override void OnAdOpening(string adId)
    {
        // Show started: nothing to do; the game was muted when the show was asked for.
    }

    protected override void OnRewardEarned(string adId)
    {
        // This network tells the outcome only when the advert ends.
    }

    protected override void OnAdClosed(string adId, bool completed)
    {
        if (adId == PlacementIdRewarded())
        {
            SetOnFinishRewardedAdvertData(true, completed);
            AdvertServiceRewarded.Instance?.SetLastViewDateTime();
        }
        else if (adId == PlacementIdInterstitial())
        {
            LoadInterstitialAdvert();
            AdvertServiceInterstitial.Instance?.SetLastViewDateTime();
        }

        AdvertMute(false);
    }
}
