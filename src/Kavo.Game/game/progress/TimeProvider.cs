using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The UTC clock of the game, read from the engine's injectable clock.</summary>
public sealed class TimeProvider
{
    private static readonly TimeProvider Standalone = new();

    /// <summary>
    /// The clock of the current game, as the composition root installed it. With no engine at all (the
    /// command-line tools that read a save) there is no game to wire, and the system's clock is the one there is.
    /// </summary>
    public static TimeProvider Instance => GameContext.CurrentOrNull is { } game ? game.Installed<TimeProvider>() : Standalone;

    public DateTime GetUtcTime()
    {
        var now = EngineHost.HasCurrent ? EngineHost.Current.Clock.UtcNow : new SystemClock().UtcNow;
        return now.Kind switch
        {
            DateTimeKind.Utc => now,
            DateTimeKind.Local => now.ToUniversalTime(),
            _ => DateTime.SpecifyKind(now, DateTimeKind.Utc),
        };
    }
}
