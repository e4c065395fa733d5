/*
 * Drives one advert network for rewarded and interstitial adverts on top of the AdvertController
 * base. Initialize starts the SDK once; its success callback sets up both kinds and requests their
 * first loads. The readiness checks start initialization on demand, and the SDK's open, reward and
 * close callbacks then handle muting, view times, the result and the next interstitial load.
 * Whether the network takes part depends on CurrentAdType, while the API-level restriction is a
 * separate check against the remote list.
 */
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>
/// The first advertising network. It is switched off on the device API levels the remote list
/// <c>AdmobAndroidRestrict</c> names. Two failed loads in a row reload at once; from the third on, each waits 3 s.
/// </summary>
public sealed class AdMobController : AdvertController
{
    public const int MAX_ADVERT_FAILED_LOAD = 3;
    /// <summary>
    /// Marks that no list has been evaluated yet, which forces the first check to run.
    /// </summary>
    public const string ADMOB_ANDROID_RESTRICT_STR_DEFAULT = "NOT_INITIALIZED";
    public const double RELOAD_DELAY_SECONDS = 3d;

    private bool _isInited;
    /// <summary>
    /// True between the call to Sdk.Initialize and its callback, so repeated readiness checks don't
    /// start a second initialization.
    /// </summary>
    private bool _isInitProcess;
    private bool _hasRewardedAd;
    private bool _hasInterstitialAd;
    /// <summary>
    /// The list that isAdmobRestrictedAndroidVersion was computed from; the two belong together.
    /// </summary>
    public string admobAndroidRestrictStr = ADMOB_ANDROID_RESTRICT_STR_DEFAULT;
    public bool isAdmobRestrictedAndroidVersion;

    public static AdMobController? Instance => CoreUtils.LookupSingleton<AdMobController>();

    public int FailedLoadCounterRewarded => FailedLoadsRewarded;

    public int FailedLoadCounterInterstitial => FailedLoadsInterstitial;

    protected override string NetworkName => "AdMob";

    protected override string RewardedAdId() => AdUnitIdRewarded();

    protected override string InterstitialAdId() => AdUnitIdInterstitial();

    // The first and second failure in a row reload at once; every later one waits.
    protected override int ImmediateReloads => MAX_ADVERT_FAILED_LOAD - 1;

    protected override double ReloadDelaySeconds => RELOAD_DELAY_SECONDS;

    /// <summary>
    /// Chosen anew on each call. Without a live CoreMono, IsDebugBuild is false and the release
    /// unit is returned.
    /// </summary>
    public static string AdUnitIdRewarded()
        => CoreUtils.IsDebugBuild ? GameSettings.Current.AdmobTestRewardedUnitId : GameSettings.Current.AdmobRewardedUnitId;

    public static string AdUnitIdInterstitial()
        => CoreUtils.IsDebugBuild ? GameSettings.Current.AdmobTestInterstitialUnitId : GameSettings.Current.AdmobInterstitialUnitId;

    protected override void OnCreate()
    {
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
                    // Entries are separated by '|' and must match exactly: a description
                    // containing "API-27" gives level "27", which is on "26|27" but not on
                    // "26|270".
                    isAdmobRestrictedAndroidVersion = restrict.Split('|').Contains(level, StringComparer.Ordinal);
                }

                // Stored only after the evaluation; if reading the remote list throws, the
                // previous answer is returned and the next call tries again.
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
    /// Switching to an advert type without this network makes this false but keeps _isInited, so
    /// switching back needs no second SDK start.
    /// </summary>
    public override bool IsInitialized() => IsEnabled() && _isInited;

    public override void Initialize()
    {
        if (_isInited || _isInitProcess || !IsEnabled())
        {
            return;
        }

        // Set before the SDK call so that a callback arriving during the call can still clear it.
        _isInitProcess = true;
        Sdk.Initialize(
            () =>
            {
                // Must come before the two Init calls, because their loads are conditional on
                // IsInitialized.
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

    /// <summary>
    /// Can be repeated: each call clears the request flag and asks for a load again, whereas
    /// InitInterstitialAdvert acts only once.
    /// </summary>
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
        => RequestLoad(IsInitialized() && _hasRewardedAd, ref _isRewardedAdvertRquested, AdUnitIdRewarded(), AdvertKind.Rewarded);

    public override void LoadInterstitialAdvert()
        => RequestLoad(IsInitialized() && _hasInterstitialAd, ref _isInterstitialAdvertRquested, AdUnitIdInterstitial(), AdvertKind.Interstitial);

    /// <summary>
    /// More than a query: a negative answer also requests a load, so polling it is what brings in
    /// the next rewarded advert.
    /// </summary>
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

        LoadRewardedAdvert();
        return false;
    }

    /// <summary>
    /// May start initialization but requests no load; interstitial loads are requested at setup and
    /// after each close.
    /// </summary>
    public override bool IsInterstitialAdvertReady()
    {
        if (!IsInitialized())
        {
            Initialize();
        }

        return IsEnabled() && _hasInterstitialAd && Sdk.IsLoaded(AdUnitIdInterstitial());
    }

    public override void DoShowRewardedAdvert() => Sdk.Show(AdUnitIdRewarded(), this);

    public override void DoShowInterstitialAdvert()
    {
        if (_hasInterstitialAd)
        {
            Sdk.Show(AdUnitIdInterstitial(), this);
        }
    }

    protected override void OnAdOpening(string adId)
    {
        if (adId == AdUnitIdInterstitial())
        {
            AdvertMute(true);
            AdvertServiceInterstitial.Instance?.SetLastViewDateTime();
        }
    }

    protected override void OnRewardEarned(string adId) => SetOnFinishRewardedAdvertData(false, true);

    /// <summary>
    /// The completed argument isn't consulted; a rewarded close passes on the result already
    /// stored, which OnRewardEarned sets to true.
    /// </summary>
    protected override void OnAdClosed(string adId, bool completed)
    {
        if (adId == AdUnitIdRewarded())
        {
            SetOnFinishRewardedAdvertData(true, onFinishRewardedAdvertData.Result);
            AdvertServiceRewarded.Instance?.SetLastViewDateTime();
        }
        else if (adId == AdUnitIdInterstitial())
        {
            AdvertMute(false);
            LoadInterstitialAdvert();
        }
    }
}
