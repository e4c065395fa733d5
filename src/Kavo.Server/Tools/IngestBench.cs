/*
 * Measures how fast a server takes posted events and checks that those it acknowledged were kept.
 * RunAsync picks the target and the store behind it, then starts one task per client; the tasks
 * claim event numbers from a shared counter until all are used, and build each post with Form.
 * Only when all tasks have ended are the latencies sorted and the stored events counted by the
 * run's key prefix. The result is 0 when nothing is missing and nothing was refused, else 1.
 * Cleanup runs in the finally block, whichever way the run ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Kavo.Server.Hosting;
using Kavo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Kavo.Server.Tools;

/// <summary>
/// The load test: C clients post N analytics events (three level events to one play-time event) over HTTPS, each
/// with its own idempotency key; then every acknowledged event is looked for in the database. Without --url it
/// runs its own server (the settings' PostgreSQL when they name one, else a temporary SQLite file),
/// with its loopback address exempt from the rate limit.
/// </summary>
public static class IngestBench
{
    public static async Task<int> RunAsync(ServerSettings settings, int events, int clients, Uri? url, TextWriter output, CancellationToken cancellationToken)
    {
        string? temporary = null;
        WebApplication? own = null;
        X509Certificate2? trusted = null;
        try
        {
            Uri target;
            EventStore store;
            if (url is null)
            {
                // The field is set before the server is built, so the finally block removes the
                // folder even when the build or the start fails.
                temporary = Directory.CreateTempSubdirectory("starlift-server-bench-").FullName;
                var ownSettings = new ServerSettings
                {
                    Listen = "https://127.0.0.1:0",
                    DataFolder = temporary,
                    // A PostgreSQL of the settings is used as given (point it at a scratch database); SQLite always
                    // gets a temporary file, so the bench never writes into a real SQLite store.
                    Database = Database.FromSettings(settings).Kind == DatabaseKind.Postgres ? settings.Database : new DatabaseSettings { Provider = "sqlite" },
                    Writer = settings.Writer,
                    LogLevel = "Warning",
                    RateLimit = new RateLimitSettings { ExemptAddresses = ["127.0.0.1", "::1"] },
                };
                own = await ServerApp.BuildAsync(ownSettings, cancellationToken: cancellationToken).ConfigureAwait(false);
                await own.StartAsync(cancellationToken).ConfigureAwait(false);
                // Port 0 lets the system choose a free port, so the real address can be read only
                // after the start.
                target = ServerApp.Addresses(own)[0];
                store = own.Services.GetRequiredService<EventStore>();
                // Client accepts this certificate alone, as no certificate authority of the
                // machine need vouch for it.
                trusted = X509CertificateLoader.LoadCertificateFromFile(Path.Combine(temporary, "dev-cert", DevCertificate.CertificateFile));
            }
            else
            {
                target = url.AbsoluteUri.EndsWith('/') ? url : new Uri(url.AbsoluteUri + "/");
                // Stored events are counted straight in the database, not over HTTP, so the
                // settings must name the database that the server at this URL writes to.
                store = new EventStore(Database.FromSettings(settings));
            }

            output.WriteLine($"bench: {events} events from {clients} clients to {target} ({store.Database.Description})");
            using var client = Client(clients, trusted);
            // Random for each run, so the count at the end leaves out events that earlier runs put
            // in the same database.
            var run = "bench-" + Guid.NewGuid().ToString("N")[..12] + "-";
            var latencies = new double[events];
            // Interlocked.Increment returns the new value, so starting at -1 makes 0 the first
            // number claimed.
            var next = -1;
            var acknowledged = 0;
            var refusals = new System.Collections.Concurrent.ConcurrentBag<string>();
            var analytics = new Uri(target, "analytics.php");
            var watch = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
            {
                int i;
                // Each number goes to exactly one task. A fast client simply claims more of them,
                // so the events are not split evenly among the clients.
                while ((i = Interlocked.Increment(ref next)) < events)
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, analytics) { Content = new FormUrlEncodedContent(Form(i)) };
                    request.Headers.TryAddWithoutValidation("Idempotency-Key", run + i.ToString(CultureInfo.InvariantCulture));
                    var start = Stopwatch.GetTimestamp();
                    try
                    {
                        // Only an HttpRequestException counts as a refusal; a cancellation leaves
                        // the loop and ends the whole run.
                        using var response = await client.SendAsync(request, cancellationToken).ConfigureAwait(false);
                        if (response.StatusCode == HttpStatusCode.OK)
                        {
                            Interlocked.Increment(ref acknowledged);
                        }
                        else
                        {
                            refusals.Add($"{(int)response.StatusCode} {await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false)}");
                        }
                    }
                    catch (HttpRequestException e)
                    {
                        refusals.Add(e.Message);
                    }

                    // Refused and failed posts are timed as well. No lock is needed, since no
                    // other task has this index.
                    latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }, cancellationToken))).ConfigureAwait(false);
            watch.Stop();

            // Percentile and the maximum below need ascending order; after this an index no longer
            // tells which event it was.
            Array.Sort(latencies);
            // Form sends two kinds of event and they are stored in two tables, so both counts are
            // needed. An event that was stored but whose answer got lost makes missing negative,
            // which fails the run just as a positive number does.
            var stored = await store.CountKeyedAsync("level_events", run, cancellationToken).ConfigureAwait(false)
                + await store.CountKeyedAsync("play_time_events", run, cancellationToken).ConfigureAwait(false);
            var missing = acknowledged - stored;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"events per second: {events / watch.Elapsed.TotalSeconds:F0} ({events} in {watch.Elapsed.TotalSeconds:F2} s)"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"latency ms: p50 {Percentile(latencies, 0.50):F2}, p99 {Percentile(latencies, 0.99):F2}, max {latencies[^1]:F2}"));
            output.WriteLine($"acknowledged: {acknowledged}, refused or failed: {refusals.Count}, stored: {stored}, missing = {missing}");
            // Equal reasons are grouped so that thousands of the same refusal take one line. The
            // five shown are the first met, not the most frequent.
            foreach (var reason in refusals.GroupBy(r => r).Take(5))
            {
                output.WriteLine($"  {reason.Count()} x {reason.Key}");
            }

            return missing == 0 && refusals.IsEmpty ? 0 : 1;
        }
        finally
        {
            trusted?.Dispose();
            if (own is not null)
            {
                // Not the caller's token: after a cancellation that one would already be
                // cancelled, and the server still has to stop in order.
                await own.StopAsync(CancellationToken.None).ConfigureAwait(false);
                await own.DisposeAsync().ConfigureAwait(false);
            }

            if (temporary is not null)
            {
                // Pooled SQLite connections keep the database file open after the server has gone,
                // which can block the deletion, so the pools are emptied first.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(temporary, recursive: true);
            }
        }
    }

    /// <summary>
    /// The connection limit equals the number of clients, so none has to wait for another's
    /// connection, and an unlimited lifetime avoids new handshakes in the middle of the
    /// measurement. With no certificate given, the platform's usual checks apply.
    /// </summary>
    private static HttpClient Client(int clients, X509Certificate2? trusted)
    {
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        if (trusted is not null)
        {
            // Its own server's certificate exactly, and nothing else.
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                certificate is not null && certificate.GetCertHashString() == trusted.GetCertHashString();
        }

        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>
    /// Fields depend only on the number, so each run sends the same mix. Number 3 is a play-time
    /// event (3 % 4 = 3); number 5 is a level event for GrandCanyon_1_5 of type 2 (5 % 3) and so
    /// carries a crash count. Device names repeat after 997 events.
    /// </summary>
    private static List<KeyValuePair<string, string>> Form(int i)
    {
        var device = "bench-device-" + (i % 997).ToString(CultureInfo.InvariantCulture);
        var day = (i % 30).ToString(CultureInfo.InvariantCulture);
        if (i % 4 == 3)
        {
            return [new("Event", "PlayTime"), new("Platform", ""), new("DeviceId", device), new("AppVersion", "bench"), new("Day", day), new("Time", (i % 120).ToString(CultureInfo.InvariantCulture))];
        }

        var type = i % 3;
        List<KeyValuePair<string, string>> form =
        [
            new("Event", "Levels"), new("Platform", ""), new("DeviceId", device), new("AppVersion", "bench"), new("Day", day),
            new("Level", $"GrandCanyon_{i % 4}_{i % 10}"), new("EventType", type.ToString(CultureInfo.InvariantCulture)),
        ];
        if (type == 2)
        {
            form.Add(new("CrashCount", "5"));
        }

        return form;
    }

    /// <summary>
    /// Takes the value at the nearest rank, without interpolating: p50 of 7 values is ceil(3.5) - 1
    /// = index 3, p99 of 10 is ceil(9.9) - 1 = index 9. The share must be above 0, as 0 would give
    /// index -1.
    /// </summary>
    private static double Percentile(double[] sorted, double share)
        => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(share * sorted.Length) - 1)];
}
