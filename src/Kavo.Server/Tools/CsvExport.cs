using System.Globalization;
using Kavo.Server.Storage;

namespace Kavo.Server.Tools;

/// <summary>The events as CSV (RFC 4180: a header line, fields quoted when they hold a comma, quote or line break).</summary>
public static class CsvExport
{
    public const string Header = "kind,received_utc,device_id,platform,app_version,day,level,location,pack,level_num,event_type,crash_count,minutes";

    /// <summary>Writes every event received from <paramref name="sinceUtc"/> on; returns how many.</summary>
    public static async Task<long> WriteAsync(EventStore store, DateTime sinceUtc, TextWriter output, CancellationToken cancellationToken)
    {
        await output.WriteLineAsync(Header).ConfigureAwait(false);
        long count = 0;
        await foreach (var row in store.EventsSinceAsync(sinceUtc, cancellationToken).ConfigureAwait(false))
        {
            await output.WriteLineAsync(Line(row)).ConfigureAwait(false);
            count++;
        }

        await output.FlushAsync(cancellationToken).ConfigureAwait(false);
        return count;
    }

    public static string Line(ExportRow row) => string.Join(',',
        row.Kind,
        row.ReceivedUtc.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
        Field(row.DeviceId),
        Field(row.Platform),
        Field(row.AppVersion),
        row.Day.ToString(CultureInfo.InvariantCulture),
        Field(row.Level ?? string.Empty),
        Field(row.Location ?? string.Empty),
        Number(row.Pack),
        Number(row.LevelNumber),
        Number(row.EventType),
        Number(row.CrashCount),
        Number(row.Minutes));

    /// <summary>
    /// A text cell. One a spreadsheet would run as a formula (its first character =, +, -, @, a tab or a carriage
    /// return) gets an apostrophe in front, inside quotes, so it opens as the text it was.
    /// </summary>
    public static string Field(string text)
    {
        if (text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r')
        {
            return "\"'" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
        }

        return text.AsSpan().IndexOfAny(",\"\r\n") >= 0 ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : text;
    }

    private static string Number(int? value) => value?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
}
