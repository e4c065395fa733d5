/*
 * Checks how the game's services are reached and installed. On a bare engine host, every accessor
 * in the table must throw an error naming its service, and the game must refuse to install. On a
 * composed host, the same accessors must hand out a stable object. The last test composes a host
 * from wiring it builds itself and expects those very objects back.
 */
using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Flow;

public sealed class CompositionRootTests
{
    public static TheoryData<string, Func<object>> Accessors => new()
    {
        { nameof(PickUpTally), static () => PickUpTally.Instance },
        { nameof(TimeProvider), static () => TimeProvider.Instance },
        { nameof(ServerApi), static () => ServerApi.Instance },
        { nameof(RemoteConfigController), static () => RemoteConfigController.Instance },
        { nameof(AppReview), static () => AppReview.Instance },
        { nameof(PlatformServices), static () => PlatformServices.Current },
        { nameof(GameSoundBank), static () => GameSoundBank.For(EngineHost.Current) },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void An_accessor_names_its_service_when_the_wiring_is_missing_and_forwards_to_the_installed_one(string service, Func<object> accessor)
    {
        using (var bare = new EngineHost())
        using (bare.Enter())
        {
            var error = Assert.Throws<InvalidOperationException>(accessor);
            Assert.StartsWith("not installed: " + service, error.Message);
        }

        // Composed only after the bare host's block has closed, so the accessor that just threw
        // now resolves against this host. The scope is declared second and therefore left first,
        // before the host goes.
        using var composed = TestWiring.Composed(new EngineHost());
        using var scope = composed.Enter();
        Assert.Same(accessor(), accessor());
    }

    [Fact]
    public void The_game_is_installed_only_on_a_composed_host()
    {
        using var bare = new EngineHost();
        var error = Assert.Throws<InvalidOperationException>(() => GameBoot.Install(bare, new GameSettings(), null));
        Assert.StartsWith("not installed: the game's services", error.Message);
    }

    [Fact]
    public void The_wiring_passed_in_is_what_the_game_talks_to()
    {
        var platform = new PlatformServices();
        var transport = new RecordingServerTransport();
        using var host = new EngineHost();
        // The transport goes in through a factory and the platform as an object; both must come
        // back by reference, so an equal copy would fail.
        var context = GameServices.Compose(host, new GameWiring(() => transport, platform, static h => new DesktopStoreReview(h)));

        Assert.Same(platform, PlatformServices.For(host));
        Assert.Same(transport, context.Installed<IServerTransport>());
    }
}
