/*
 * Answers the dashboard's four requests: the dashboard page, the sign-in page, and the posts that
 * sign in and out. Each handler first passes gates that may write the answer themselves, in which
 * case the handler must stop. The pages and the sign-in go through RefusedAsync, and both posts go
 * through RefusedFormAsync and then IsGenuineFormAsync. A matching token opens a session in the
 * shared _sessions, whose id travels in a cookie that later requests are checked against. Two
 * throttles, keyed by client address, count sign-in attempts and form posts separately.
 */
using System.Globalization;
using Kavo.Server.Dashboard.Pages;
using Kavo.Server.Dashboard.Security;
using Kavo.Server.Storage;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kavo.Server.Dashboard;

/// <summary>
/// The dashboard's request handlers and the state of one mapped dashboard: the operator token hash, the open
/// sessions and the failed sign-in counts. Tokens are never logged; addresses are.
/// </summary>
internal sealed class DashboardSite
{
    /// <summary>Longer input is not hashed: no token made by the hash command is anywhere near this long.</summary>
    private const int LongestToken = 1024;

    private const string HttpsNeeded = "The dashboard works only over HTTPS, so the token and the session cookie never cross the network in the clear. Open it at this server's https:// address (behind a proxy, have the proxy pass the original scheme on).";

    private readonly TokenHash? _hash;
    /// <summary>
    /// Set only in the constructor, when the configured hash is missing or unusable. While it is
    /// null the hash has parsed, which is what lets SignInAsync use _hash without a null check.
    /// </summary>
    private readonly string? _closedBecause;
    private readonly DashboardSessions _sessions;
    private readonly SignInThrottle _throttle;
    /// <summary>
    /// Shared by the sign-in and sign-out forms, and Succeeded is not called on it, so a good
    /// sign-in does not give an address its posts back.
    /// </summary>
    private readonly SignInThrottle _formPosts;
    /// <summary>
    /// Kept only for the log line that names the limit.
    /// </summary>
    private readonly int _formPostsLimit;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;

    public DashboardSite(DashboardOptions options, TimeProvider time, ILogger logger)
    {
        _time = time;
        _logger = logger;
        _sessions = new DashboardSessions(time, options.SessionLifetime);
        _throttle = new SignInThrottle(time, options.FailedSignInLimit, options.FailedSignInWindow);
        // Every post counts here, good or junk, so a flood is turned away before its body is even read.
        _formPosts = new SignInThrottle(time, options.FormPostsPerMinute, TimeSpan.FromMinutes(1));
        _formPostsLimit = options.FormPostsPerMinute;
        var makeOne = $"Make one with `starlift-server hash-token`, put it in the setting {options.TokenHashSetting}, and restart the server.";
        if (string.IsNullOrWhiteSpace(options.TokenHash))
        {
            _closedBecause = $"The dashboard is closed to everyone: no operator token hash is set. {makeOne}";
        }
        else if (!TokenHash.TryParse(options.TokenHash, out _hash, out var problem))
        {
            _closedBecause = $"The dashboard is closed to everyone: the operator token hash in {options.TokenHashSetting} cannot be used ({problem}). {makeOne}";
        }

        if (_closedBecause is not null)
        {
            // Passed as an argument, not as the template, because the setting name or the parse
            // problem could contain braces that the logger would read as placeholders.
            _logger.LogWarning("{Reason}", _closedBecause);
        }
    }

    public async Task ShowDashboardAsync(HttpContext context)
    {
        if (!await RefusedAsync(context, allowSignedOut: false))
        {
            var query = context.Request.Query;
            // An absent version or platform becomes null, while one present but blank stays an
            // empty string, so DateRangeInput can tell "not asked" from "asked with nothing".
            var input = DateRangeInput.FromQuery(query["from"], query["to"], query.ContainsKey("version") ? query["version"].ToString() : null, query.ContainsKey("platform") ? query["platform"].ToString() : null);
            var range = input.Validate(out var problems);
            IReadOnlyList<LevelFunnelRow> rows = [];
            IReadOnlyList<PlayTimeBucket> playTime = [];
            var others = OtherLevelNames.None;
            var errors = ErrorGroups.None;
            IReadOnlyList<DayPlayers> players = [];
            var returns = Returns.None;
            var queries = context.RequestServices.GetRequiredService<IDashboardQueries>();
            // Fetched even when the range turns out invalid, since the page is rendered in that
            // case too.
            var choices = await queries.FilterChoicesAsync(DashboardPage.MostChoices, context.RequestAborted);
            // A null range means the input did not validate: the queries below are skipped, the
            // empty values above stand, and the page goes out as a 400 together with the problems
            // found.
            if (range is not null)
            {
                rows = await queries.LevelFunnelAsync(range, context.RequestAborted);
                others = await queries.OtherLevelNamesAsync(range, context.RequestAborted);
                playTime = await queries.PlayTimeAsync(range, context.RequestAborted);
                errors = await queries.ErrorGroupsAsync(range, ErrorsSection.MostGroups, context.RequestAborted);
                players = await queries.PlayersPerDayAsync(range, context.RequestAborted);
                returns = await queries.ReturnsAsync(range, context.RequestAborted);
            }

            // The UTC day, to agree with DateRange, whose days are UTC.
            var today = DateOnly.FromDateTime(_time.GetUtcNow().UtcDateTime);
            var catalogue = context.RequestServices.GetRequiredService<LevelCatalogue>();
            var view = new DashboardView(input, problems, catalogue, rows, others, playTime, errors, players, returns, choices, today, Guard(context), context.Request.PathBase);
            await WriteAsync(context, range is null ? StatusCodes.Status400BadRequest : StatusCodes.Status200OK, DashboardPage.Render(view));
        }
    }

    public async Task ShowSignInAsync(HttpContext context)
    {
        if (!await RefusedAsync(context, allowSignedOut: true))
        {
            // The exact opposite of the test that sends visitors here from the dashboard, so the
            // two redirects cannot chase each other.
            if (IsSignedIn(context))
            {
                context.Response.Redirect(context.Request.PathBase + DashboardRoutes.Dashboard);
                return;
            }

            // Only the key counts: SignOutAsync redirects to "?signed-out", which carries no
            // value.
            var notice = context.Request.Query.ContainsKey("signed-out") ? "You are signed out." : null;
            await WriteAsync(context, StatusCodes.Status200OK, SignInPage.Render(context.Request.PathBase, Guard(context), notice: notice));
        }
    }

    public async Task SignInAsync(HttpContext context)
    {
        // The order matters: a post refused because the dashboard is closed or the connection is
        // plain HTTP is not counted against the address, and its body is not parsed.
        if (await RefusedAsync(context, allowSignedOut: true) || await RefusedFormAsync(context))
        {
            return;
        }

        // Comes before the sign-in throttle, so an expired form does not use up one of the
        // address's attempts.
        if (!await IsGenuineFormAsync(context))
        {
            await WriteAsync(context, StatusCodes.Status400BadRequest, SignInPage.Render(context.Request.PathBase, Guard(context),
                problem: "The sign-in form had expired or did not come from this page. It has been renewed: type the token again."));
            return;
        }

        var address = ClientAddress.Of(context.Connection.RemoteIpAddress);
        // Every attempt is registered before the token is looked at, and only a match calls
        // Succeeded. A held-off address is therefore refused even with the right token.
        var verdict = _throttle.Attempt(address);
        if (!verdict.Allowed)
        {
            if (verdict.FirstRefusal)
            {
                _logger.LogWarning("Dashboard sign-ins from {Address} are held off until {Until:u} after repeated failures", address, verdict.ReopensAt);
            }

            // Rounded up so the client is not told to return too early: 12.3 seconds left gives
            // 13. It must be set before WriteAsync, as headers are fixed once the body starts.
            context.Response.Headers.RetryAfter = Math.Ceiling((verdict.ReopensAt - _time.GetUtcNow()).TotalSeconds).ToString(CultureInfo.InvariantCulture);
            await WriteAsync(context, StatusCodes.Status429TooManyRequests, SignInPage.Render(context.Request.PathBase, null,
                problem: $"Too many failed sign-ins from your address. Try again after {verdict.ReopensAt.UtcDateTime:HH:mm} UTC."));
            return;
        }

        // Read once already by RefusedFormAsync: this is the form kept from then.
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        // A missing field reads as an empty string, which fails the length test and is refused
        // like a wrong token, without hashing. A token of 1024 characters is still hashed, one of
        // 1025 is not.
        var token = form["token"].ToString();
        if (token.Length is > 0 and <= LongestToken && _hash!.Matches(token))
        {
            _throttle.Succeeded(address);
            // The same end time goes into the cookie's expiry and the log line.
            var (id, ends) = _sessions.Start();
            context.Response.Cookies.Append(DashboardCookies.Session, id, SessionCookie(ends));
            _logger.LogInformation("Dashboard sign-in from {Address}; the session ends at {Ends:u}", address, ends);
            SeeOther(context, DashboardRoutes.Dashboard);
            return;
        }

        _logger.LogWarning("Dashboard sign-in refused for {Address}: the token does not match the configured hash", address);
        await WriteAsync(context, StatusCodes.Status401Unauthorized, SignInPage.Render(context.Request.PathBase, Guard(context),
            problem: "That token does not match the operator token. Check it and try again; repeated failures from one address are held off for a while."));
    }

    public async Task SignOutAsync(HttpContext context)
    {
        // RefusedAsync is not used here, so signing out also works while the dashboard is closed
        // and for someone whose session has already ended. Its headers and HTTPS check are
        // therefore repeated by hand.
        Protect(context.Response);
        if (!context.Request.IsHttps)
        {
            await WriteAsync(context, StatusCodes.Status403Forbidden, SignInPage.Render(context.Request.PathBase, null, problem: HttpsNeeded));
            return;
        }

        if (await RefusedFormAsync(context))
        {
            return;
        }

        if (!await IsGenuineFormAsync(context))
        {
            await WriteAsync(context, StatusCodes.Status400BadRequest, SignInPage.Render(context.Request.PathBase, null,
                problem: "The sign-out form had expired or did not come from this page, so nothing was done. Go back, reload the dashboard and sign out again."));
            return;
        }

        // Reached only with a genuine form, so a post from another site cannot end the operator's
        // session.
        _sessions.End(context.Request.Cookies[DashboardCookies.Session]);
        // Deleting needs the same attributes as setting: browsers reject a "__Host-" cookie that
        // lacks Secure or the path "/", and the old one would stay.
        context.Response.Cookies.Delete(DashboardCookies.Session, SessionCookie(null));
        SeeOther(context, DashboardRoutes.SignIn + "?signed-out");
    }

    /// <summary>
    /// Answers the request itself when it may not go on: the dashboard is closed, the connection is not HTTPS, or
    /// (for the dashboard page) nobody is signed in, which goes to the sign-in page.
    /// </summary>
    private async Task<bool> RefusedAsync(HttpContext context, bool allowSignedOut)
    {
        // Runs before any answer, so refusals and redirects carry these headers as well. A result
        // of true means the response is already made and the caller must return without writing.
        Protect(context.Response);
        // Checked before HTTPS, so a closed dashboard gives its reason and a 503 even over plain
        // HTTP.
        if (_closedBecause is not null)
        {
            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, SignInPage.Render(context.Request.PathBase, null, problem: _closedBecause));
            return true;
        }

        if (!context.Request.IsHttps)
        {
            await WriteAsync(context, StatusCodes.Status403Forbidden, SignInPage.Render(context.Request.PathBase, null, problem: HttpsNeeded));
            return true;
        }

        if (!allowSignedOut && !IsSignedIn(context))
        {
            context.Response.Redirect(context.Request.PathBase + DashboardRoutes.SignIn);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Answers a form post itself when its address posts too often or its body is no form the dashboard sends
    /// (thousands of fields, an endless value, a broken multipart body, too large): a 429, 400 or 413 and one log
    /// line at most, never the parser's exception.
    /// </summary>
    private async Task<bool> RefusedFormAsync(HttpContext context)
    {
        var address = ClientAddress.Of(context.Connection.RemoteIpAddress);
        // Counts the post before its body is read, whatever becomes of it afterwards.
        var verdict = _formPosts.Attempt(address);
        if (!verdict.Allowed)
        {
            if (verdict.FirstRefusal)
            {
                _logger.LogWarning("Dashboard forms from {Address} are refused until {Until:u}: more than {Limit} posts a minute", address, verdict.ReopensAt, _formPostsLimit);
            }

            context.Response.Headers.RetryAfter = Math.Ceiling((verdict.ReopensAt - _time.GetUtcNow()).TotalSeconds).ToString(CultureInfo.InvariantCulture);
            await WriteAsync(context, StatusCodes.Status429TooManyRequests, SignInPage.Render(context.Request.PathBase, null,
                problem: $"Too many posts from your address. Try again after {verdict.ReopensAt.UtcDateTime:HH:mm} UTC."));
            return true;
        }

        // Must come before the anti-forgery check, which reads the form too and would otherwise be
        // the first to meet a broken body.
        var read = await FormBody.ReadAsync(context);
        if (read.Succeeded)
        {
            return false;
        }

        // The problem's own full stop is trimmed for the page below, where the text sits inside
        // brackets in the middle of a sentence.
        _logger.LogInformation("Dashboard form from {Address} refused with {Status}: {Problem}", address, read.Status, read.Problem);
        // The rest of a body too large is not read; the connection closes after the answer.
        await WriteAsync(context, read.Status, SignInPage.Render(context.Request.PathBase, null,
            problem: $"That post could not be read ({read.Problem.TrimEnd('.')}). Reload the page and use its form."));
        return true;
    }

    private bool IsSignedIn(HttpContext context) => _hash is not null && _sessions.IsOpen(context.Request.Cookies[DashboardCookies.Session]);

    /// <summary>
    /// The content type is tested first because ReadFormAsync, which SignInAsync calls after this,
    /// throws on a body that is not a form.
    /// </summary>
    private static async Task<bool> IsGenuineFormAsync(HttpContext context)
        => context.Request.HasFormContentType && await context.RequestServices.GetRequiredService<IAntiforgery>().IsRequestValidAsync(context);

    private static FormGuard Guard(HttpContext context)
    {
        // May add the anti-forgery cookie to the response, so it has to run before the body
        // starts. The callers do this by building the page as an argument of WriteAsync.
        var tokens = context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context);
        return new FormGuard(tokens.FormFieldName, tokens.RequestToken!);
    }

    /// <summary>
    /// Used for both setting and deleting, which keeps the attributes equal. IsEssential lets the
    /// cookie through where a consent policy holds back others.
    /// </summary>
    private static CookieOptions SessionCookie(DateTimeOffset? ends) => new()
    {
        HttpOnly = true,
        Secure = true,
        SameSite = SameSiteMode.Strict,
        Path = "/",
        Expires = ends,
        IsEssential = true,
    };

    private static void SeeOther(HttpContext context, string path)
    {
        // A 303 makes the browser fetch the target with GET, so reloading the page it lands on
        // does not post the form again.
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = context.Request.PathBase + path;
    }

    /// <summary>No caching, no framing, no scripts, and forms that post only back to this site.</summary>
    private static void Protect(HttpResponse response)
    {
        var headers = response.Headers;
        // no-cache and the Pragma too, as the anti-forgery tokens need: anything less it overrides with a warning
        // in the server's log on every page.
        headers.CacheControl = "no-cache, no-store";
        headers.Pragma = "no-cache";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        // Everything not named here is blocked: inline styles work, but a script, image, font or
        // outside stylesheet added to a page will not load until this policy allows it.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
    }

    private static async Task WriteAsync(HttpContext context, int status, string page)
    {
        // Status and content type come before the write, which starts the response; cookies and
        // extra headers must be in place before this method is called.
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        await context.Response.WriteAsync(page, context.RequestAborted);
    }
}
