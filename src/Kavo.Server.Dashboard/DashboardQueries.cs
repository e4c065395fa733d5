namespace Kavo.Server.Storage;

public sealed record DateRange(DateOnly? From, DateOnly? To);             // inclusive UTC days; null = open
public sealed record LevelFunnelRow(string Location, int Pack, int Level, int Started, int Finished, int Crashed, int Crashes);
// Started/Finished/Crashed: distinct devices with a start/finish/crash event for that level; Crashes: crashes the reports stand for
// Level events whose name is not a level of the game's catalogue, all together: how many names, and the same counts
public sealed record OtherLevelNames(int Names, int Started, int Finished, int Crashed, int Crashes)
{
    public static readonly OtherLevelNames None = new(0, 0, 0, 0, 0);
}
public sealed record PlayTimeBucket(int Minutes, int Players);           // players whose highest reported play-time minute is Minutes
public interface IDashboardQueries
{
    // Only levels of the catalogue; every other name is in OtherLevelNamesAsync
    Task<IReadOnlyList<LevelFunnelRow>> LevelFunnelAsync(DateRange range, CancellationToken cancellationToken);
    Task<OtherLevelNames> OtherLevelNamesAsync(DateRange range, CancellationToken cancellationToken);
    Task<IReadOnlyList<PlayTimeBucket>> PlayTimeAsync(DateRange range, CancellationToken cancellationToken);
}
