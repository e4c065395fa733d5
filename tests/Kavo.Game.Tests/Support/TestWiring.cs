using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Support;

/// <summary>The game a test builds: the same composition root and the same wiring as the executable.</summary>
public static class TestWiring
{
    /// <summary>
    /// The desktop's wiring: its platform services stay empty (no outside probes, notifications or pages) and the
    /// server settings of a test name no server or one on loopback; a test swaps in fakes where it watches them.
    /// </summary>
    public static GameWiring Offline() => GameWiring.Desktop();

    /// <summary>Composes <paramref name="host"/>'s services as the executable does, with <see cref="Offline"/> wiring.</summary>
    public static EngineHost Composed(EngineHost host)
    {
        GameServices.Compose(host, Offline());
        return host;
    }
}
