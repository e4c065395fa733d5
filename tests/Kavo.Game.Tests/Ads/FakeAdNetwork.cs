using Kavo.Core.Ads;

namespace Kavo.Game.Tests.Ads;

/// <summary>An advertising SDK whose loads, readiness and shows the test decides and watches.</summary>
public sealed class FakeAdNetwork : IAdNetworkSdk
{
    private Action? _pendingInit;
    private Action<string, string>? _pendingInitFailure;

    /// <summary>Whether initialization completes at once (else the test calls <see cref="CompleteInit"/> or <see cref="FailInit"/>).</summary>
    public bool InitAtOnce { get; set; } = true;

    public int InitCalls { get; private set; }

    public List<string> LoadRequests { get; } = new();

    public HashSet<string> Loaded { get; } = new(StringComparer.Ordinal);

    public List<string> Shows { get; } = new();

    public IAdNetworkListener? Listener { get; private set; }

    public void Initialize(Action done, Action<string, string> failed)
    {
        InitCalls++;
        if (InitAtOnce)
        {
            done();
            return;
        }

        _pendingInit = done;
        _pendingInitFailure = failed;
    }

    public void CompleteInit() => _pendingInit!();

    public void FailInit() => _pendingInitFailure!("INTERNAL_ERROR", "test failure");

    public void Load(string adId, AdvertKind kind, IAdNetworkListener listener)
    {
        LoadRequests.Add(adId);
        Listener = listener;
    }

    public int LoadsOf(string adId) => LoadRequests.Count(id => id == adId);

    /// <summary>How often readiness was asked, per ad id.</summary>
    public Dictionary<string, int> Asked { get; } = new(StringComparer.Ordinal);

    public bool IsLoaded(string adId)
    {
        Asked[adId] = Asked.GetValueOrDefault(adId) + 1;
        return Loaded.Contains(adId);
    }

    public void Show(string adId, IAdNetworkListener listener)
    {
        Shows.Add(adId);
        Loaded.Remove(adId);
        Listener = listener;
    }

    public void FinishLoad(string adId)
    {
        Loaded.Add(adId);
        Listener!.OnAdLoaded(adId);
    }

    public void FailLoad(string adId) => Listener!.OnAdFailedToLoad(adId, "test: no fill");
}

/// <summary>The connectivity check as the test sets it.</summary>
public sealed class FakeConnectivity : IAdvertConnectivity
{
    public bool LastPingOk { get; set; } = true;

    public bool NeedToShowInterstitialAdvert { get; set; }
}

/// <summary>The advert analytics events, in order.</summary>
public sealed class RecordingAdvertAnalytics : IAdvertAnalytics
{
    public List<AdvertKind> Events { get; } = new();

    public void LogEventAdvert(AdvertKind advertType) => Events.Add(advertType);
}
