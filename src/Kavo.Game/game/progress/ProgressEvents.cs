namespace Kavo.Game;

/// <summary>
/// What the progress record tells the rest of the game. The record changes its own state and raises these; what
/// follows outside it (analytics, reports to the server) is the business of whoever subscribed, the game's
/// <see cref="ProgressReporting"/>. Coin changes go out through the record's own <see cref="GameData.OnChangeCoin"/>.
/// <para>
/// One per game, kept by <see cref="GameContext"/>: the nested records have no way up to their owner, and the live
/// record may be replaced while the subscribers stay. A subscriber may leave while an event is raised, as a
/// delegate is called as it stood when raised.
/// </para>
/// </summary>
public sealed class ProgressEvents
{
    /// <summary>A pack's furthest level moved up; raised before the runtime index takes the new level.</summary>
    public event Action<LevelPackData>? LevelReached;

    /// <summary>A pack was opened in a location (its crash counter is already reset); raised before the save.</summary>
    public event Action<LocationData, LevelPackData>? PackOpened;

    /// <summary>A crash on a location's furthest level was counted.</summary>
    public event Action<LocationData>? CrashCounted;

    /// <summary>A loaded record had to be repaired; the text lists what was wrong.</summary>
    public event Action<string>? Repaired;

    /// <summary>The events of the game running on this flow of work; null where none runs (tools).</summary>
    internal static ProgressEvents? OfCurrentGame => GameContext.CurrentOrNull?.ProgressEvents;

    internal void RaiseLevelReached(LevelPackData pack) => LevelReached?.Invoke(pack);

    internal void RaisePackOpened(LocationData location, LevelPackData pack) => PackOpened?.Invoke(location, pack);

    internal void RaiseCrashCounted(LocationData location) => CrashCounted?.Invoke(location);

    internal void RaiseRepaired(string message) => Repaired?.Invoke(message);
}
