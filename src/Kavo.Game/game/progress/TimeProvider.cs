using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The UTC clock of the game, read from the engine's injectable clock.</summary>
public sealed class TimeProvider
{
    /// <summary>The clock of the current game; with no engine running (tools) a clock of the system.</summary>
    public static TimeProvider Instance => GameContext.CurrentOrNull?.Service(static () => new TimeProvider()) ?? new TimeProvider();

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
