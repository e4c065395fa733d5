using System.Diagnostics;
using System.Globalization;
using Kavo.Server.Dashboard;
using Kavo.Server.Ingestion;
using Kavo.Server.Storage;

namespace Kavo.Server.Tools;

/// <summary>
/// Fills an empty database with a made-up but plausible population, through the same store (and so the same
/// roll-ups) as the server: players arrive over 90 days on three app versions and three platforms, play on their
/// first game day and come back on later ones less and less often, climb the catalogue's levels one by one,
/// crash (reported every fifth crash) and give up on hard levels, and report each minute of play up to 60. Events
/// are stored day by day in the order they arrive. The same seed gives the same events.
/// </summary>
public static class Seeder
{
    public const int Days = 90;
    private const int Batch = 5000;
    private static readonly string[] Versions = ["1.0", "1.1", "1.2"];
    private static readonly string[] Platforms = ["", "Android", "iOS"];

    public static async Task<long> RunAsync(EventStore store, LevelCatalogue catalogue, long events, DateOnly lastDay, TextWriter progress, CancellationToken cancellationToken)
    {
        var levels = catalogue.Locations.SelectMany(l => l.LevelsPerPack.SelectMany((count, pack) => Enumerable.Range(0, count).Select(level => $"{l.Id}_{pack}_{level}"))).ToArray();
        var random = new Random(20261224);
        // Players arriving a day, steered each day so the events reach the number asked by the last day.
        var arrivalsPerDay = Math.Max(1.0, events / 60.0 / Days);
        var players = new List<Player>();
        var firstDay = lastDay.AddDays(-(Days - 1));
        long written = 0;
        var watch = Stopwatch.StartNew();
        var lastReport = TimeSpan.Zero;
        var arrived = 0;
        for (var day = firstDay; written < events && day <= lastDay; day = day.AddDays(1))
        {
            for (var i = 0; i < (int)arrivalsPerDay; i++)
            {
                var era = Math.Min(Versions.Length - 1, (day.DayNumber - firstDay.DayNumber) * Versions.Length / Days);
                players.Add(new Player($"seed-{arrived++:D8}", day, Versions[era], Platforms[random.Next(Platforms.Length)]));
            }

            var today = new List<IngestRecord>();
            foreach (var player in players)
            {
                if (player.Plays(day, random))
                {
                    player.Session(day, levels, random, today);
                }
            }

            players.RemoveAll(p => p.Done);
            var wanted = (events - written) / (double)(lastDay.DayNumber - day.DayNumber + 1);
            arrivalsPerDay = Math.Clamp(arrivalsPerDay * (today.Count < wanted ? 1.15 : 0.95), 1, 1_000_000);

            foreach (var batch in today.OrderBy(r => r.ReceivedUtc).Take((int)Math.Min(today.Count, events - written)).Chunk(Batch))
            {
                await store.InsertAsync(batch, cancellationToken).ConfigureAwait(false);
                written += batch.Length;
                if (watch.Elapsed - lastReport >= TimeSpan.FromSeconds(2) || written == events)
                {
                    lastReport = watch.Elapsed;
                    progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"seed: {written:N0} of {events:N0} events ({100.0 * written / events:0}%), day {day:yyyy-MM-dd}, {written / Math.Max(0.001, watch.Elapsed.TotalSeconds):N0} a second"));
                }
            }
        }

        return written;
    }

    private sealed class Player(string device, DateOnly arrived, string version, string platform)
    {
        private int _level;
        private int _minutes;
        private int _crashesHere;

        public bool Done { get; private set; }

        /// <summary>Always on the first game day; later ones less and less often, none after a month.</summary>
        public bool Plays(DateOnly day, Random random)
        {
            var gameDay = day.DayNumber - arrived.DayNumber;
            if (gameDay < 0)
            {
                return false;
            }

            if (gameDay > 30)
            {
                Done = true;
                return false;
            }

            return gameDay == 0 || random.NextDouble() < 0.42 * Math.Pow(0.9, gameDay - 1);
        }

        public void Session(DateOnly day, string[] levels, Random random, List<IngestRecord> events)
        {
            var gameDay = day.DayNumber - arrived.DayNumber;
            var time = day.ToDateTime(new TimeOnly(random.Next(6, 22), random.Next(60)), DateTimeKind.Utc);
            var tries = random.Next(1, 7);
            for (var t = 0; t < tries && _level < levels.Length && !Done; t++)
            {
                var name = levels[_level];
                LevelName.TryParse(name, out var location, out var pack, out var number);
                var difficulty = Math.Min(0.85, 0.06 + 0.004 * _level + 0.02 * number);
                events.Add(new LevelEvent(device, platform, version, null, time, gameDay, name, location, pack, number, 0, null));
                var crashes = 0;
                while (crashes < 12 && random.NextDouble() < difficulty * 3)
                {
                    crashes++;
                    _crashesHere++;
                    if (_crashesHere % 5 == 0)
                    {
                        time = time.AddSeconds(random.Next(5, 40));
                        events.Add(new LevelEvent(device, platform, version, null, time, gameDay, name, location, pack, number, 2, _crashesHere));
                    }
                }

                time = time.AddSeconds(random.Next(40, 120) + 20 * crashes);
                if (random.NextDouble() > difficulty)
                {
                    events.Add(new LevelEvent(device, platform, version, null, time, gameDay, name, location, pack, number, 1, null));
                    _level++;
                    _crashesHere = 0;
                }
                else if (random.NextDouble() < 0.08)
                {
                    Done = true;
                }

                var played = 1 + crashes / 3;
                for (var m = 0; m < played && _minutes < 60; m++)
                {
                    _minutes++;
                    events.Add(new PlayTimeEvent(device, platform, version, null, time.AddSeconds(m), gameDay, _minutes));
                }
            }
        }
    }
}
