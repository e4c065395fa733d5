namespace Kavo.Server.Storage;

public sealed record DateRange(DateOnly? From, DateOnly? To);             // inclusive UTC days; null = open
public sealed record LevelFunnelRow(string Location, int Pack, int Level, int Started, int Finished, int Crashed, int Crashes);
// Started/Finished/Crashed: distinct devices with a start/finish/crash event for that level; Crashes: crashes the reports stand for
// Level events whose name is not a level of the game's catalogue, all together: how many names, and the same counts
public sealed record OtherLevelNames(int Names, int Started, int Finished, int Crashed, int Crashes)
{
    public static readonly OtherLevelNames None = new(0, 0, 0, 0, 0);
}
// Error reports of one code and message: how many, from how many devices, first and last received (UTC), and the
// app versions they came from (how many, the lowest and highest by text)
public sealed record ErrorGroup(int ErrorCode, string Message, int Reports, int Devices, DateTime FirstSeenUtc, DateTime LastSeenUtc, int AppVersions, string LowestAppVersion, string HighestAppVersion);
// The groups with most reports first, at most the number asked; Total: how many groups there are in all
public sealed record ErrorGroups(IReadOnlyList<ErrorGroup> Groups, int Total)
{
    public static readonly ErrorGroups None = new([], 0);
}
public sealed record PlayTimeBucket(int Minutes, int Players);           // players whose highest reported play-time minute is Minutes
public interface IDashboardQueries
{
    // Only levels of the catalogue; every other name is in OtherLevelNamesAsync
    Task<IReadOnlyList<LevelFunnelRow>> LevelFunnelAsync(DateRange range, CancellationToken cancellationToken);
    Task<OtherLevelNames> OtherLevelNamesAsync(DateRange range, CancellationToken cancellationToken);
    Task<IReadOnlyList<PlayTimeBucket>> PlayTimeAsync(DateRange range, CancellationToken cancellationToken);
    Task<ErrorGroups> ErrorGroupsAsync(DateRange range, int most, CancellationToken cancellationToken);
}
