using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// What the executable (or a test) hands the composition root: how the game reaches its server, the platform's
/// outside services and the store's review service. The engine, with its clock, preferences and folders, is the
/// host the root composes on.
/// </summary>
public sealed class GameWiring
{
    public GameWiring(Func<IServerTransport> serverTransport, PlatformServices platform, Func<EngineHost, IStoreReview> storeReview)
    {
        ServerTransport = serverTransport;
        Platform = platform;
        StoreReview = storeReview;
    }

    /// <summary>Makes the transport the server calls go over, on the first call.</summary>
    public Func<IServerTransport> ServerTransport { get; }

    /// <summary>The echo probe, notifier and page opener; empty services are simply not used.</summary>
    public PlatformServices Platform { get; }

    /// <summary>Makes the store's review service for the host, on the first review.</summary>
    public Func<EngineHost, IStoreReview> StoreReview { get; }

    /// <summary>
    /// This desktop: HTTPS to the configured server, the desktop's store review and no outside platform services
    /// yet (a run a person plays installs them, <see cref="PlatformServices.InstallDesktop"/>).
    /// </summary>
    public static GameWiring Desktop() => new(static () => new HttpsServerTransport(), new PlatformServices(), static host => new DesktopStoreReview(host));
}
