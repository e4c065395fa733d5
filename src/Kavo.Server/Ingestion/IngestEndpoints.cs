/*
 * Each posted form is turned into a record, or into a plain-text refusal, along one path.
 * MapIngestion binds the routes; both ServerTime and Store begin with ReadForm, and Store then
 * checks the idempotency key, lets a Reader build the record and waits on GroupCommitWriter. The
 * first step that fails returns its answer at once, so nothing is queued before form, key and
 * fields have passed.
 */
using System.Globalization;
using Kavo.Server.Dashboard;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Kavo.Server.Ingestion;

/// <summary>
/// The three scripts the game posts to. Every answer is plain text except the time's JSON array; 200 means stored
/// (or already stored under the same idempotency key), 400 names what is wrong, 503 asks to send again later.
/// </summary>
public static class IngestEndpoints
{
    public const string RateLimitPolicy = "ingest";

    public static void MapIngestion(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/datetime.php", ServerTime).RequireRateLimiting(RateLimitPolicy);
        routes.MapPost("/error.php", (HttpContext c, GroupCommitWriter w, TimeProvider t) => Store(c, w, t, FormRules.ReadError)).RequireRateLimiting(RateLimitPolicy);
        // A level event passes through names.Admit after its fields are read, so its name may
        // become "Unknown" before it is stored. The second arm also carries null, which Store
        // turns into a refusal with the reader's problem.
        routes.MapPost("/analytics.php", (HttpContext c, GroupCommitWriter w, TimeProvider t, OtherLevelNameLimit names) => Store(c, w, t, (IFormCollection form, string? key, DateTime received, out string problem) =>
            FormRules.ReadAnalytics(form, key, received, out problem) switch
            {
                LevelEvent level => names.Admit(level),
                var other => other,
            })).RequireRateLimiting(RateLimitPolicy);
    }

    /// <summary>
    /// Null means the form was refused and problem says why. A named delegate is needed because
    /// Func cannot carry an out parameter.
    /// </summary>
    private delegate IngestRecord? Reader(IFormCollection form, string? key, DateTime receivedUtc, out string problem);

    private static async Task<IResult> ServerTime(HttpContext context, TimeProvider time)
    {
        var (form, refusal) = await ReadForm(context).ConfigureAwait(false);
        if (refusal is not null)
        {
            return refusal;
        }

        // The device's time is only checked; the answer is built from the server's clock.
        if (!FormRules.TryReadDeviceTime(form!, out var problem))
        {
            return Refuse(problem);
        }

        var now = time.GetUtcNow().UtcDateTime.ToString(FormRules.DeviceTimeFormat, CultureInfo.InvariantCulture);
        return Results.Json(new[] { "ok", now });
    }

    private static async Task<IResult> Store(HttpContext context, GroupCommitWriter writer, TimeProvider time, Reader read)
    {
        var (form, refusal) = await ReadForm(context).ConfigureAwait(false);
        if (refusal is not null)
        {
            return refusal;
        }

        if (!FormRules.TryReadKey(context.Request.Headers, out var key, out var keyProblem))
        {
            return Refuse(keyProblem);
        }

        var record = read(form!, key, time.GetUtcNow().UtcDateTime, out var problem);
        if (record is null)
        {
            return Refuse(problem);
        }

        try
        {
            // An aborted request stops only the waiting: a record already queued is still
            // committed, because the write loop does not use this token. A client that sends it
            // again under the same key then hears "already stored", also with status 200.
            var outcome = await writer.WriteAsync(record, context.RequestAborted).ConfigureAwait(false);
            return Results.Text(outcome == StoreOutcome.Stored ? "stored" : "already stored", "text/plain; charset=utf-8");
        }
        catch (StorageUnavailableException)
        {
            return Results.Text("The server could not store this now; send it again later.", "text/plain; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task<(IFormCollection? Form, IResult? Refusal)> ReadForm(HttpContext context)
    {
        // The game treats every 400 as final and keeps other answers to send again, so an oversized body stays a 400.
        var read = await FormBody.ReadAsync(context).ConfigureAwait(false);
        return read switch
        {
            { Succeeded: true } => (read.Form, null),
            { Status: StatusCodes.Status413PayloadTooLarge } => (null, Refuse($"the body is larger than the {Hosting.ServerApp.MaxBodyBytes / 1024} KiB a request may have.")),
            _ => (null, Refuse(read.Problem)),
        };
    }

    private static IResult Refuse(string problem)
        => Results.Text("Refused: " + problem, "text/plain; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
}
