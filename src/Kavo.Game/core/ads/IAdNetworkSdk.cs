namespace Kavo.Core.Ads;

/// <summary>The two kinds of advert a network serves.</summary>
public enum AdvertKind
{
    Interstitial = 0,
    Rewarded = 1,
}

/// <summary>
/// What the network controllers need of an advertising SDK: initialization with a completion callback, loading an
/// advert for an ad id (an ad unit or placement), asking whether it is loaded, and showing it. Outcomes arrive at
/// the listener, on the main thread, possibly in a later frame.
/// </summary>
public interface IAdNetworkSdk
{
    /// <summary>Starts the SDK; exactly one of the callbacks follows (the failure with an error name and message).</summary>
    void Initialize(Action done, Action<string, string> failed);

    /// <summary>Starts loading one advert of <paramref name="kind"/> for <paramref name="adId"/>.</summary>
    void Load(string adId, AdvertKind kind, IAdNetworkListener listener);

    /// <summary>Whether an advert for <paramref name="adId"/> is loaded and can be shown.</summary>
    bool IsLoaded(string adId);

    /// <summary>Shows the loaded advert of <paramref name="adId"/>; a show that cannot start reports a failure.</summary>
    void Show(string adId, IAdNetworkListener listener);
}

/// <summary>The SDK's events about one ad id.</summary>
public interface IAdNetworkListener
{
    void OnAdLoaded(string adId);

    void OnAdFailedToLoad(string adId, string error);

    /// <summary>The advert covers the game.</summary>
    void OnAdOpening(string adId);

    /// <summary>A rewarded advert was watched long enough to earn its reward (before it closes).</summary>
    void OnRewardEarned(string adId);

    /// <summary>The advert closed; <paramref name="completed"/> when it ran to its end.</summary>
    void OnAdClosed(string adId, bool completed);

    void OnAdShowFailed(string adId, string error);
}
