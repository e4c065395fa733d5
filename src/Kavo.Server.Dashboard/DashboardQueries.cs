namespace Kavo.Server.Storage;

// Inclusive UTC days (null = open), and the one app version and platform asked (null = all)
public sealed record DateRange(DateOnly? From, DateOnly? To, string? AppVersion = null, string? Platform = null);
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
public sealed record DayPlayers(DateOnly Day, int Players);              // devices that sent anything on that UTC day
// Players whose game day 0 came in the range, and how many of them also sent on game day 1 and on game day 7
public sealed record Returns(int NewPlayers, int Day1, int Day7)
{
    public static readonly Returns None = new(0, 0, 0);
}
// The app versions and platforms there are to filter by, most players first (at most the number asked of each)
public sealed record FilterChoices(IReadOnlyList<string> AppVersions, IReadOnlyList<string> Platforms)
{
    public static readonly FilterChoices None = new([], []);
}
public interface IDashboardQueries
{
    // Only levels of the catalogue; every other name is in OtherLevelNamesAsync
    Task<IReadOnlyList<LevelFunnelRow>> LevelFunnelAsync(DateRange range, CancellationToken cancellationToken);
    Task<OtherLevelNames> OtherLevelNamesAsync(DateRange range, CancellationToken cancellationToken);
    Task<IReadOnlyList<PlayTimeBucket>> PlayTimeAsync(DateRange range, CancellationToken cancellationToken);
    Task<ErrorGroups> ErrorGroupsAsync(DateRange range, int most, CancellationToken cancellationToken);
    Task<IReadOnlyList<DayPlayers>> PlayersPerDayAsync(DateRange range, CancellationToken cancellationToken);
    Task<Returns> ReturnsAsync(DateRange range, CancellationToken cancellationToken);
    Task<FilterChoices> FilterChoicesAsync(int most, CancellationToken cancellationToken);
}
