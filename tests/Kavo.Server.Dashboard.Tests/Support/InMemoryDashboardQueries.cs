/*
 * Stands in for the dashboard's storage by computing each answer with LINQ over lists of events
 * given at construction. The level catalogue splits the level events in two: LevelFunnelAsync
 * reports those it contains and OtherLevelNamesAsync sums up the rest, so within a range no level
 * event is counted in both. Within applies the asked days and Devices does the distinct counting
 * for both. Nothing is changed after construction, and the answers come back as completed tasks
 * without looking at the cancellation token.
 */
using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Tests.Support;

public enum LevelEventKind
{
    Start,
    Finish,
    Crash,
}

/// <summary>
/// Crashes is added up only for events of kind Crash. A Crash event left at the default 0 still
/// counts its device as crashed but adds nothing to the sum.
/// </summary>
public sealed record LevelEvent(string Device, string Location, int Pack, int Level, LevelEventKind Kind, DateOnly Day, int Crashes = 0);

public sealed record PlayTimeEvent(string Device, int Minutes, DateOnly Day);

/// <summary>
/// Answers the dashboard's queries from raw events the way the server's storage does: distinct devices per level
/// and kind, crashes added up, each player's highest minute, all within the asked days.
/// </summary>
public sealed class InMemoryDashboardQueries(IReadOnlyList<string> locationOrder, IReadOnlyList<LevelEvent> levelEvents, IReadOnlyList<PlayTimeEvent> playTimeEvents)
    : IDashboardQueries
{
    private static readonly LevelCatalogue Catalogue = LevelCatalogue.Game;

    /// <summary>
    /// A device that starts a level three times counts once, while its crashes are all added up.
    /// Levels without events in the range get no row.
    /// </summary>
    public Task<IReadOnlyList<LevelFunnelRow>> LevelFunnelAsync(DateRange range, CancellationToken cancellationToken)
    {
        IReadOnlyList<LevelFunnelRow> rows = levelEvents
            .Where(e => Within(range, e.Day) && Catalogue.Contains(e.Location, e.Pack, e.Level))
            .GroupBy(e => (e.Location, e.Pack, e.Level))
            .Select(level => new LevelFunnelRow(
                level.Key.Location,
                level.Key.Pack,
                level.Key.Level,
                Devices(level, LevelEventKind.Start),
                Devices(level, LevelEventKind.Finish),
                Devices(level, LevelEventKind.Crash),
                level.Where(e => e.Kind == LevelEventKind.Crash).Sum(e => e.Crashes)))
            .OrderBy(row => GameOrder(row.Location))
            .ThenBy(row => row.Location, StringComparer.Ordinal)
            .ThenBy(row => row.Pack)
            .ThenBy(row => row.Level)
            .ToList();
        return Task.FromResult(rows);
    }

    /// <summary>
    /// Devices are counted across all the unlisted levels together, so one device that starts two
    /// of them adds two names but only one start.
    /// </summary>
    public Task<OtherLevelNames> OtherLevelNamesAsync(DateRange range, CancellationToken cancellationToken)
    {
        var others = levelEvents.Where(e => Within(range, e.Day) && !Catalogue.Contains(e.Location, e.Pack, e.Level)).ToList();
        return Task.FromResult(new OtherLevelNames(
            others.Select(e => (e.Location, e.Pack, e.Level)).Distinct().Count(),
            Devices(others, LevelEventKind.Start),
            Devices(others, LevelEventKind.Finish),
            Devices(others, LevelEventKind.Crash),
            others.Where(e => e.Kind == LevelEventKind.Crash).Sum(e => e.Crashes)));
    }

    /// <summary>
    /// Reduces each device to its highest minute before counting. A device with events at 5 and 12
    /// minutes lands only in the 12 bucket, so the buckets add up to the number of devices.
    /// </summary>
    public Task<IReadOnlyList<PlayTimeBucket>> PlayTimeAsync(DateRange range, CancellationToken cancellationToken)
    {
        IReadOnlyList<PlayTimeBucket> buckets = playTimeEvents
            .Where(e => Within(range, e.Day))
            .GroupBy(e => e.Device)
            .Select(device => device.Max(e => e.Minutes))
            .GroupBy(minutes => minutes)
            .Select(minutes => new PlayTimeBucket(minutes.Key, minutes.Count()))
            .OrderBy(bucket => bucket.Minutes)
            .ToList();
        return Task.FromResult(buckets);
    }

    /// <summary>No error reports in the sample; the page's error section is tested from chosen groups.</summary>
    public Task<ErrorGroups> ErrorGroupsAsync(DateRange range, int most, CancellationToken cancellationToken) => Task.FromResult(ErrorGroups.None);

    /// <summary>
    /// Joins both kinds of event and removes repeats before grouping, so a device with a level
    /// event and play time on one day is one player. Days without players are absent rather than
    /// zero.
    /// </summary>
    public Task<IReadOnlyList<DayPlayers>> PlayersPerDayAsync(DateRange range, CancellationToken cancellationToken)
    {
        IReadOnlyList<DayPlayers> days = levelEvents.Select(e => (e.Device, e.Day)).Concat(playTimeEvents.Select(e => (e.Device, e.Day)))
            .Where(e => Within(range, e.Day)).Distinct().GroupBy(e => e.Day).OrderBy(d => d.Key).Select(d => new DayPlayers(d.Key, d.Count())).ToList();
        return Task.FromResult(days);
    }

    /// <summary>The sample has no game days, so no return rates.</summary>
    public Task<Returns> ReturnsAsync(DateRange range, CancellationToken cancellationToken) => Task.FromResult(Returns.None);

    public Task<FilterChoices> FilterChoicesAsync(int most, CancellationToken cancellationToken) => Task.FromResult(new FilterChoices(["1.0"], [""]));

    /// <summary>
    /// Locations missing from the given order go last, where they tie and are then sorted by name.
    /// </summary>
    private int GameOrder(string location)
    {
        var index = locationOrder.ToList().IndexOf(location);
        return index < 0 ? int.MaxValue : index;
    }

    private static int Devices(IEnumerable<LevelEvent> events, LevelEventKind kind)
        => events.Where(e => e.Kind == kind).Select(e => e.Device).Distinct().Count();

    /// <summary>
    /// Both ends are included, and a missing end leaves that side open.
    /// </summary>
    private static bool Within(DateRange range, DateOnly day)
        => (range.From is not { } from || day >= from) && (range.To is not { } to || day <= to);
}
