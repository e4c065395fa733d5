/*
 * Drives one advertising network through its SDK: start-up, loading and showing of one rewarded
 * and one interstitial advert, and the listener callbacks that report on them. Initialization
 * starts both loads, and a failed load goes through Reload, at once or on a timer. For both kinds
 * a requested flag blocks a second load while one is pending, and the listener clears it when the
 * SDK answers. A rewarded outcome is only recorded in the callbacks, and the base class's OnUpdate
 * hands it to the caller. The base class reads the advert type from remote settings on each query,
 * so the network can become enabled or disabled while running.
 */
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>
/// The first advertising network. It is switched off on the device API levels the remote list
/// <c>AdmobAndroidRestrict</c> names. Two failed loads in a row reload at once; from the third on, each waits 3 s.
/// </summary>
public sealed class AdMobController : AdvertController, IAdNetworkListener
{
    public const int MAX_ADVERT_FAILED_LOAD = 3;
    public const string ADMOB_ANDROID_RESTRICT_STR_DEFAULT = "NOT_INITIALIZED";
    public const double RELOAD_DELAY_SECONDS = 3d;

    private bool _isInited;
    private bool _isInitProcess;
    /// <summary>
    /// Set once initialization has set up this kind, and not cleared afterwards; whether an advert
    /// is really loaded is answered by Sdk.IsLoaded.
    /// </summary>
    private bool _hasRewardedAd;
    private bool _hasInterstitialAd;
    private int _failedLoadCounterRewarded;
    private int _failedLoadCounterInterstitial;

    /// <summary>
    /// The last delayed reload, kept so that a further failure can dispose it instead of leaving
    /// two waits running.
    /// </summary>
    public Kavo.Core.Timer? timerRewarded;
    public Kavo.Core.Timer? timerInterstitial;
    /// <summary>
    /// The list that the cached answer below belongs to; the default marks that no list has been
    /// evaluated yet.
    /// </summary>
    public string admobAndroidRestrictStr = ADMOB_ANDROID_RESTRICT_STR_DEFAULT;
    public bool isAdmobRestrictedAndroidVersion;

    public static AdMobController? Instance => CoreUtils.LookupSingleton<AdMobController>();

    public int FailedLoadCounterRewarded => _failedLoadCounterRewarded;

    public int FailedLoadCounterInterstitial => _failedLoadCounterInterstitial;

    /// <summary>
    /// The callbacks compare ids with this method's result to tell the kinds apart, testing the
    /// rewarded one first, so the two unit ids must differ.
    /// </summary>
    public static string AdUnitIdRewarded()
        => CoreUtils.IsDebugBuild ? GameSettings.Current.AdmobTestRewardedUnitId : GameSettings.Current.AdmobRewardedUnitId;

    public static string AdUnitIdInterstitial()
        => CoreUtils.IsDebugBuild ? GameSettings.Current.AdmobTestInterstitialUnitId : GameSettings.Current.AdmobInterstitialUnitId;

    protected override void OnCreate()
    {
        // Claimed first because base.OnCreate calls Initialize, which can already lead to SDK
        // callbacks and loads.
        CoreUtils.ClaimSingleton(this);
        base.OnCreate();
    }

    public override bool IsRestricted() => IsAdmobRestrictedAndroidVersion();

    /// <summary>Whether the device's API level is on the remote list; evaluated again only when the list changes.</summary>
    public bool IsAdmobRestrictedAndroidVersion()
    {
        try
        {
            var restrict = RemoteConfigController.Instance.AdmobAndroidRestrict ?? string.Empty;
            if (restrict != admobAndroidRestrictStr || admobAndroidRestrictStr == ADMOB_ANDROID_RESTRICT_STR_DEFAULT)
            {
                isAdmobRestrictedAndroidVersion = false;
                // A desktop's system description names no API level; asking would log that as a fault.
                var level = HasApiLevel() ? CoreUtils.AndroidApiLvl : string.Empty;
                if (level.Length > 0 && restrict.Length > 0)
                {
                    // Whole entries are compared without trimming: with level "29", the list
                    // "28|29" restricts, while "28| 29" or "290" does not.
                    isAdmobRestrictedAndroidVersion = restrict.Split('|').Contains(level, StringComparer.Ordinal);
                }

                // Stored last, so an exception during the evaluation leaves the old text in place
                // and the next call evaluates again.
                admobAndroidRestrictStr = restrict;
            }
        }
        catch (Exception e)
        {
            Log.Error("AdMob restriction check failed: " + e.Message);
        }

        return isAdmobRestrictedAndroidVersion;
    }

    private bool HasApiLevel() => Host.Device.OperatingSystemDescription?.Contains(CoreUtils.ANDROID_API_SUBSTR, StringComparison.Ordinal) ?? false;

    public override bool IsEnabled() => CurrentAdType is AdType.Admob or AdType.EngineAds_Admob or AdType.Admob_EngineAds;

    /// <summary>
    /// Turns false when the remote type drops this network, though _isInited stays set; switching
    /// back needs no second SDK initialization.
    /// </summary>
    public override bool IsInitialized() => IsEnabled() && _isInited;

    /// <summary>
    /// Safe to repeat: the load and readiness methods call it whenever the network is not
    /// initialized, and it returns while a start is running, after a successful one, or when the
    /// network is disabled.
    /// </summary>
    public override void Initialize()
    {
        if (_isInited || _isInitProcess || !IsEnabled())
        {
            return;
        }

        _isInitProcess = true;
        Sdk.Initialize(
            () =>
            {
                // Must be set before the two Init calls, since the load methods check
                // IsInitialized and would otherwise return without requesting an advert.
                _isInited = true;
                _isInitProcess = false;
                InitRewardedAdvert();
                InitInterstitialAdvert();
            },
            (name, message) =>
            {
                // This network's initialization has no failure of its own; a failed start is tried again on demand.
                _isInitProcess = false;
                Log.Error("AdMob initialization failed: " + name + " - " + message);
            });
    }

    public void InitRewardedAdvert()
    {
        _hasRewardedAd = true;
        _isRewardedAdvertRquested = false;
        LoadRewardedAdvert();
    }

    public void InitInterstitialAdvert()
    {
        if (_hasInterstitialAd)
        {
            return;
        }

        _hasInterstitialAd = true;
        LoadInterstitialAdvert();
    }

    public override void LoadRewardedAdvert()
    {
        if (!IsInitialized() || !_hasRewardedAd)
        {
            Initialize();
            return;
        }

        if (_isRewardedAdvertRquested)
        {
            return;
        }

        // Raised before the call, so an answer arriving from inside Sdk.Load is not overwritten
        // afterwards.
        _isRewardedAdvertRquested = true;
        Sdk.Load(AdUnitIdRewarded(), AdvertKind.Rewarded, this);
    }

    public override void LoadInterstitialAdvert()
    {
        if (!IsInitialized() || !_hasInterstitialAd)
        {
            Initialize();
            return;
        }

        if (_isInterstitialAdvertRquested)
        {
            return;
        }

        _isInterstitialAdvertRquested = true;
        Sdk.Load(AdUnitIdInterstitial(), AdvertKind.Interstitial, this);
    }

    public override bool IsRewaededAdvertReady()
    {
        if (!IsInitialized())
        {
            Initialize();
        }

        if (IsEnabled() && _hasRewardedAd && Sdk.IsLoaded(AdUnitIdRewarded()))
        {
            return true;
        }

        // Asking also triggers the load, so polling keeps a rewarded advert coming; the requested
        // flag stops repeated polls from stacking requests.
        LoadRewardedAdvert();
        return false;
    }

    public override bool IsInterstitialAdvertReady()
    {
        if (!IsInitialized())
        {
            Initialize();
        }

        // Unlike the rewarded check, this starts no load of its own once initialized; interstitial
        // loads follow initialization, a failed load, a close or a failed show.
        return IsEnabled() && _hasInterstitialAd && Sdk.IsLoaded(AdUnitIdInterstitial());
    }

    /// <summary>
    /// ShowRewardedAdvertCore calls this only after IsRewaededAdvertReady returned true, so
    /// readiness is not checked again here.
    /// </summary>
    public override void DoShowRewardedAdvert() => Sdk.Show(AdUnitIdRewarded(), this);

    public override void DoShowInterstitialAdvert()
    {
        if (_hasInterstitialAd)
        {
            Sdk.Show(AdUnitIdInterstitial(), this);
        }
    }

    void IAdNetworkListener.OnAdLoaded(string adId)
    {
        if (adId == AdUnitIdRewarded())
        {
            // A success ends the run of failures, so the next failure counts as the first and
            // reloads at once.
            _failedLoadCounterRewarded = 0;
            _isRewardedAdvertRquested = false;
        }
        else if (adId == AdUnitIdInterstitial())
        {
            _failedLoadCounterInterstitial = 0;
            _isInterstitialAdvertRquested = false;
        }
    }

    void IAdNetworkListener.OnAdFailedToLoad(string adId, string error)
    {
        Log.Warning("AdMob advert did not load: " + error);
        if (adId == AdUnitIdRewarded())
        {
            // Cleared before Reload, because an immediate reload would otherwise see the request
            // as pending and return.
            _isRewardedAdvertRquested = false;
            _failedLoadCounterRewarded++;
            timerRewarded = Reload(_failedLoadCounterRewarded, timerRewarded, LoadRewardedAdvert);
        }
        else if (adId == AdUnitIdInterstitial())
        {
            _isInterstitialAdvertRquested = false;
            _failedLoadCounterInterstitial++;
            timerInterstitial = Reload(_failedLoadCounterInterstitial, timerInterstitial, LoadInterstitialAdvert);
        }
    }

    // The first and second failure in a row reload at once; every later one waits.
    private static Kavo.Core.Timer? Reload(int failures, Kavo.Core.Timer? pending, Action load)
        => ReloadAfterFailure(failures, MAX_ADVERT_FAILED_LOAD - 1, RELOAD_DELAY_SECONDS, pending, load);

    void IAdNetworkListener.OnAdOpening(string adId)
    {
        if (adId == AdUnitIdInterstitial())
        {
            // Only interstitials are muted here; MutedShow has already muted the game before a
            // rewarded advert is shown.
            AdvertMute(true);
            AdvertServiceInterstitial.Instance?.SetLastViewDateTime();
        }
    }

    /// <summary>
    /// Records the reward without the trigger, so OnUpdate holds it back until the advert closes.
    /// </summary>
    void IAdNetworkListener.OnRewardEarned(string adId) => SetOnFinishRewardedAdvertData(false, true);

    void IAdNetworkListener.OnAdClosed(string adId, bool completed)
    {
        if (adId == AdUnitIdRewarded())
        {
            // Keeps the result recorded so far: true after an earned reward, otherwise the false
            // left by the previous hand-over. The trigger makes OnUpdate call
            // OnFinishRewardAdvert, which also restores the sound and loads the next advert, so
            // neither happens here.
            SetOnFinishRewardedAdvertData(true, onFinishRewardedAdvertData.Result);
            AdvertServiceRewarded.Instance?.SetLastViewDateTime();
        }
        else if (adId == AdUnitIdInterstitial())
        {
            AdvertMute(false);
            // Requests the next interstitial right away, since no rewarded-style hand-over follows
            // to do it.
            LoadInterstitialAdvert();
        }
    }

    void IAdNetworkListener.OnAdShowFailed(string adId, string error)
    {
        Log.Warning("AdMob advert did not show: " + error);
        if (adId == AdUnitIdRewarded())
        {
            // Like a close without the reward: the caller hears false in the next frame.
            SetOnFinishRewardedAdvertData(true, false);
        }
        else if (adId == AdUnitIdInterstitial())
        {
            AdvertMute(false);
            LoadInterstitialAdvert();
        }
    }
}
