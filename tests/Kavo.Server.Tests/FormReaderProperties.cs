using System.Globalization;
using System.Text;
using CsCheck;
using Kavo.Server.Dashboard;
using Kavo.Server.Ingestion;
using Microsoft.AspNetCore.Http;

namespace Kavo.Server.Tests;

/// <summary>
/// The server's form reader (the body's parsing, then each script's fields) on generated input: what the game sends
/// reads back exactly, and no body, however broken, gets past it as an exception.
/// </summary>
public sealed class FormReaderProperties
{
    private static readonly DateTime Received = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Any text a field may hold: separators, escapes, control characters, surrogate pairs; but NUL, which the
    /// framework's form parser refuses as a whole (a 400), and lone surrogates, which no UTF-8 body can carry.
    /// </summary>
    private static readonly Gen<string> AnyText = Gen.OneOf(
        Gen.String[Gen.Char.Where(c => !char.IsSurrogate(c) && c != '\0'), 0, 40],
        Gen.String[Gen.Char["&=%+ \r\n\t\u001b\u00e9\u0085"], 0, 20],
        Gen.Select(Gen.Char['\u4e00', '\u4e10'], Gen.Int[0, 30], (c, n) => new string(c, n) + "\U0001F680"));

    private static readonly Gen<string[]> GameLevelForm = Gen.Select(
        Gen.Select(AnyText, AnyText, AnyText, (platform, device, version) => (platform, device, version)),
        Gen.Int,
        Gen.OneOf(Gen.Const("Unknown"), Gen.Select(Gen.OneOf(Gen.Const("GrandCanyon"), Gen.String.AlphaNumeric), Gen.Int[0, 20], Gen.Int[0, 20], (l, p, n) => $"{l}_{p}_{n}"), AnyText.Where(t => t.Length > 0)),
        Gen.Int[0, 2],
        Gen.Int[0, int.MaxValue],
        (ids, day, level, type, crashes) =>
        {
            var fields = new List<string> { "Event", "Levels", "Platform", ids.platform, "DeviceId", ids.device, "AppVersion", ids.version, "Day", Number(day), "Level", level, "EventType", Number(type) };
            if (type == 2)
            {
                fields.AddRange(["CrashCount", Number(crashes)]);
            }

            return fields.ToArray();
        });

    [Fact]
    public void A_level_event_the_game_sends_reads_back_field_for_field()
        => GameLevelForm.Sample(fields =>
        {
            var read = Read(Encoded(fields), "application/x-www-form-urlencoded");
            Assert.True(read.Succeeded, read.Problem);
            var record = Assert.IsType<LevelEvent>(FormRules.ReadAnalytics(read.Form!, "k", Received, out var problem), exactMatch: true);
            Assert.Equal(string.Empty, problem);
            var sent = Pairs(fields);
            Assert.Equal((sent["Platform"], sent["DeviceId"], sent["AppVersion"], sent["Level"]), (record.Platform, record.DeviceId, record.AppVersion, record.Level));
            Assert.Equal((int.Parse(sent["Day"], CultureInfo.InvariantCulture), int.Parse(sent["EventType"], CultureInfo.InvariantCulture)), (record.Day, record.EventType));
            Assert.Equal(sent.TryGetValue("CrashCount", out var crashes) ? int.Parse(crashes, CultureInfo.InvariantCulture) : null, record.CrashCount);
        }, iter: 2000, threads: 1);

    [Fact]
    public void Any_mix_of_fields_is_either_a_record_or_one_line_naming_the_fault()
    {
        var names = Gen.OneOf(Any("Event", "Platform", "DeviceId", "AppVersion", "Day", "Level", "EventType", "CrashCount", "Time", "ErrorCode", "Message", "ClassName", "MethodName"), Gen.String.AlphaNumeric);
        var values = Gen.OneOf(AnyText, Any("Levels", "PlayTime", "0", "1", "2", "-1", "2147483648", "GrandCanyon_0_0"), Gen.Int[0, 5000].Select(n => new string('9', n)));
        var form = Gen.Select(names, values).Array[0, 30].Select(pairs => pairs.SelectMany(p => new[] { p.Item1, p.Item2 }).ToArray());
        form.Sample(fields =>
        {
            var read = Read(Encoded(fields), "application/x-www-form-urlencoded");
            if (!read.Succeeded)
            {
                Assert.Equal(400, read.Status);
                return;
            }

            AssertRecordOrProblem(FormRules.ReadAnalytics(read.Form!, null, Received, out var analytics), analytics);
            AssertRecordOrProblem(FormRules.ReadError(read.Form!, null, Received, out var error), error);
        }, iter: 3000, threads: 1);
    }

    /// <summary>
    /// A fuzz run bounded in seconds (STARLIFT_FUZZ_SECONDS, 5 by default): bytes of any kind as a urlencoded or a
    /// multipart body. Whatever comes, the reader answers with a form, a 400 or a 413, and never throws.
    /// </summary>
    [Fact]
    public void Junk_bodies_never_get_past_the_reader_as_an_exception()
    {
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("STARLIFT_FUZZ_SECONDS"), CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 5;
        var pieces = Gen.OneOf(
            Gen.Byte.Array[0, 64],
            Any("&", "=", "%", "%zz", "%e9", "+", "--b\r\n", "Content-Disposition: form-data; name=\"token\"\r\n\r\n", "\r\n--b--", "filename=\"x\"").Select(Encoding.ASCII.GetBytes),
            Gen.Int[60_000, 70_000].Select(n => Enumerable.Repeat((byte)'a', n).ToArray()));
        var body = pieces.Array[0, 40].Select(parts => parts.SelectMany(p => p).ToArray());
        var type = Any("application/x-www-form-urlencoded", "application/x-www-form-urlencoded; charset=utf-16", "multipart/form-data; boundary=b", "multipart/form-data", "multipart/form-data; boundary=" + new string('b', 200));
        Gen.Select(body, type).Sample(input =>
        {
            var read = Read(input.Item1, input.Item2);
            Assert.Contains(read.Status, new[] { 200, 400, 413 });
            Assert.Equal(read.Status == 200, read.Succeeded);
            Assert.DoesNotContain('\n', read.Problem);
            if (read.Succeeded)
            {
                AssertRecordOrProblem(FormRules.ReadAnalytics(read.Form!, null, Received, out var problem), problem);
            }
        }, time: seconds, threads: 1);
    }

    private static Gen<T> Any<T>(params T[] choices) => Gen.Int[0, choices.Length - 1].Select(i => choices[i]);

    private static void AssertRecordOrProblem(IngestRecord? record, string problem)
    {
        Assert.True(record is null != (problem.Length == 0), $"record {record}, problem '{problem}'");
        Assert.DoesNotContain('\n', problem);
    }

    private static FormRead Read(byte[] body, string contentType)
    {
        var context = new DefaultHttpContext();
        context.Request.Method = "POST";
        context.Request.ContentType = contentType;
        context.Request.ContentLength = body.Length;
        context.Request.Body = new MemoryStream(body);
        return FormBody.ReadAsync(context).GetAwaiter().GetResult();
    }

    private static byte[] Encoded(string[] fields)
    {
        var form = new StringBuilder();
        for (var i = 0; i + 1 < fields.Length; i += 2)
        {
            form.Append(form.Length > 0 ? "&" : string.Empty).Append(Uri.EscapeDataString(fields[i])).Append('=').Append(Uri.EscapeDataString(fields[i + 1]));
        }

        return Encoding.UTF8.GetBytes(form.ToString());
    }

    private static Dictionary<string, string> Pairs(string[] fields)
        => Enumerable.Range(0, fields.Length / 2).ToDictionary(i => fields[2 * i], i => fields[2 * i + 1]);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
