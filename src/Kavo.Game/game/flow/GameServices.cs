using Kavo.Core;
using Kavo.Core.Ads;
using Kavo.Core.Server;
using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The composition root: the one place that says how each plain service of a game is made, from the engine and
/// what the executable passes in (<see cref="GameWiring"/>). The <c>Instance</c> accessors forward here through
/// <see cref="GameContext.Installed{T}"/>, and name the service when the wiring is missing.
/// <para>
/// Services are provided in this order, each from the ones above it, and made on their first use (so start-up
/// builds only what it touches): the clock; the platform services; the server transport, then the server API
/// on it; the remote settings; the analytics (the game's own, the engine's, the adverts'); the advert
/// connectivity; the store review; the texts, the sound levels and the accessibility choices; the sound bank; the play counters (pick-ups, hazard hits).
/// </para>
/// <para>A new service is added here, as one line in that order, with an accessor that forwards to it.</para>
/// </summary>
public static class GameServices
{
    public static GameContext Compose(EngineHost host, GameWiring wiring)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(wiring);
        var context = GameContext.For(host);
        context.Provide(static () => new TimeProvider());
        context.Provide(() => wiring.Platform);
        context.Provide(wiring.ServerTransport);
        context.Provide(() => new ServerApi(host, context.Installed<IServerTransport>()));
        context.Provide(static () => new RemoteConfigController());
        context.Provide(static () => new KavoAnalytics());
        context.Provide(static () => new EngineAnalyticsController());
        context.Provide<IAdvertAnalytics>(static () => new EngineAdvertAnalytics());
        context.Provide<IAdvertConnectivity>(static () => new ReachabilityConnectivity());
        context.Provide<AppReview>(() => new AppReviewDesktop(wiring.StoreReview(host)));
        context.Provide(() => new LocalizationProvider(host));
        context.Provide(() => new SoundLevels(host));
        context.Provide(() => new AccessibilitySettings(host));
        context.Provide(static () => new GameSoundBank());
        context.Provide(static () => new PickUpTally());
        context.Provide(static () => new HazardHits());
        context.IsComposed = true;
        return context;
    }
}
