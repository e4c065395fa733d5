using Kavo.Engine;

namespace Kavo.Core.Ads;

/// <summary>
/// One advertising network: initializes its SDK, keeps one interstitial and one rewarded advert loaded, shows
/// them, mutes the game around them and hands a rewarded advert's outcome to the caller in the frame after the
/// advert ended, never from inside an SDK callback. The SDK callbacks both networks answer alike (loaded, failed
/// to load, failed to show) are handled here; each network answers opening, reward and close its own way.
/// </summary>
public abstract class AdvertController : Component, IAdNetworkListener
{
    /// <summary>Which networks serve adverts, main first.</summary>
    public enum AdType
    {
        None = 0,
        EngineAds = 1,
        Admob = 2,
        EngineAds_Admob = 3,
        Admob_EngineAds = 4,
    }

    /// <summary>A rewarded advert's outcome waiting for hand-over.</summary>
    public readonly record struct OnFinishRewardedAdvertData(bool TriggerEvent, bool Result);

    protected bool _isRewardedAdvertRquested;
    protected bool _isInterstitialAdvertRquested;
    protected Action<bool>? _rewartAction;
    protected OnFinishRewardedAdvertData onFinishRewardedAdvertData;

    /// <summary>The SDK this controller drives; the desktop network unless a test put another in place.</summary>
    public IAdNetworkSdk? sdk;

    public Kavo.Core.Timer? timerRewarded;
    public Kavo.Core.Timer? timerInterstitial;

    private int _failedLoadsRewarded;
    private int _failedLoadsInterstitial;

    public AdType CurrentAdType => IsRestricted() ? AdType.EngineAds : (AdType)RemoteConfigController.Instance.AdvertType;

    public static AdType DefaultAdType() => AdType.EngineAds;

    public OnFinishRewardedAdvertData RewardedOutcome => onFinishRewardedAdvertData;

    public void SetOnFinishRewardedAdvertData(bool triggerEvent, bool result) => onFinishRewardedAdvertData = new OnFinishRewardedAdvertData(triggerEvent, result);

    public bool IsWaitingForReward() => onFinishRewardedAdvertData.Result;

    public virtual bool IsRestricted() => false;

    public abstract bool IsRewaededAdvertReady();

    public abstract bool IsInterstitialAdvertReady();

    public abstract bool IsEnabled();

    public abstract bool IsInitialized();

    public abstract void DoShowRewardedAdvert();

    public abstract void DoShowInterstitialAdvert();

    public abstract void LoadRewardedAdvert();

    public abstract void LoadInterstitialAdvert();

    public abstract void Initialize();

    /// <summary>The network's name in log lines.</summary>
    protected abstract string NetworkName { get; }

    /// <summary>The id the SDK gives the rewarded advert (unit or placement).</summary>
    protected abstract string RewardedAdId();

    /// <summary>The id the SDK gives the interstitial advert (unit or placement).</summary>
    protected abstract string InterstitialAdId();

    /// <summary>How many failed loads in a row reload at once before each further one waits.</summary>
    protected abstract int ImmediateReloads { get; }

    /// <summary>How long a reload waits once the immediate ones are spent.</summary>
    protected abstract double ReloadDelaySeconds { get; }

    /// <summary>Failed rewarded loads in a row.</summary>
    protected int FailedLoadsRewarded => _failedLoadsRewarded;

    /// <summary>Failed interstitial loads in a row.</summary>
    protected int FailedLoadsInterstitial => _failedLoadsInterstitial;

    /// <summary>Asks the SDK for an advert once: an unready network starts instead, a pending request is not repeated.</summary>
    protected void RequestLoad(bool ready, ref bool requested, string adId, AdvertKind kind)
    {
        if (!ready)
        {
            Initialize();
            return;
        }

        if (requested)
        {
            return;
        }

        requested = true;
        Sdk.Load(adId, kind, this);
    }

    void IAdNetworkListener.OnAdLoaded(string adId)
    {
        if (adId == RewardedAdId())
        {
            _failedLoadsRewarded = 0;
            _isRewardedAdvertRquested = false;
        }
        else if (adId == InterstitialAdId())
        {
            _failedLoadsInterstitial = 0;
            _isInterstitialAdvertRquested = false;
        }
    }

    void IAdNetworkListener.OnAdFailedToLoad(string adId, string error)
    {
        Log.Warning(NetworkName + " advert did not load: " + error);
        if (adId == RewardedAdId())
        {
            _isRewardedAdvertRquested = false;
            _failedLoadsRewarded++;
            timerRewarded = ReloadAfterFailure(_failedLoadsRewarded, ImmediateReloads, ReloadDelaySeconds, timerRewarded, LoadRewardedAdvert);
        }
        else if (adId == InterstitialAdId())
        {
            _isInterstitialAdvertRquested = false;
            _failedLoadsInterstitial++;
            timerInterstitial = ReloadAfterFailure(_failedLoadsInterstitial, ImmediateReloads, ReloadDelaySeconds, timerInterstitial, LoadInterstitialAdvert);
        }
    }

    void IAdNetworkListener.OnAdOpening(string adId) => OnAdOpening(adId);

    void IAdNetworkListener.OnRewardEarned(string adId) => OnRewardEarned(adId);

    void IAdNetworkListener.OnAdClosed(string adId, bool completed) => OnAdClosed(adId, completed);

    void IAdNetworkListener.OnAdShowFailed(string adId, string error)
    {
        Log.Warning(NetworkName + " advert did not show: " + error);
        if (adId == RewardedAdId())
        {
            // Like a close without the reward: the caller hears false in the next frame.
            SetOnFinishRewardedAdvertData(true, false);
        }
        else if (adId == InterstitialAdId())
        {
            // Give the sound back and load the next one, rather than leaving the game silent and empty-handed.
            AdvertMute(false);
            LoadInterstitialAdvert();
        }
    }

    /// <summary>The advert covers the game.</summary>
    protected abstract void OnAdOpening(string adId);

    /// <summary>A rewarded advert was watched long enough to earn its reward.</summary>
    protected abstract void OnRewardEarned(string adId);

    /// <summary>The advert closed; <paramref name="completed"/> when it ran to its end.</summary>
    protected abstract void OnAdClosed(string adId, bool completed);

    /// <summary>Shows a rewarded advert with the game muted around it; false (and the callback told so) when none is ready.</summary>
    public virtual bool ShowRewardedAdvert(Action<bool> rewardAction) => MutedShow(rewardAction);

    private bool ShowRewardedAdvertCore(Action<bool> rewardAction)
    {
        if (!IsRewaededAdvertReady())
        {
            rewardAction(false);
            return false;
        }

        _rewartAction = rewardAction;
        _isRewardedAdvertRquested = false;
        DoShowRewardedAdvert();
        return true;
    }

    /// <summary>Mutes, then shows; a refused show gives the sound back at once rather than leaving the game silent.</summary>
    protected bool MutedShow(Action<bool> rewardAction)
    {
        AdvertMute(true);
        if (ShowRewardedAdvertCore(rewardAction))
        {
            return true;
        }

        AdvertMute(false);
        return false;
    }

    public virtual bool ShowInterstitialAdvert()
    {
        if (!IsInterstitialAdvertReady())
        {
            return false;
        }

        _isInterstitialAdvertRquested = false;
        DoShowInterstitialAdvert();
        return true;
    }

    public virtual void OnFinishRewardAdvert()
    {
        try
        {
            if (_rewartAction is { } action)
            {
                // Dropped before the call, so a callback that shows the next advert keeps its own action.
                _rewartAction = null;
                action(onFinishRewardedAdvertData.Result);
                _isRewardedAdvertRquested = false;
                LoadRewardedAdvert();
            }
        }
        catch (Exception e)
        {
            Log.Error("Rewarded advert hand-over failed: " + e.Message);
        }

        onFinishRewardedAdvertData = new OnFinishRewardedAdvertData(false, false);

        // The game was muted when the rewarded advert was asked for.
        AdvertMute(false);
    }

    protected override void OnCreate() => Initialize();

    /// <summary>Hands over a rewarded outcome once an advert has ended.</summary>
    protected override void OnUpdate()
    {
        if (onFinishRewardedAdvertData.TriggerEvent)
        {
            OnFinishRewardAdvert();
        }
    }

    /// <summary>
    /// After a failed load: the first <paramref name="immediateReloads"/> failures in a row reload at once, every
    /// later one waits <paramref name="delaySeconds"/> (replacing a wait already pending).
    /// </summary>
    protected static Kavo.Core.Timer? ReloadAfterFailure(int failures, int immediateReloads, double delaySeconds, Kavo.Core.Timer? pending, Action load)
    {
        if (failures <= immediateReloads)
        {
            load();
            return pending;
        }

        pending?.Dispose();
        return TimerController.Timer(TimeSpan.FromSeconds(delaySeconds)).Subscribe(load);
    }

    /// <summary>Mutes or restores the game's music and effects around an advert.</summary>
    protected static void AdvertMute(bool mute) => SoundController.Instance?.AdvertMute(mute);

    /// <summary>The network's SDK, or an error naming what is missing.</summary>
    protected IAdNetworkSdk Sdk => sdk ?? throw new InvalidOperationException($"{GetType().Name} has no advertising SDK; give it one when it is built.");
}
