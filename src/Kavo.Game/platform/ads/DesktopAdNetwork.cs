using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>
/// An advertising network simulated on the desktop: it initializes and loads after <c>advertLoadSeconds</c>
/// (game time), finds an advert with the chance <c>advertFillRate</c>, fails an initialization, a load or a show
/// with the chance <c>advertFailureRate</c> (drawn from a stream of the engine's seeded random numbers), and shows a loaded
/// advert in the window's advert overlay. Every path of the controllers can so be seen by setting the numbers.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetworkSdk
{
    private readonly RandomSource _random;
    private readonly Dictionary<string, bool> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdvertKind> _kinds = new(StringComparer.Ordinal);

    public DesktopAdNetwork(EngineHost host, AdvertLook look)
    {
        // A stream of its own from the engine's seed, so the adverts' draws shift no other user's numbers.
        _random = new RandomSource(host.Random.StreamSeed("adverts/" + look.Name));
        Look = look;
    }

    /// <summary>How this network's adverts look in the overlay.</summary>
    public AdvertLook Look { get; }

    private static GameSettings Settings => GameSettings.Current;

    private TimeSpan Delay => TimeSpan.FromSeconds(Settings.AdvertLoadSeconds);

    private bool Fails() => _random.NextFloat() < Settings.AdvertFailureRate;

    public void Initialize(Action done, Action<string, string> failed)
    {
        After(Delay, () =>
        {
            if (Fails())
            {
                failed("INTERNAL_ERROR", $"{Look.Name} could not start (a simulated failure; lower advertFailureRate in settings.json to see fewer)");
                return;
            }

            done();
        });
    }

    public void Load(string adId, AdvertKind kind, IAdNetworkListener listener)
    {
        _kinds[adId] = kind;
        if (!_loading.Add(adId))
        {
            return;
        }

        After(Delay, () =>
        {
            _loading.Remove(adId);
            if (Fails())
            {
                listener.OnAdFailedToLoad(adId, $"{Look.Name}: network error while loading \"{adId}\" (simulated, advertFailureRate)");
                return;
            }

            if (_random.NextFloat() >= Settings.AdvertFillRate)
            {
                listener.OnAdFailedToLoad(adId, $"{Look.Name}: no advert to fill \"{adId}\" (simulated, advertFillRate)");
                return;
            }

            _loaded[adId] = true;
            listener.OnAdLoaded(adId);
        });
    }

    public bool IsLoaded(string adId) => _loaded.TryGetValue(adId, out var loaded) && loaded;

    public void Show(string adId, IAdNetworkListener listener)
    {
        if (!IsLoaded(adId))
        {
            listener.OnAdShowFailed(adId, $"{Look.Name}: no advert is loaded for \"{adId}\"; load one first");
            return;
        }

        // A shown advert is used up; the controller loads the next.
        _loaded[adId] = false;
        var overlay = AdvertOverlay.Instance;
        if (overlay is null || Fails())
        {
            listener.OnAdShowFailed(adId, overlay is null
                ? $"{Look.Name}: the game window has no advert overlay to show \"{adId}\" in"
                : $"{Look.Name}: the advert \"{adId}\" could not start (simulated, advertFailureRate)");
            return;
        }

        var rewarded = _kinds.TryGetValue(adId, out var kind) && kind == AdvertKind.Rewarded;
        overlay.Play(new AdvertOverlay.Request(
            Look,
            rewarded,
            (float)Settings.AdvertShowSeconds,
            () => listener.OnAdOpening(adId),
            () => listener.OnRewardEarned(adId),
            completed => listener.OnAdClosed(adId, completed)));
    }

    // Game-time timers: an advert covers a paused game too little to matter, and tests step them frame by frame.
    private static void After(TimeSpan delay, Action action) => TimerController.Timer(delay).Subscribe(action);
}

/// <summary>A network's name and colour as its adverts show them.</summary>
public sealed record AdvertLook(string Name, Color Accent, string PictureSprite);
