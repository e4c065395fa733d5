using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>
/// What the interstitial and the rewarded service share: the network choice, the 30 s between two adverts of a
/// kind, and the wait of up to 5 s for the main network before the fallback network's advert is taken.
/// </summary>
public abstract class AdvertService : Kavo.Engine.Component
{
    public const double MediationDelay = 5d;
    public const double AdvertIntervalDelay = 30d;

    /// <summary>When the main network was first found not ready during the current wait; the minimum date means unset.</summary>
    protected DateTime _mainAdLastRequest = DateTime.MinValue;

    /// <summary>The networks' choice when both agree, else the engine maker's network alone (so a restricted AdMob means that).</summary>
    public AdvertController.AdType CurrentAdType
    {
        get
        {
            var admob = AdMobController.Instance?.CurrentAdType ?? AdvertController.DefaultAdType();
            var engine = EngineAdsController.Instance?.CurrentAdType ?? AdvertController.DefaultAdType();
            return admob == engine ? admob : AdvertController.AdType.EngineAds;
        }
    }

    protected abstract AdvertKind Kind { get; }

    /// <summary>The stored time of this kind's last advert.</summary>
    protected abstract DateTime LastViewDateTime { get; set; }

    protected static DateTime UtcNow => Kavo.Game.TimeProvider.Instance.GetUtcTime();

    /// <summary>Whole seconds since this kind's last advert, halves to even; negative when the clock was set back.</summary>
    public double LastViewCountSec()
    {
        var seconds = (float)(UtcNow - LastViewDateTime).TotalSeconds;
        return Math.Round(seconds, MidpointRounding.ToEven);
    }

    /// <summary>True when the interval is open (30 s passed, or the clock was set back); else the seconds still to wait.</summary>
    public bool CheckIntervalDelay(out double counter)
    {
        var seconds = LastViewCountSec();
        if (seconds >= AdvertIntervalDelay || seconds < 0d)
        {
            counter = 0d;
            return true;
        }

        counter = AdvertIntervalDelay - seconds;
        return false;
    }

    public void SetLastViewDateTime() => LastViewDateTime = UtcNow;

    /// <summary>Whether an advert of this kind can be shown now, waiting up to 5 s for the main network.</summary>
    public bool AdvertIsReady(bool skipShowDelay)
    {
        if (!skipShowDelay && !CheckIntervalDelay(out _))
        {
            return false;
        }

        var admob = AdMobController.Instance;
        var engine = EngineAdsController.Instance;
        switch (CurrentAdType)
        {
            case AdvertController.AdType.EngineAds:
                return engine is not null && IsReady(engine);
            case AdvertController.AdType.Admob:
                return admob is not null && IsReady(admob);
            case AdvertController.AdType.EngineAds_Admob:
                return MainOrFallback(engine, admob);
            case AdvertController.AdType.Admob_EngineAds:
                return MainOrFallback(admob, engine);
            default:
                return false;
        }
    }

    private bool MainOrFallback(AdvertController? main, AdvertController? fallback)
    {
        // Both are asked every time, so both keep loading.
        var mainReady = main is not null && IsReady(main);
        var fallbackReady = fallback is not null && IsReady(fallback);
        if (mainReady)
        {
            _mainAdLastRequest = DateTime.MinValue;
            return true;
        }

        var now = UtcNow;
        if (_mainAdLastRequest == DateTime.MinValue)
        {
            _mainAdLastRequest = now;
        }

        return (now - _mainAdLastRequest).TotalSeconds > MediationDelay && fallbackReady;
    }

    private bool IsReady(AdvertController network)
        => Kind == AdvertKind.Rewarded ? network.IsRewaededAdvertReady() : network.IsInterstitialAdvertReady();

    /// <summary>
    /// Shows on the networks of the current type, the fallback only when the main one refuses, and reports the
    /// attempt to analytics whatever the networks answered.
    /// </summary>
    protected bool ShowOnNetworks(Func<AdvertController, bool> show)
    {
        _mainAdLastRequest = DateTime.MinValue;
        var admob = AdMobController.Instance;
        var engine = EngineAdsController.Instance;
        var shown = CurrentAdType switch
        {
            AdvertController.AdType.EngineAds => Show(engine, show),
            AdvertController.AdType.Admob => Show(admob, show),
            AdvertController.AdType.EngineAds_Admob => Show(engine, show) || Show(admob, show),
            AdvertController.AdType.Admob_EngineAds => Show(admob, show) || Show(engine, show),
            _ => false,
        };
        AdvertAnalytics.Current.LogEventAdvert(Kind);
        return shown;
    }

    private static bool Show(AdvertController? network, Func<AdvertController, bool> show) => network is not null && show(network);

    /// <summary>Online if the main network is initialized, else the fallback initialized and online.</summary>
    public bool AdvertIsAvailable()
    {
        var admob = AdMobController.Instance?.IsInitialized() ?? false;
        var engine = EngineAdsController.Instance?.IsInitialized() ?? false;
        var online = CoreUtils.HasInternet;
        return CurrentAdType switch
        {
            AdvertController.AdType.EngineAds_Admob => engine ? online : admob && online,
            AdvertController.AdType.Admob => admob && online,
            AdvertController.AdType.Admob_EngineAds => admob ? online : engine && online,
            AdvertController.AdType.EngineAds => engine && online,
            _ => false,
        };
    }

    protected static AdvertData Record => GameData.Instance.advertData ??= new AdvertData();
}
