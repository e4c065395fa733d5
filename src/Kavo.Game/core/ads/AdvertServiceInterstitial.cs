using System.Collections;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>
/// The game's entry for interstitial adverts (after crashes, restarts and stage results). A request waits for an
/// answered ping, then keeps trying every 0.3 s behind the advert wait notice until an advert is shown.
/// </summary>
public sealed class AdvertServiceInterstitial : AdvertService, IInterstitialAdverts
{
    public const float RETRY_SECONDS = 0.3f;

    public static AdvertServiceInterstitial? Instance => CoreUtils.LookupSingleton<AdvertServiceInterstitial>();

    protected override AdvertKind Kind => AdvertKind.Interstitial;

    protected override DateTime LastViewDateTime
    {
        get => Record.LastViewDateTimeInterstitial;
        set => Record.LastViewDateTimeInterstitial = value;
    }

    protected override void OnCreate()
    {
        CoreUtils.ClaimSingleton(this);
        PlayViews.Interstitials = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(PlayViews.Interstitials, this))
        {
            PlayViews.Interstitials = null;
        }
    }

    /// <summary>Shows an interstitial now if one is ready; the attempt is reported whatever the show answered.</summary>
    public bool ShowInterstitialAdvert(bool skipShowDelay)
    {
        if (!AdvertIsReady(skipShowDelay))
        {
            return false;
        }

        return ShowOnNetworks(static network => network.ShowInterstitialAdvert());
    }

    public void TestInterstitialAdvert() => ShowInterstitialAdvert(true);

    /// <summary>
    /// Runs an interstitial when the interval allows; without an answered ping it waits for the next one, and only
    /// then may the no-connection notice lock play.
    /// </summary>
    public void RunInterstitialAdvert(bool skipDelay)
    {
        if (!skipDelay && !CheckIntervalDelay(out _))
        {
            return;
        }

        var connectivity = AdvertConnectivity.Current;
        if (connectivity.LastPingOk)
        {
            StartRoutine(ShowRoutine(skipDelay));
            return;
        }

        // The advert is due and cannot be shown for want of a connection: the notice may stand over play now
        // (it offers to play on after a while), and the advert waits for the next answered ping.
        connectivity.NeedToShowInterstitialAdvert = true;
        if (UINetworkController.Instance is { } notice)
        {
            notice.CanLock = true;
        }
    }

    // No attempt limit: the wait notice closes itself after 30 s, but the tries go on until an advert shows.
    private IEnumerator ShowRoutine(bool skipDelay)
    {
        var openedNotice = false;
        while (true)
        {
            var shown = ShowInterstitialAdvert(skipDelay);
            if (shown && openedNotice)
            {
                UIAdPreloaderController.Instance?.Close();

                // Closing the notice gave the music back while the advert plays.
                SoundController.Instance?.AdvertMute(true);
            }
            else if (!shown && !openedNotice && UIAdPreloaderController.Instance is { } preloader)
            {
                preloader.Open();
                openedNotice = true;
            }

            yield return new WaitSeconds(RETRY_SECONDS);
            if (shown)
            {
                yield break;
            }
        }
    }
}
