/*
 * Runs a server inside this process on loopback, signs in as a browser would and times whole
 * downloads of three dashboard views. RunAsync drives it all: it sets up the settings, starts the
 * app, pins the client to the server's certificate, signs in through SignInAsync, gets the event
 * total from CountAsync and then requests each page in turn. One HttpClient serves every request,
 * so its cookie container carries the sign-in over to the page requests. The exit code is 1 as
 * soon as a page answers other than 200, and 0 otherwise, however slow the pages were.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Kavo.Server.Dashboard.Security;
using Kavo.Server.Hosting;
using Kavo.Server.Storage;
using Microsoft.AspNetCore.Builder;

namespace Kavo.Server.Tools;

/// <summary>
/// Times the dashboard's page as the operator gets it: a server of its own on loopback over the settings' database
/// (read only; a token made for this run), signed in over HTTPS, each page asked several times; prints the median
/// and slowest time per page, its size, and the events in the database.
/// </summary>
public static partial class DashboardBench
{
    /// <summary>
    /// An odd count gives a true middle value: with 7 sorted times, index 7 / 2 = 3 is the fourth.
    /// </summary>
    private const int Rounds = 7;

    public static async Task<int> RunAsync(ServerSettings settings, TextWriter output, CancellationToken cancellationToken)
    {
        // The settings get only the hash; the plain token stays in this method for signing in. The
        // caller's settings object is changed here and not restored.
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
        settings.Dashboard.TokenHash = DashboardToken.Hash(token);
        // Port 0 lets the system pick a free port, so the address can be read only after
        // StartAsync.
        settings.Listen = "https://127.0.0.1:0";
        settings.LogLevel ??= "Warning";
        await using var app = await ServerApp.BuildAsync(settings, cancellationToken: cancellationToken).ConfigureAwait(false);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var address = ServerApp.Addresses(app)[0];
            using var presented = ServerCertificate.Load(settings, out _);
            var thumbprint = presented.GetCertHashString();
            // With redirects off, the 303 that SignInAsync checks for stays visible, and a page
            // that redirects counts as a failure instead of being timed as its destination.
            using var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = true, CookieContainer = new CookieContainer() };
            // The server is this process's own: its certificate is the one just loaded, and only that one is trusted.
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, _) => certificate?.GetCertHashString() == thumbprint;
            using var client = new HttpClient(handler) { BaseAddress = address, Timeout = TimeSpan.FromMinutes(5) };
            await SignInAsync(client, token, cancellationToken).ConfigureAwait(false);

            var store = new EventStore(Database.FromSettings(settings));
            var events = await CountAsync(store, cancellationToken).ConfigureAwait(false);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench dashboard: {events:N0} events in {store.Database.Description}; each page {Rounds} times"));
            var today = DateOnly.FromDateTime(TimeProvider.System.GetUtcNow().UtcDateTime);
            // Today is one of the days, so 30 days start 29 back and 7 days start 6 back.
            var pages = new[]
            {
                ("all days", "/"),
                ("last 30 days", $"/?from={today.AddDays(-29):yyyy-MM-dd}&to={today:yyyy-MM-dd}"),
                ("last 7 days, app version 1.2, Android", $"/?from={today.AddDays(-6):yyyy-MM-dd}&to={today:yyyy-MM-dd}&version=1.2&platform=Android"),
            };
            var slowest = 0.0;
            foreach (var (name, path) in pages)
            {
                var times = new List<double>();
                var size = 0;
                for (var round = 0; round < Rounds; round++)
                {
                    // The clock runs until the body is read. The first round is not discarded, so
                    // any warm-up cost shows in the slowest time rather than in the median.
                    var watch = Stopwatch.StartNew();
                    using var response = await client.GetAsync(path, cancellationToken).ConfigureAwait(false);
                    var page = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
                    watch.Stop();
                    if (response.StatusCode != HttpStatusCode.OK)
                    {
                        output.WriteLine($"bench dashboard: {path} answered {(int)response.StatusCode}");
                        return 1;
                    }

                    times.Add(watch.Elapsed.TotalMilliseconds);
                    size = page.Length;
                }

                times.Sort();
                // The list is sorted, so its last entry is this page's slowest; the maximum is
                // carried over all pages for the closing line.
                slowest = Math.Max(slowest, times[^1]);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}: median {times[times.Count / 2]:0} ms, slowest {times[^1]:0} ms, {size / 1024.0:0} KiB"));
            }

            // Exactly 1000 ms still counts as within; the verdict is printed only and does not
            // alter the result.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench dashboard: slowest page {slowest:0} ms ({(slowest <= 1000 ? "within" : "over")} a second)"));
            return 0;
        }
        finally
        {
            // Uses no cancellation, so the server is still shut down in order when the run was
            // cancelled.
            await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
        }
    }

    private static async Task SignInAsync(HttpClient client, string token, CancellationToken cancellationToken)
    {
        var form = await client.GetStringAsync("/sign-in", cancellationToken).ConfigureAwait(false);
        // The post must return the hidden field from the form just fetched. Its value is
        // HTML-decoded first because it was read from markup, then form-encoded again by the
        // content class.
        var guard = GuardField().Match(form);
        if (!guard.Success)
        {
            throw new InvalidOperationException("The sign-in page had no form guard; is the dashboard open?");
        }

        using var content = new FormUrlEncodedContent([new("token", token), new(guard.Groups[1].Value, WebUtility.HtmlDecode(guard.Groups[2].Value))]);
        using var signedIn = await client.PostAsync("/sign-in", content, cancellationToken).ConfigureAwait(false);
        if (signedIn.StatusCode != HttpStatusCode.SeeOther)
        {
            throw new InvalidOperationException($"Signing in to the bench's own server answered {(int)signedIn.StatusCode}.");
        }
    }

    public static async Task<long> CountAsync(EventStore store, CancellationToken cancellationToken)
    {
        await using var connection = await store.Database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // Two scalar subqueries are added up, so a single row and column comes back and
        // ExecuteScalarAsync is enough.
        command.CommandText = "SELECT (SELECT COUNT(*) FROM level_events) + (SELECT COUNT(*) FROM play_time_events)";
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Group 1 is the field's name and group 2 its value. The name attribute must come directly
    /// before the value, one space apart, and an empty value does not match.
    /// </summary>
    [GeneratedRegex("name=\"(guard)\" value=\"([^\"]+)\"")]
    private static partial Regex GuardField();
}
