/*
 * Runs the sign-in life cycle against a real server: redirect to the form, session cookie, expiry,
 * throttling, form guards, sign-out, and refusal when the hash or the transport is unfit. Each
 * test starts its own DashboardHost, so sessions, failure counts, log and clock are not shared
 * between tests. OperatorClient plays the browser and keeps cookies between calls, which makes the
 * order of requests within a test matter. Time moves only when a test advances host.Clock.
 */
using System.Net;
using Kavo.Server.Dashboard.Tests.Support;

namespace Kavo.Server.Dashboard.Tests;

/// <summary>The operator's way in and out, over real HTTPS to a Kestrel host, with the clock under the test's control.</summary>
public sealed class SignInTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test; the sample is built
    /// once and handed to every host.
    /// </summary>
    private static readonly InMemoryDashboardQueries Queries = SampleEvents.Queries(players: 200);

    [Fact]
    public async Task A_signed_out_visitor_is_sent_to_the_sign_in_form()
    {
        await using var host = await DashboardHost.StartAsync(Queries);
        using var visitor = new OperatorClient(host);

        var dashboard = await visitor.GetAsync("/?from=2026-12-01");
        Assert.Equal(HttpStatusCode.Redirect, dashboard.StatusCode);
        // The whole location is compared, so the date range asked for is not carried over to the
        // form.
        Assert.Equal("/sign-in", dashboard.Headers.Location?.OriginalString);

        var signIn = await visitor.GetAsync("/sign-in");
        var page = await signIn.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
        Assert.Contains("type=\"password\" name=\"token\"", page);
        Assert.DoesNotContain("data-level", page);
        // Browsers accept a "__Host-" cookie only when it is Secure, has the path "/" and names no
        // domain, so losing any of these would make them drop it. The name is matched before
        // lowering the case, as cookie names are case-sensitive while attribute names are not.
        // Single also fails if the cookie is set twice.
        var guard = signIn.Headers.GetValues("Set-Cookie").Single(header => header.StartsWith("__Host-starlift-dashboard-guard=", StringComparison.Ordinal)).ToLowerInvariant();
        Assert.Contains("; secure", guard);
        Assert.Contains("; httponly", guard);
        Assert.Contains("; samesite=strict", guard);
        Assert.Contains("; path=/", guard);
        Assert.DoesNotContain("domain=", guard);
    }

    [Fact]
    public async Task The_right_token_opens_a_locked_down_session_that_ends_a_fixed_time_after_sign_in()
    {
        await using var host = await DashboardHost.StartAsync(Queries);
        using var operatorClient = new OperatorClient(host);

        var signIn = await operatorClient.SignInAsync(DashboardHost.Token);
        // 303 makes the browser follow the posted form with a GET, so a reload does not send the
        // token again.
        Assert.Equal(HttpStatusCode.SeeOther, signIn.StatusCode);
        Assert.Equal("/", signIn.Headers.Location?.OriginalString);
        // The "=" ends the name, which keeps the guard cookie, whose name starts the same way,
        // from matching.
        var cookie = signIn.Headers.GetValues("Set-Cookie").Single(header => header.StartsWith("__Host-starlift-dashboard=", StringComparison.Ordinal));
        var flags = cookie.ToLowerInvariant();
        Assert.Contains("; httponly", flags);
        Assert.Contains("; secure", flags);
        Assert.Contains("; samesite=strict", flags);
        Assert.Contains("; path=/", flags);
        // The "R" format is the HTTP date form used by Expires. The clock has not moved since
        // sign-in, so the end is exactly the default eight hours away.
        Assert.Contains($"expires={(host.Clock.GetUtcNow() + TimeSpan.FromHours(8)).ToString("R").ToLowerInvariant()}", flags);

        Assert.Equal(HttpStatusCode.OK, (await operatorClient.GetAsync("/")).StatusCode);
        Assert.Equal("/", (await operatorClient.GetAsync("/sign-in")).Headers.Location?.OriginalString);
        host.Clock.Advance(TimeSpan.FromHours(8) - TimeSpan.FromMinutes(1));
        // Using the dashboard near the end must not stretch the session.
        Assert.Equal(HttpStatusCode.OK, (await operatorClient.GetAsync("/")).StatusCode);
        // The clock now stands at 8 hours 1 minute after sign-in. Had the request at 7:59 renewed
        // the session, this one would still be let in.
        host.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(HttpStatusCode.Redirect, (await operatorClient.GetAsync("/")).StatusCode);
    }

    [Fact]
    public async Task A_wrong_token_is_refused_and_no_token_ever_reaches_the_log()
    {
        const string wrong = "not the operator token at all";
        await using var host = await DashboardHost.StartAsync(Queries);
        using var stranger = new OperatorClient(host);

        var refused = await stranger.SignInAsync(wrong);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        Assert.Contains("does not match", await refused.Content.ReadAsStringAsync());
        // The refusal may carry no Set-Cookie header at all, so a missing header counts as an
        // empty list.
        Assert.DoesNotContain(refused.Headers.TryGetValues("Set-Cookie", out var set) ? set : [], header => header.StartsWith("__Host-starlift-dashboard=", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.Redirect, (await stranger.GetAsync("/")).StatusCode);

        // The same client then succeeds, which shows that one failure does not hold the address
        // off.
        Assert.Equal(HttpStatusCode.SeeOther, (await stranger.SignInAsync(DashboardHost.Token)).StatusCode);
        // Lines is a snapshot, so it has to be read after both attempts.
        var lines = host.Log.Lines;
        Assert.Contains(lines, line => line.Contains("refused for 127.0.0.1", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("sign-in from 127.0.0.1", StringComparison.Ordinal));
        // The host logs from Debug level up, so this search covers the framework's own lines as
        // well as the dashboard's.
        Assert.DoesNotContain(lines, line => line.Contains(wrong, StringComparison.Ordinal) || line.Contains(DashboardHost.Token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Repeated_failures_hold_the_address_off_even_with_the_right_token_until_the_window_ends()
    {
        await using var host = await DashboardHost.StartAsync(Queries, options =>
        {
            options.FailedSignInLimit = 3;
            options.FailedSignInWindow = TimeSpan.FromMinutes(10);
        });
        using var guesser = new OperatorClient(host);
        // Taken before the first failure because the window runs from that failure, not from the
        // last one.
        var reopens = host.Clock.GetUtcNow() + TimeSpan.FromMinutes(10);

        // The failures fall at minutes 0, 1 and 2, and the clock stands at minute 3 when the loop
        // ends. That leaves 10 - 3 = 7 minutes of the window.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await guesser.SignInAsync($"guess number {attempt} of many")).StatusCode);
            host.Clock.Advance(TimeSpan.FromMinutes(1));
        }

        // The right token is used here so that the refusal can only come from the limit.
        var held = await guesser.SignInAsync(DashboardHost.Token);
        Assert.Equal(HttpStatusCode.TooManyRequests, held.StatusCode);
        Assert.Equal(TimeSpan.FromMinutes(7), held.Headers.RetryAfter?.Delta);
        Assert.Contains($"Try again after {reopens:HH:mm} UTC", await held.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.TooManyRequests, (await guesser.SignInAsync(DashboardHost.Token)).StatusCode);
        // Two attempts were held off but one line is logged, so continued guessing does not flood
        // the log.
        Assert.Single(host.Log.Lines, line => line.Contains("from 127.0.0.1 are held off until", StringComparison.Ordinal));

        // This lands exactly on minute 10, so the address is open again at the end of the window
        // itself, not only after it.
        host.Clock.Advance(TimeSpan.FromMinutes(7));
        Assert.Equal(HttpStatusCode.SeeOther, (await guesser.SignInAsync(DashboardHost.Token)).StatusCode);
    }

    [Fact]
    public async Task Forms_posted_without_their_guard_change_nothing()
    {
        await using var host = await DashboardHost.StartAsync(Queries);
        using var operatorClient = new OperatorClient(host);

        // The token is right, so only the missing guard can be the reason for the refusal.
        var forged = await operatorClient.PostAsync("/sign-in", guard: null, ("token", DashboardHost.Token));
        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        Assert.Contains("did not come from this page", await forged.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.Redirect, (await operatorClient.GetAsync("/")).StatusCode);

        Assert.Equal(HttpStatusCode.SeeOther, (await operatorClient.SignInAsync(DashboardHost.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await operatorClient.PostAsync("/sign-out", guard: "made-up")).StatusCode);
        // A sign-out with an invented guard must leave the session alive; otherwise another site
        // could sign the operator out.
        Assert.Equal(HttpStatusCode.OK, (await operatorClient.GetAsync("/")).StatusCode);
    }

    [Fact]
    public async Task Sign_out_ends_the_session_for_every_copy_of_its_cookie()
    {
        await using var host = await DashboardHost.StartAsync(Queries);
        using var operatorClient = new OperatorClient(host);
        Assert.Equal(HttpStatusCode.SeeOther, (await operatorClient.SignInAsync(DashboardHost.Token)).StatusCode);
        // The cookies are copied before signing out, because the client's own container may lose
        // them in the sign-out response.
        var copied = new CookieContainer();
        copied.Add(operatorClient.Cookies.GetAllCookies());

        var signOut = await operatorClient.SignOutAsync();
        Assert.Equal(HttpStatusCode.SeeOther, signOut.StatusCode);
        Assert.Equal("/sign-in?signed-out", signOut.Headers.Location?.OriginalString);
        Assert.Contains("You are signed out.", await (await operatorClient.GetAsync("/sign-in?signed-out")).Content.ReadAsStringAsync());

        // This client presents the cookie as it was while the session lived. Clearing the cookie
        // in one browser would not stop it, so the redirect shows that the server itself has ended
        // the session.
        using var replay = host.CreateClient(copied);
        Assert.Equal(HttpStatusCode.Redirect, (await replay.GetAsync("/")).StatusCode);
    }

    /// <summary>
    /// The cases follow the order of the fields: nothing set, no recognisable form, too few rounds,
    /// a 4-byte salt, and a hash that is not base64.
    /// </summary>
    [Theory]
    [InlineData(null, "no operator token hash is set")]
    [InlineData("   ", "no operator token hash is set")]
    [InlineData("hunter2-but-longer-than-sixteen", "is not of the form pbkdf2-sha256$ITERATIONS$SALT$HASH")]
    [InlineData("pbkdf2-sha256$1000$c2FsdHNhbHRzYWx0c2FsdA==$aGFzaGhhc2hoYXNoaGFzaGhhc2hoYXNoaGFzaGhhc2g=", "iteration count must be a whole number from 100000")]
    [InlineData("pbkdf2-sha256$600000$c2FsdA==$aGFzaGhhc2hoYXNoaGFzaGhhc2hoYXNoaGFzaGhhc2g=", "salt must be base64 of at least 16 bytes")]
    [InlineData("pbkdf2-sha256$600000$c2FsdHNhbHRzYWx0c2FsdA==$not base64!", "hash must be base64 of at least 32 bytes")]
    public async Task Without_a_usable_hash_the_dashboard_refuses_everyone_and_says_how_to_set_one(string? configured, string reason)
    {
        await using var host = await DashboardHost.StartAsync(Queries, options =>
        {
            options.TokenHash = configured;
            // The double underscore is how .NET configuration spells "Dashboard:TokenHash" in an
            // environment variable. The page has to repeat the name given here, not the default
            // one.
            options.TokenHashSetting = "Dashboard__TokenHash";
        });
        using var visitor = new OperatorClient(host);

        // The awaits run one after another. The post carries an arbitrary guard, which on a
        // configured host would bring 400; the 503 expected here means the unusable hash is
        // reported first.
        foreach (var response in new[] { await visitor.GetAsync("/"), await visitor.GetAsync("/sign-in"), await visitor.PostAsync("/sign-in", "any", ("token", DashboardHost.Token)) })
        {
            var page = await response.Content.ReadAsStringAsync();
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Contains(WebUtility.HtmlEncode(reason), page);
            Assert.Contains("starlift-server hash-token", page);
            Assert.Contains("Dashboard__TokenHash", page);
            Assert.DoesNotContain("name=\"token\"", page);
            // Null cannot be searched for, and a run of blanks could turn up in the page's
            // ordinary spacing.
            if (!string.IsNullOrWhiteSpace(configured))
            {
                Assert.DoesNotContain(configured, page);
            }
        }
    }

    [Fact]
    public async Task Plain_http_is_refused_with_the_reason_while_the_servers_own_endpoints_stay_open()
    {
        await using var host = await DashboardHost.StartAsync(Queries);
        // This client follows redirects by default, so a 403 means the request was answered over
        // plain HTTP and not sent on to HTTPS.
        using var plain = new HttpClient { BaseAddress = host.Http };

        foreach (var path in new[] { "/", "/sign-in" })
        {
            var response = await plain.GetAsync(path);
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
            Assert.Contains("works only over HTTPS", await response.Content.ReadAsStringAsync());
        }

        // The host maps "/ingest" beside the dashboard, so an OK here shows that the HTTPS rule
        // covers the dashboard's routes and not the whole server.
        var ingest = await plain.PostAsync("/ingest", new StringContent("level=GrandCanyon_0_0"));
        Assert.Equal(HttpStatusCode.OK, ingest.StatusCode);
    }

    [Fact]
    public async Task Dashboard_pages_forbid_caching_framing_and_scripts()
    {
        await using var host = await DashboardHost.StartAsync(Queries);
        using var operatorClient = new OperatorClient(host);
        Assert.Equal(HttpStatusCode.SeeOther, (await operatorClient.SignInAsync(DashboardHost.Token)).StatusCode);

        foreach (var path in new[] { "/", "/sign-in?signed-out" })
        {
            var response = await operatorClient.GetAsync(path);
            Assert.Contains("no-store", response.Headers.CacheControl?.ToString());
            Assert.Equal("DENY", response.Headers.GetValues("X-Frame-Options").Single());
            var policy = response.Headers.GetValues("Content-Security-Policy").Single();
            Assert.Contains("default-src 'none'", policy);
            // Scripts fall back to default-src, which is 'none'. A script-src directive would
            // replace that fallback and could let scripts in.
            Assert.DoesNotContain("script-src", policy);
        }

        // Headers the anti-forgery tokens would have had to change are logged as a warning on every page.
        Assert.DoesNotContain(host.Log.Lines, line => line.StartsWith("Warning Microsoft.AspNetCore.Antiforgery", StringComparison.Ordinal));
    }
}
