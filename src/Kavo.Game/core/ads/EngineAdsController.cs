/*
 * Runs one rewarded and one interstitial placement through the advertising SDK. Loads go through
 * Load, which starts initialization instead when the SDK is not ready; the success callback then
 * requests both kinds. The listener methods tell the kinds apart by comparing the ad id with the
 * two placement ids, and pass results and mute changes to the base class. Each kind has a
 * requested flag that the loaded or failed callback must clear, or that kind is not loaded again.
 */
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>
/// The engine maker's advertising network. Its placements tell the advert kinds apart; three failed loads in a
/// row reload at once, every later failure waits 3 s. A failed initialization is tried again up to three times.
/// </summary>
public sealed class EngineAdsController : AdvertController, IAdNetworkListener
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

    /// <summary>
    /// True from the call to Sdk.Initialize until one of its callbacks runs, so calls made
    /// meanwhile do not start a second initialization.
    /// </summary>
    private bool _isInitProcess;
    private int _retryInitCounter;
    private int _retryLoadCounterRewarded;
    private int _retryLoadCounterInterstitial;
    private bool _isInited;

    public Kavo.Core.Timer? timerRewarded;
    public Kavo.Core.Timer? timerInterstitial;

    public static EngineAdsController? Instance => CoreUtils.LookupSingleton<EngineAdsController>();

    public int RetryLoadCounterRewarded => _retryLoadCounterRewarded;

    public int RetryLoadCounterInterstitial => _retryLoadCounterInterstitial;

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

    public override void LoadRewardedAdvert() => Load(AdvertKind.Rewarded, ref _isRewardedAdvertRquested, PlacementIdRewarded());

    public override void LoadInterstitialAdvert() => Load(AdvertKind.Interstitial, ref _isInterstitialAdvertRquested, PlacementIdInterstitial());

    private void Load(AdvertKind kind, ref bool requested, string placement)
    {
        if (!IsInitialized())
        {
            Initialize();
            return;
        }

        if (requested)
        {
            return;
        }

        // Set before the SDK call because the outcome may arrive during it; set afterwards, it
        // would overwrite the callback's reset and block later loads of this kind.
        requested = true;
        Sdk.Load(placement, kind, this);
    }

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

    void IAdNetworkListener.OnAdLoaded(string adId)
    {
        if (adId == PlacementIdRewarded())
        {
            // A loaded advert ends the run of failures, so the next failure counts as 1 and
            // reloads without the delay.
            _retryLoadCounterRewarded = 0;
            _isRewardedAdvertRquested = false;
        }
        else if (adId == PlacementIdInterstitial())
        {
            _retryLoadCounterInterstitial = 0;
            _isInterstitialAdvertRquested = false;
        }
    }

    void IAdNetworkListener.OnAdFailedToLoad(string adId, string error)
    {
        Log.Warning("Engine Ads advert did not load: " + error);
        if (adId == PlacementIdRewarded())
        {
            // Cleared before Reload, which may load at once: Load returns early while the flag is
            // set. The timer it returns is stored so that the next failure can hand it back as the
            // pending one.
            _isRewardedAdvertRquested = false;
            _retryLoadCounterRewarded++;
            timerRewarded = Reload(_retryLoadCounterRewarded, timerRewarded, LoadRewardedAdvert);
        }
        else if (adId == PlacementIdInterstitial())
        {
            _isInterstitialAdvertRquested = false;
            _retryLoadCounterInterstitial++;
            timerInterstitial = Reload(_retryLoadCounterInterstitial, timerInterstitial, LoadInterstitialAdvert);
        }
    }

    // The first three failures in a row reload at once; every later one waits.
    private static Kavo.Core.Timer? Reload(int failures, Kavo.Core.Timer? pending, Action load)
        => ReloadAfterFailure(failures, RETRY_LOAD_MAX, RELOAD_DELAY_SECONDS, pending, load);

    void IAdNetworkListener.OnAdOpening(string adId)
    {
        // Show started: nothing to do; the game was muted when the show was asked for.
    }

    void IAdNetworkListener.OnRewardEarned(string adId)
    {
        // This network tells the outcome only when the advert ends.
    }

    void IAdNetworkListener.OnAdClosed(string adId, bool completed)
    {
        if (adId == PlacementIdRewarded())
        {
            // The completed flag decides the outcome: an advert closed early passes false, just as
            // a failed show does.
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

    void IAdNetworkListener.OnAdShowFailed(string adId, string error)
    {
        Log.Warning("Engine Ads advert did not show: " + error);
        if (adId == PlacementIdRewarded())
        {
            SetOnFinishRewardedAdvertData(true, false);
        }
        else if (adId == PlacementIdInterstitial())
        {
            // Give the sound back and load the next one, rather than leaving the game silent and empty-handed.
            AdvertMute(false);
            LoadInterstitialAdvert();
        }
    }
}
