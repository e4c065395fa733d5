using System.Globalization;
using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard;

/// <summary>
/// The filter form's fields as sent, and what they mean: an empty from/to leaves that end open, anything else
/// must be a day written YYYY-MM-DD (what a date field sends), and the start may not come after the end; the app
/// version and platform are one value each, <see cref="All"/> (or none) for every one (a desktop's platform is
/// the empty text, so empty is a value).
/// </summary>
internal sealed record DateRangeInput(string From, string To, string AppVersion = DateRangeInput.All, string Platform = DateRangeInput.All)
{
    public const string DayFormat = "yyyy-MM-dd";

    public const string All = "*";

    /// <summary>
    /// The days a range may name. The counts run to the day after the end, which the last day of the calendar has
    /// not; no event of this game is older than the first.
    /// </summary>
    public static readonly DateOnly FirstDay = new(2000, 1, 1);

    public static readonly DateOnly LastDay = new(2999, 12, 31);

    public static DateRangeInput FromQuery(string? from, string? to, string? appVersion = null, string? platform = null)
        => new((from ?? string.Empty).Trim(), (to ?? string.Empty).Trim(), Choice(appVersion), Choice(platform));

    /// <summary>The range, or null with the reasons in <paramref name="problems"/> for the operator to read.</summary>
    public DateRange? Validate(out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        var from = ReadDay(From, "start", found);
        var to = ReadDay(To, "end", found);
        if (from is { } start && to is { } end && start > end)
        {
            found.Add($"The start date {Write(start)} is after the end date {Write(end)}; pick a start on or before the end (both days count).");
        }

        problems = found;
        return found.Count == 0 ? new DateRange(from, to, AppVersion == All ? null : AppVersion, Platform == All ? null : Platform) : null;
    }

    public static string Write(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    private static DateOnly? ReadDay(string text, string which, List<string> problems)
    {
        if (text.Length == 0)
        {
            return null;
        }

        if (DateOnly.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            if (day >= FirstDay && day <= LastDay)
            {
                return day;
            }

            problems.Add($"The {which} date {text} is outside the days the dashboard counts, {Write(FirstDay)} to {Write(LastDay)}; pick a day between them, or leave it empty for no limit.");
            return null;
        }

        problems.Add($"The {which} date \"{Shortened(text)}\" is not a day; write it as YYYY-MM-DD, for example 2026-12-24, or leave it empty for no limit.");
        return null;
    }

    // No version or platform the game sends is longer; a longer one cannot match and is not carried around.
    private static string Choice(string? value) => value is null ? All : value.Length <= 200 ? value : All;

    // The message quotes what was typed; a pasted page of text needs no repeating.
    private static string Shortened(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
