using System.Globalization;
using Kavo.Game.Simulation;
using Newtonsoft.Json.Linq;

namespace Kavo.App.Autopilot;

/// <summary>
/// The per-level figures of autopilot flights: a line for people, a JSON object, and a CSV table with one row per
/// level (which <c>plot-difficulty</c> reads back).
/// </summary>
internal static class FlightReport
{
    public static readonly string[] CsvColumns =
        ["level", "location", "pack", "index", "completed", "seconds", "taps", "hits", "coins", "rescues", "crashes", "highest", "goal", "x", "y", "lastTouched", "error"];

    /// <summary>A level counts as proven only when the pilot completed it without a crash.</summary>
    public static bool Proven(FlightRecorder.LevelFlight level) => level.Completed && level.Crashes == 0;

    public static string Line(FlightRecorder.LevelFlight l) => l.ToString();

    /// <summary>The line for a flight that never began (its start level did not come into play, or could not be planned).</summary>
    public static string FailedLine(PilotOutcome outcome) => $"{outcome.StartLevel,-28} NOT DONE  {outcome.Error}";

    public static JObject Json(FlightRecorder.LevelFlight l) => new()
    {
        ["level"] = l.Level,
        ["location"] = l.Location.ToString(),
        ["pack"] = l.Pack,
        ["index"] = l.Index,
        ["completed"] = l.Completed,
        ["seconds"] = Math.Round(l.Seconds, 3),
        ["taps"] = l.Taps,
        ["hits"] = l.Hits,
        ["coins"] = l.Coins,
        ["rescues"] = l.Rescued,
        ["crashes"] = l.Crashes,
        ["highest"] = Math.Round(l.HighestY, 3),
        ["goal"] = Math.Round(l.GoalHeight, 3),
        ["position"] = new JObject { ["x"] = Math.Round(l.LastPosition.X, 3), ["y"] = Math.Round(l.LastPosition.Y, 3) },
        ["lastTouched"] = l.LastTouched,
    };

    public static JObject FailedJson(PilotOutcome outcome) => new()
    {
        ["level"] = outcome.StartLevel,
        ["location"] = outcome.Start.Location.ToString(),
        ["pack"] = outcome.Start.Pack,
        ["index"] = outcome.Start.Level,
        ["completed"] = false,
        ["error"] = outcome.Error,
    };

    /// <summary>Writes the rows of every outcome, in the order given, to a CSV file.</summary>
    public static void WriteCsv(string file, IEnumerable<PilotOutcome> outcomes)
    {
        using var writer = new StreamWriter(file);
        writer.WriteLine(string.Join(",", CsvColumns));
        foreach (var outcome in outcomes)
        {
            if (outcome.Error is not null)
            {
                writer.WriteLine(Row(outcome.StartLevel, outcome.Start.Location.ToString(), outcome.Start.Pack, outcome.Start.Level, false, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, null, outcome.Error));
                continue;
            }

            foreach (var l in outcome.Levels)
            {
                writer.WriteLine(Row(l.Level, l.Location.ToString(), l.Pack, l.Index, l.Completed, l.Seconds, l.Taps, l.Hits, l.Coins, l.Rescued, l.Crashes, l.HighestY, l.GoalHeight, l.LastPosition.X, l.LastPosition.Y, l.LastTouched, null));
            }
        }
    }

    private static string Row(string level, string location, int pack, int index, bool completed, float seconds, int taps, int hits, int coins, int rescues, int crashes, float highest, float goal, float x, float y, string? touched, string? error)
        => string.Join(",",
            Quote(level), location, Num(pack), Num(index), completed ? "true" : "false", Num(seconds), Num(taps), Num(hits), Num(coins), Num(rescues), Num(crashes),
            Num(highest), Num(goal), Num(x), Num(y), Quote(touched ?? string.Empty), Quote(error ?? string.Empty));

    private static string Num(float value) => float.IsFinite(value) ? value.ToString("0.###", CultureInfo.InvariantCulture) : "0";

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Quote(string text) => text.IndexOfAny([',', '"', '\n']) < 0 ? text : $"\"{text.Replace("\"", "\"\"", StringComparison.Ordinal)}\"";
}
