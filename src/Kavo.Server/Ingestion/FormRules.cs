/*
 * Checks the form posts and the idempotency header, and turns accepted forms into the records
 * ErrorReport, LevelEvent and PlayTimeEvent. Each form method wraps its form in a new Fields,
 * which remembers the first failure and from then on answers reads with an empty string or 0.
 * Callers can therefore read several fields in a row and test Problem once, but must test it
 * before they judge or keep a value. Refusals come back as a false or null result with a one-line
 * problem text, which is empty on success.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Kavo.Server.Ingestion;

/// <summary>
/// What each script accepts: every field the game sends must be there once, within its length, and numbers must be
/// whole decimal numbers. Fields the game does not send are ignored, so a later game version may add some.
/// </summary>
public static class FormRules
{
    /// <summary>Ids, names, versions and level names.</summary>
    public const int MaxTextLength = 200;

    /// <summary>An error report's message.</summary>
    public const int MaxMessageLength = 4000;

    /// <summary>The Idempotency-Key header.</summary>
    public const int MaxKeyLength = 200;

    /// <summary>
    /// Written out it is exactly 19 characters, the length limit TryReadDeviceTime passes; change
    /// the two together.
    /// </summary>
    public const string DeviceTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// Only checks DeviceDateTime: the parsed time is discarded and the caller gets just the
    /// verdict.
    /// </summary>
    public static bool TryReadDeviceTime(IFormCollection form, out string problem)
    {
        var fields = new Fields(form);
        var text = fields.Text("DeviceDateTime", 19);
        if (fields.Problem is null && !DateTime.TryParseExact(text, DeviceTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
        {
            fields.Fail($"DeviceDateTime '{Quoted(text)}' is not a time written as {DeviceTimeFormat}.");
        }

        problem = fields.Problem ?? string.Empty;
        return fields.Problem is null;
    }

    /// <summary>
    /// The order of the reads decides which problem is named when several fields are wrong. Apart
    /// from ErrorCode, a field that is present but empty passes.
    /// </summary>
    public static IngestRecord? ReadError(IFormCollection form, string? key, DateTime receivedUtc, out string problem)
    {
        var f = new Fields(form);
        var (platform, device, version) = (f.Text("Platform"), f.Text("DeviceId"), f.Text("AppVersion"));
        var (className, methodName) = (f.Text("ClassName"), f.Text("MethodName"));
        var code = f.Number("ErrorCode", signed: true);
        var message = f.Text("Message", MaxMessageLength);
        problem = f.Problem ?? string.Empty;
        return f.Problem is null ? new ErrorReport(device, platform, version, key, receivedUtc, className, methodName, code, message) : null;
    }

    public static IngestRecord? ReadAnalytics(IFormCollection form, string? key, DateTime receivedUtc, out string problem)
    {
        var f = new Fields(form);
        var kind = f.Text("Event");
        // Problem is tested first because a failed read leaves kind empty, which would otherwise
        // look like an unknown event.
        if (f.Problem is null && kind is not ("Levels" or "PlayTime"))
        {
            f.Fail($"Event '{Quoted(kind)}' is not known; send \"Levels\" or \"PlayTime\".");
        }

        IngestRecord? record = null;
        if (f.Problem is null)
        {
            var (platform, device, version) = (f.Text("Platform"), f.Text("DeviceId"), f.Text("AppVersion"));
            var day = f.Number("Day", signed: true);
            switch (kind)
            {
                case "Levels":
                    record = Level(f, device, platform, version, key, receivedUtc, day);
                    break;
                // Only "PlayTime" gets here, since other kinds were refused above; a newly allowed
                // kind needs its own case or it is stored as play time.
                default:
                    var minutes = f.Number("Time", signed: false);
                    record = new PlayTimeEvent(device, platform, version, key, receivedUtc, day, minutes);
                    break;
            }
        }

        problem = f.Problem ?? string.Empty;
        // A record may exist although a read failed, such as a PlayTimeEvent with 0 minutes after
        // a bad Time, so Problem decides and not the record.
        return f.Problem is null ? record : null;
    }

    /// <summary>A key beyond <see cref="MaxKeyLength"/> or given twice is refused; none at all is allowed (older clients).</summary>
    public static bool TryReadKey(IHeaderDictionary headers, out string? key, out string problem)
    {
        key = null;
        problem = string.Empty;
        if (!headers.TryGetValue("Idempotency-Key", out var values))
        {
            return true;
        }

        // A header that is present but empty is refused, not treated as absent. Count comes first
        // because values[0] needs an element.
        if (values.Count != 1 || string.IsNullOrEmpty(values[0]) || values[0]!.Length > MaxKeyLength)
        {
            problem = $"the Idempotency-Key header must be one text of 1 to {MaxKeyLength} characters.";
            return false;
        }

        key = values[0];
        return true;
    }

    /// <summary>
    /// Sent text as a refusal quotes it: control characters written as \uXXXX, so the one line stays one line (in a
    /// log or a terminal too), and at most 40 characters of it.
    /// </summary>
    public static string Quoted(string text)
    {
        var shown = text.Length <= 40 ? text : text[..40] + "…";
        if (!shown.Any(char.IsControl))
        {
            return shown;
        }

        var escaped = new System.Text.StringBuilder(shown.Length + 12);
        foreach (var c in shown)
        {
            if (char.IsControl(c))
            {
                escaped.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                escaped.Append(c);
            }
        }

        return escaped.ToString();
    }

    /// <summary>
    /// Returns null once f holds a problem; ReadAnalytics takes the text from the same f.
    /// </summary>
    private static LevelEvent? Level(Fields f, string device, string platform, string version, string? key, DateTime receivedUtc, int day)
    {
        var level = f.Text("Level");
        var type = f.Number("EventType", signed: false);
        // A failed read gives 0, which is also the valid start type, so the value means something
        // only while Problem is null.
        if (f.Problem is null && type is < 0 or > 2)
        {
            f.Fail($"EventType {type} is not known; send 0 (start), 1 (finish) or 2 (crash).");
        }

        int? crashes = null;
        // CrashCount is required for type 2 and refused for 0 and 1, where crashes stays null.
        if (f.Problem is null && type == 2)
        {
            crashes = f.Number("CrashCount", signed: false);
        }
        else if (f.Problem is null && f.Has("CrashCount"))
        {
            f.Fail($"CrashCount comes only with a crash (EventType 2), not with EventType {type}.");
        }

        if (f.Problem is null && level.Length == 0)
        {
            f.Fail("Level is empty; send the level's name (Location_pack_level, or Unknown).");
        }

        if (f.Problem is not null)
        {
            return null;
        }

        // A name that LevelName cannot split is still accepted: the event keeps the full text and
        // its three parts are null.
        return LevelName.TryParse(level, out var location, out var pack, out var number)
            ? new LevelEvent(device, platform, version, key, receivedUtc, day, level, location, pack, number, type, crashes)
            : new LevelEvent(device, platform, version, key, receivedUtc, day, level, null, null, null, type, crashes);
    }

    /// <summary>Reads fields and keeps the first thing wrong, so the answer names one problem clearly.</summary>
    private sealed class Fields(IFormCollection form)
    {
        public string? Problem { get; private set; }

        public bool Has(string name) => form.ContainsKey(name);

        /// <summary>
        /// The first problem wins; later calls change nothing.
        /// </summary>
        public void Fail(string problem) => Problem ??= problem;

        /// <summary>
        /// A missing, repeated or overlong field fails, but an empty one is returned as it is, so a
        /// caller that needs content must check for it.
        /// </summary>
        public string Text(string name, int maxLength = MaxTextLength)
        {
            if (Problem is not null)
            {
                return string.Empty;
            }

            if (!form.TryGetValue(name, out var values))
            {
                Fail($"the field {name} is missing.");
                return string.Empty;
            }

            if (values.Count != 1)
            {
                Fail($"the field {name} is given {values.Count} times; send it once.");
                return string.Empty;
            }

            var text = values[0] ?? string.Empty;
            if (text.Length > maxLength)
            {
                Fail($"the field {name} has {text.Length} characters; at most {maxLength} are taken.");
                return string.Empty;
            }

            return text;
        }

        public int Number(string name, bool signed)
        {
            // Eleven characters fit the longest int, -2147483648; longer input is refused for its
            // length before parsing.
            var text = Text(name, 11);
            if (Problem is not null)
            {
                return 0;
            }

            // Neither style allows spaces, separators or a decimal point; signed also takes a
            // leading plus or minus. Empty text and values beyond int, such as 2147483648, fail
            // the parse too and leave value at 0.
            var style = signed ? NumberStyles.AllowLeadingSign : NumberStyles.None;
            if (!int.TryParse(text, style, CultureInfo.InvariantCulture, out var value))
            {
                Fail($"the field {name} is '{Quoted(text)}', not a whole {(signed ? "" : "non-negative ")}decimal number.");
            }

            return value;
        }
    }
}
