using System.Globalization;
using Kavo.Server.Storage;

namespace Kavo.Server.Tools;

/// <summary>The events as CSV (RFC 4180: a header line, fields quoted when they hold a comma, quote or line break).</summary>
public static class CsvExport
{
    public const string Header = "kind,received_utc,device_id,platform,app_version,day,level,location,pack,level_num,event_type,crash_count,minutes";

    public const string ErrorsHeader = "received_utc,device_id,platform,app_version,class_name,method_name,error_code,message";

    /// <summary>Writes every event received from <paramref name="sinceUtc"/> on; returns how many.</summary>
    public static Task<long> WriteAsync(EventStore store, DateTime sinceUtc, TextWriter output, CancellationToken cancellationToken)
        => WriteAsync(Header, store.EventsSinceAsync(sinceUtc, cancellationToken), Line, output, cancellationToken);

    /// <summary>Writes every error report received from <paramref name="sinceUtc"/> on; returns how many.</summary>
    public static Task<long> WriteErrorsAsync(EventStore store, DateTime sinceUtc, TextWriter output, CancellationToken cancellationToken)
        => WriteAsync(ErrorsHeader, store.ErrorReportsSinceAsync(sinceUtc, cancellationToken), ErrorLine, output, cancellationToken);

    public static string ErrorLine(Ingestion.ErrorReport report) => string.Join(',',
        Time(report.ReceivedUtc),
        Field(report.DeviceId),
        Field(report.Platform),
        Field(report.AppVersion),
        Field(report.ClassName),
        Field(report.MethodName),
        report.ErrorCode.ToString(CultureInfo.InvariantCulture),
        Field(report.Message));

    private static async Task<long> WriteAsync<T>(string header, IAsyncEnumerable<T> rows, Func<T, string> line, TextWriter output, CancellationToken cancellationToken)
    {
        await output.WriteLineAsync(header).ConfigureAwait(false);
        long count = 0;
        await foreach (var row in rows.ConfigureAwait(false))
        {
            await output.WriteLineAsync(line(row)).ConfigureAwait(false);
            count++;
        }

        await output.FlushAsync(cancellationToken).ConfigureAwait(false);
        return count;
    }

    private static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    public static string Line(ExportRow row) => string.Join(',',
        row.Kind,
        Time(row.ReceivedUtc),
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
