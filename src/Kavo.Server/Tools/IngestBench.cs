/*
 * Loads an analytics endpoint and checks that what it acknowledged was really stored. RunAsync
 * first settles on a target and the store behind it, then encodes every body with Form, lets the
 * clients draw event numbers from one shared counter, and finally compares the acknowledgements
 * with the rows that carry this run's keys. The workers share the counters through Interlocked,
 * the refusals through a concurrent bag, and the latency array by writing only the slot of the
 * event they drew. Cleanup in the finally block goes from the server to its database to its
 * folder. The result is 0 only when nothing was missing, refused or failed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Security.Cryptography.X509Certificates;
using Kavo.Server.Hosting;
using Kavo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Kavo.Server.Tools;

/// <summary>
/// The load test: C clients post N analytics events (three level events to one play-time event) over HTTPS, each
/// with its own idempotency key; then every acknowledged event is looked for in the database. Without --url it
/// runs its own server on a throwaway database (a temporary SQLite file, or a temporary schema in the settings'
/// PostgreSQL, dropped afterwards), its loopback address exempt from the rate limit. With --url it counts in the
/// settings' database, and refuses one holding events the bench did not write: it never mixes into real data.
/// The clients share HTTP/2 connections (several, so one connection's lock is no bottleneck) and post bodies
/// encoded before the clock starts.
/// </summary>
public static class IngestBench
{
    public static async Task<int> RunAsync(ServerSettings settings, int events, int clients, Uri? url, TextWriter output, CancellationToken cancellationToken)
    {
        // Declared outside the try so that the finally block can tell how far the setup came: each
        // one that is not null needs cleaning up.
        string? temporary = null;
        string? schema = null;
        WebApplication? own = null;
        X509Certificate2? trusted = null;
        try
        {
            Uri target;
            EventStore store;
            if (url is null)
            {
                // Needed for PostgreSQL too, since the folder is also the server's data folder,
                // where its certificate is kept.
                temporary = Directory.CreateTempSubdirectory("starlift-server-bench-").FullName;
                DatabaseSettings throwaway;
                await using (var given = Database.FromSettings(settings))
                {
                    if (given.Kind == DatabaseKind.Postgres)
                    {
                        // Only lower-case letters, digits and underscores, so the name can stand
                        // unquoted in the SQL. It is set before the schema exists, which is why
                        // the drop says IF EXISTS.
                        schema = "starlift_bench_" + Guid.NewGuid().ToString("N")[..12];
                        await ExecuteAsync(given, $"CREATE SCHEMA {schema}", cancellationToken).ConfigureAwait(false);
                        // The search path travels in the connection string, so connections opened
                        // from it resolve unqualified table names in the new schema.
                        throwaway = new DatabaseSettings { Provider = "postgres", ConnectionString = new Npgsql.NpgsqlConnectionStringBuilder(given.ConnectionString) { SearchPath = schema }.ConnectionString };
                    }
                    else
                    {
                        throwaway = new DatabaseSettings { Provider = "sqlite" };
                    }
                }

                var ownSettings = new ServerSettings
                {
                    Listen = "https://127.0.0.1:0",
                    DataFolder = temporary,
                    Database = throwaway,
                    Writer = settings.Writer,
                    LogLevel = "Warning",
                    RateLimit = new RateLimitSettings { ExemptAddresses = ["127.0.0.1", "::1"] },
                };
                own = await ServerApp.BuildAsync(ownSettings, cancellationToken: cancellationToken).ConfigureAwait(false);
                await own.StartAsync(cancellationToken).ConfigureAwait(false);
                target = ServerApp.Addresses(own)[0];
                store = own.Services.GetRequiredService<EventStore>();
                // The folder began empty, so this file exists only once the server has been built
                // and started; loading it earlier would fail.
                trusted = X509CertificateLoader.LoadCertificateFromFile(Path.Combine(temporary, "dev-cert", DevCertificate.CertificateFile));
            }
            else
            {
                target = url.AbsoluteUri.EndsWith('/') ? url : new Uri(url.AbsoluteUri + "/");
                store = new EventStore(Database.FromSettings(settings));
                // Must come before the first post, so that a refused database is left without a
                // single bench event.
                var foreign = await store.CountNotKeyedAsync(RunPrefix, cancellationToken).ConfigureAwait(false);
                if (foreign > 0)
                {
                    output.WriteLine($"bench: {store.Database.Description} holds {foreign} {(foreign == 1 ? "event" : "events")} the bench did not write; it posts only to a server whose database is a scratch one. Leave --url out to bench a server of its own on a throwaway database.");
                    return 1;
                }
            }

            output.WriteLine($"bench: {events} events from {clients} clients to {target} ({store.Database.Description})");
            using var client = Client(clients, trusted);
            // A key looks like bench-0123456789ab-42: the common prefix, this run's random part
            // and the event number. The random part keeps rows of earlier runs out of the count at
            // the end.
            var run = RunPrefix + Guid.NewGuid().ToString("N")[..12] + "-";
            var bodies = Enumerable.Range(0, events).Select(i => Encoding.UTF8.GetBytes(Form(i))).ToArray();
            var formType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            var latencies = new double[events];
            // Starts at -1 because Interlocked.Increment returns the new value, so the first event
            // drawn is 0.
            var next = -1;
            var acknowledged = 0;
            var refusals = new System.Collections.Concurrent.ConcurrentBag<string>();
            var analytics = new Uri(target, "analytics.php");
            var watch = Stopwatch.StartNew();
            // Events are not divided up beforehand: a client that gets quick answers draws more of
            // them. Each number is handed out once, and a client stops when it draws one at or
            // past the total, so surplus clients finish at once.
            await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < events)
                {
                    using var content = new ByteArrayContent(bodies[i]);
                    content.Headers.ContentType = formType;
                    using var request = new HttpRequestMessage(HttpMethod.Post, analytics) { Content = content, Version = HttpVersion.Version20, VersionPolicy = HttpVersionPolicy.RequestVersionOrLower };
                    request.Headers.TryAddWithoutValidation("Idempotency-Key", run + i.ToString(CultureInfo.InvariantCulture));
                    var start = Stopwatch.GetTimestamp();
                    try
                    {
                        using var response = await client.SendAsync(request, cancellationToken).ConfigureAwait(false);
                        if (response.StatusCode == HttpStatusCode.OK)
                        {
                            Interlocked.Increment(ref acknowledged);
                        }
                        else
                        {
                            // Status and body together form the reason, so that equal refusals can
                            // be grouped in the report.
                            refusals.Add($"{(int)response.StatusCode} {await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false)}");
                        }
                    }
                    catch (HttpRequestException e)
                    {
                        // A failed request is noted and the client carries on with the next event.
                        // Cancellation is another exception type, passes through here and ends the
                        // run.
                        refusals.Add(e.Message);
                    }

                    // Recorded for refused and failed requests as well, so the percentiles cover
                    // every event.
                    latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }, cancellationToken))).ConfigureAwait(false);
            watch.Stop();

            // Percentile and the maximum rely on ascending order; after this an index no longer
            // tells which event a time belongs to.
            Array.Sort(latencies);
            // Form makes both kinds of event, and each kind has its own table.
            var stored = await store.CountKeyedAsync("level_events", run, cancellationToken).ConfigureAwait(false)
                + await store.CountKeyedAsync("play_time_events", run, cancellationToken).ConfigureAwait(false);
            // Positive when an acknowledged event is not in the database: 1000 acknowledged and
            // 998 stored gives 2. Negative when an event was stored but its answer never arrived.
            // Either fails the run.
            var missing = acknowledged - stored;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"events per second: {events / watch.Elapsed.TotalSeconds:F0} ({events} in {watch.Elapsed.TotalSeconds:F2} s)"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"latency ms: p50 {Percentile(latencies, 0.50):F2}, p99 {Percentile(latencies, 0.99):F2}, max {latencies[^1]:F2}"));
            output.WriteLine($"acknowledged: {acknowledged}, refused or failed: {refusals.Count}, stored: {stored}, missing = {missing}");
            foreach (var reason in refusals.GroupBy(r => r).Take(5))
            {
                output.WriteLine($"  {reason.Count()} x {reason.Key}");
            }

            return missing == 0 && refusals.IsEmpty ? 0 : 1;
        }
        finally
        {
            // The client was already disposed on leaving the try block, so its certificate
            // callback no longer needs this.
            trusted?.Dispose();
            if (own is not null)
            {
                // The server goes first, so that it no longer uses the schema or the folder when
                // they are removed.
                await own.StopAsync(CancellationToken.None).ConfigureAwait(false);
                await own.DisposeAsync().ConfigureAwait(false);
            }

            if (schema is not null)
            {
                Npgsql.NpgsqlConnection.ClearAllPools();
                await using var given = Database.FromSettings(settings);
                await ExecuteAsync(given, $"DROP SCHEMA IF EXISTS {schema} CASCADE", CancellationToken.None).ConfigureAwait(false);
            }

            if (temporary is not null)
            {
                // Pooled connections keep the SQLite file open after they are closed, and Windows
                // does not delete an open file.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(temporary, recursive: true);
            }
        }
    }

    private static HttpClient Client(int clients, X509Certificate2? trusted)
    {
        // HTTP/2 streams share few TLS connections; more than one when many clients write at once.
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan, EnableMultipleHttp2Connections = true };
        // Without a certificate to pin, as with --url, the platform's normal validation applies.
        if (trusted is not null)
        {
            // Its own server's certificate exactly, and nothing else.
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                certificate is not null && certificate.GetCertHashString() == trusted.GetCertHashString();
        }

        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>The idempotency keys of every bench run start so; events with other keys (or none) are real ones.</summary>
    public const string RunPrefix = "bench-";

    /// <summary>The i-th event's form, url-encoded (no field needs escaping).</summary>
    private static string Form(int i)
    {
        // Device numbers wrap at 997, so events 0 and 997 come from the same device.
        var device = "bench-device-" + (i % 997).ToString(CultureInfo.InvariantCulture);
        var day = (i % 30).ToString(CultureInfo.InvariantCulture);
        // Events 3, 7, 11 and so on are play time, which gives the three to one mix.
        if (i % 4 == 3)
        {
            return $"Event=PlayTime&Platform=&DeviceId={device}&AppVersion=bench&Day={day}&Time={(i % 120).ToString(CultureInfo.InvariantCulture)}";
        }

        // Event 5, for example, is level GrandCanyon_1_5 with type 2, so it also carries the crash
        // count. Play-time events have left by now, so the first level number is 0 to 2.
        var type = i % 3;
        var form = $"Event=Levels&Platform=&DeviceId={device}&AppVersion=bench&Day={day}&Level=GrandCanyon_{i % 4}_{i % 10}&EventType={type.ToString(CultureInfo.InvariantCulture)}";
        return type == 2 ? form + "&CrashCount=5" : form;
    }

    private static async Task ExecuteAsync(Database database, string sql, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Nearest rank on an ascending array: of 10 values, 0.50 gives index ceil(5) - 1 = 4 and 0.99
    /// gives ceil(9.9) - 1 = 9. The share must be above zero, or the index would be -1.
    /// </summary>
    private static double Percentile(double[] sorted, double share)
        => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(share * sorted.Length) - 1)];
}
