using Kavo.Server.Dashboard;

namespace Kavo.Server.Ingestion;

/// <summary>
/// Keeps at most <see cref="NamesPerDay"/> distinct level names a UTC day that are no level of the game's catalogue.
/// Anyone can post an event, so beyond that a new invented name is stored as "Unknown" (the event itself still
/// counts): the table cannot be filled with junk names. Counted per process; a restart starts the day's count again.
/// </summary>
public sealed class OtherLevelNameLimit(LevelCatalogue catalogue)
{
    public const int NamesPerDay = 100;

    /// <summary>The name the game itself sends for a level it cannot name, and what names over the limit become.</summary>
    public const string Unknown = "Unknown";

    private readonly Lock _lock = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    private DateOnly _day;

    public LevelEvent Admit(LevelEvent level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.Level == Unknown || catalogue.Contains(level.Location, level.Pack, level.LevelNumber))
        {
            return level;
        }

        var day = DateOnly.FromDateTime(level.ReceivedUtc);
        lock (_lock)
        {
            if (day != _day)
            {
                _day = day;
                _names.Clear();
            }

            if (_names.Contains(level.Level) || (_names.Count < NamesPerDay && _names.Add(level.Level)))
            {
                return level;
            }
        }

        return level with { Level = Unknown, Location = null, Pack = null, LevelNumber = null };
    }
}
