/*
 * Checks how the two date fields of a query become a DateRange. FromQuery takes the raw text, and
 * Validate gives either a range with no problems or null with a list of messages. The tests cover
 * open ends, single days, calendar errors and the wording shown to the operator.
 */
using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Tests;

public sealed class DateRangeInputTests
{
    /// <summary>
    /// Null, empty and blank text all leave an end open, and surrounding spaces are ignored. Equal
    /// dates make a valid one-day range.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("", "  ", null, null)]
    [InlineData("2026-12-01", "", "2026-12-01", null)]
    [InlineData("", "2026-12-24", null, "2026-12-24")]
    [InlineData(" 2026-12-01 ", "2026-12-24", "2026-12-01", "2026-12-24")]
    [InlineData("2026-12-24", "2026-12-24", "2026-12-24", "2026-12-24")]
    [InlineData("2024-02-29", "2024-03-01", "2024-02-29", "2024-03-01")]
    public void Good_fields_give_the_range_with_empty_ends_open(string? from, string? to, string? expectedFrom, string? expectedTo)
    {
        var range = DateRangeInput.FromQuery(from, to).Validate(out var problems);

        Assert.Empty(problems);
        Assert.Equal(new DateRange(Day(expectedFrom), Day(expectedTo)), range);
    }

    /// <summary>
    /// 2025 has no 29 February, and a one-digit day is refused even though its meaning is clear.
    /// The comma case has the shape ASP.NET Core gives a query parameter sent twice.
    /// </summary>
    [Theory]
    [InlineData("2026-13-01", "", "The start date \"2026-13-01\" is not a day; write it as YYYY-MM-DD")]
    [InlineData("", "24/12/2026", "The end date \"24/12/2026\" is not a day")]
    [InlineData("2025-02-29", "", "\"2025-02-29\" is not a day")]
    [InlineData("2026-12-1", "", "\"2026-12-1\" is not a day")]
    [InlineData("yesterday", "", "\"yesterday\" is not a day")]
    [InlineData("2026-12-01,2026-12-02", "", "\"2026-12-01,2026-12-02\" is not a day")]
    [InlineData("2026-12-24", "2026-12-01", "The start date 2026-12-24 is after the end date 2026-12-01; pick a start on or before the end")]
    public void Bad_fields_give_no_range_and_say_what_to_write(string from, string to, string expected)
    {
        var range = DateRangeInput.FromQuery(from, to).Validate(out var problems);

        Assert.Null(range);
        Assert.Contains(problems, problem => problem.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Both_ends_wrong_are_both_reported_and_a_long_paste_is_not_echoed_whole()
    {
        var pasted = new string('x', 5000);

        DateRangeInput.FromQuery("soon", pasted).Validate(out var problems);

        // Problems come in field order, start before end, which the two indexes below rely on.
        Assert.Equal(2, problems.Count);
        Assert.Contains("\"soon\"", problems[0]);
        Assert.True(problems[1].Length < 200, problems[1]);
    }

    private static DateOnly? Day(string? text) => text is null ? null : DateOnly.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
}
