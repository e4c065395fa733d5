namespace Kavo.Server.Dashboard.Tests.Support;

/// <summary>
/// A month of made-up but plausible play: players arrive over 30 days, climb the game's locations level by level
/// (Grand Canyon's three packs, then one pack each of the others), crash on the way, and some give up; each reports
/// the minutes it played. The same seed gives the same events.
/// </summary>
public static class SampleEvents
{
    public static readonly IReadOnlyList<string> Locations = ["GrandCanyon", "PolarNight", "TropicalForest", "Desert"];

    /// <summary>The last day of the sample; the dashboard's "today" in the tests.</summary>
    public static readonly DateOnly LastDay = new(2026, 12, 24);

    public const int Days = 30;

    private static readonly int[] PacksPerLocation = [3, 1, 1, 1];
    private const int LevelsPerPack = 5;

    public static InMemoryDashboardQueries Queries(int players = 2400, int seed = 7)
    {
        var random = new Random(seed);
        var levelEvents = new List<LevelEvent>();
        var playTimeEvents = new List<PlayTimeEvent>();
        var firstDay = LastDay.AddDays(-(Days - 1));
        for (var player = 0; player < players; player++)
        {
            var device = $"device-{player:D5}";
            var day = firstDay.AddDays(random.Next(Days));
            var minutes = 0.0;
            var playing = true;
            for (var location = 0; location < Locations.Count && playing; location++)
            {
                for (var pack = 0; pack < PacksPerLocation[location] && playing; pack++)
                {
                    for (var level = 0; level < LevelsPerPack && playing; level++)
                    {
                        var difficulty = 0.05 + 0.02 * level + 0.04 * location + 0.02 * pack;
                        levelEvents.Add(new LevelEvent(device, Locations[location], pack, level, LevelEventKind.Start, day));
                        var crashes = 0;
                        while (crashes < 6 && random.NextDouble() < difficulty * 4)
                        {
                            crashes++;
                        }

                        if (crashes > 0)
                        {
                            levelEvents.Add(new LevelEvent(device, Locations[location], pack, level, LevelEventKind.Crash, day, crashes));
                        }

                        minutes += 1.2 + 0.6 * crashes + random.NextDouble();
                        var finished = random.NextDouble() > difficulty * (crashes > 2 ? 2.5 : 1);
                        if (finished)
                        {
                            levelEvents.Add(new LevelEvent(device, Locations[location], pack, level, LevelEventKind.Finish, day));
                        }

                        // Some stop after a level either way; those who failed it stop more often.
                        playing = random.NextDouble() > (finished ? 0.04 : 0.6);
                        if (random.NextDouble() < 0.15 && day < LastDay)
                        {
                            day = day.AddDays(1);
                        }
                    }
                }
            }

            var reached = Math.Min(60, (int)minutes);
            for (var minute = 1; minute <= reached; minute += Math.Max(1, reached / 3))
            {
                playTimeEvents.Add(new PlayTimeEvent(device, minute, day));
            }

            if (reached > 0)
            {
                playTimeEvents.Add(new PlayTimeEvent(device, reached, day));
            }
        }

        return new InMemoryDashboardQueries(Locations, levelEvents, playTimeEvents);
    }
}
