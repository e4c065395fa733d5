using Kavo.Core.Server;

namespace Kavo.Server.Tests.Support;

/// <summary>
/// A few players' play on two days, small enough to count by hand, posted to the real server as the game posts it
/// (the game's own form fields, an idempotency key each) while the server's clock stands on the day of each event.
/// </summary>
public static class SeededPlay
{
    public static readonly DateOnly FirstDay = new(2026, 12, 1);
    public static readonly DateOnly SecondDay = new(2026, 12, 8);

    public const string Start = "0";
    public const string Finish = "1";
    public const string Crash = "2";

    /// <summary>Level events: day, device, level, event type, the crash counter a crash report carries.</summary>
    private static readonly (DateOnly Day, string Device, string Level, string Type, int Crashes)[] Levels =
    [
        (FirstDay, "d1", "GrandCanyon_0_0", Start, 0), (FirstDay, "d1", "GrandCanyon_0_0", Finish, 0),
        (FirstDay, "d1", "GrandCanyon_0_1", Start, 0), (FirstDay, "d1", "GrandCanyon_0_1", Crash, 5),
        (FirstDay, "d1", "GrandCanyon_0_1", Crash, 10), (FirstDay, "d1", "GrandCanyon_0_1", Finish, 0),
        (FirstDay, "d2", "GrandCanyon_0_0", Start, 0), (FirstDay, "d2", "GrandCanyon_0_0", Crash, 5),
        (FirstDay, "d2", "GrandCanyon_0_0", Finish, 0), (FirstDay, "d2", "GrandCanyon_0_1", Start, 0),
        (FirstDay, "d3", "GrandCanyon_0_0", Start, 0),
        (SecondDay, "d4", "GrandCanyon_0_0", Start, 0), (SecondDay, "d4", "GrandCanyon_0_0", Finish, 0),
        (SecondDay, "d4", "PolarNight_0_0", Start, 0), (SecondDay, "d4", "PolarNight_0_0", Crash, 5),
        (SecondDay, "d1", "GrandCanyon_0_2", Start, 0), (SecondDay, "d1", "GrandCanyon_0_2", Finish, 0),
        // A crash the game could not place: stored, but no row of the funnel.
        (SecondDay, "d4", "Unknown", Crash, 5),
    ];

    /// <summary>Play-time events: day, device, the whole minute reported.</summary>
    private static readonly (DateOnly Day, string Device, int Minutes)[] PlayTime =
    [
        (FirstDay, "d1", 1), (FirstDay, "d1", 2), (FirstDay, "d1", 3), (FirstDay, "d2", 1), (FirstDay, "d2", 2), (FirstDay, "d3", 1),
        (SecondDay, "d4", 59), (SecondDay, "d4", 60), (SecondDay, "d1", 4), (SecondDay, "d1", 5),
    ];

    /// <summary>Posts every event at noon of its day (UTC) and leaves the clock at <paramref name="after"/>.</summary>
    public static async Task PostAsync(ServerUnderTest server, FixedTime clock, DateTimeOffset after)
    {
        foreach (var (day, device, level, type, crashes) in Levels)
        {
            clock.Now = Noon(day);
            var form = ServerForms.Level(new KavoAnalyticsLevelsEventData
            {
                DeviceId = device, AppVersion = "1.0", Day = "0", Level = level, EventType = type, CrashCount = crashes.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            Assert.Equal((200, "stored"), await server.PostAsync(ServerApi.ANALYTICS_NAME_PHP, form, Guid.NewGuid().ToString()));
        }

        foreach (var (day, device, minutes) in PlayTime)
        {
            clock.Now = Noon(day);
            var form = ServerForms.PlayTime(new KavoAnalyticsPlayTimeEventData
            {
                DeviceId = device, AppVersion = "1.0", Day = "0", Time = minutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            Assert.Equal((200, "stored"), await server.PostAsync(ServerApi.ANALYTICS_NAME_PHP, form, Guid.NewGuid().ToString()));
        }

        clock.Now = after;
    }

    private static DateTimeOffset Noon(DateOnly day) => new(day.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero);
}
