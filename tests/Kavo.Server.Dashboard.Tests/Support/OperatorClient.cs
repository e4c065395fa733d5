using System.Net;
using System.Text.RegularExpressions;

namespace Kavo.Server.Dashboard.Tests.Support;

/// <summary>A server the operator's client talks to: the dashboard's test host, or the game server under test.</summary>
public interface IOperatorSite
{
    /// <summary>A client that trusts the site's certificate, keeps <paramref name="cookies"/>, and shows redirects instead of following them.</summary>
    HttpClient CreateClient(CookieContainer? cookies = null);
}

/// <summary>An HTTP client acting as the operator's browser: it fetches a form's guard before posting it.</summary>
public sealed partial class OperatorClient(IOperatorSite host) : IDisposable
{
    public CookieContainer Cookies { get; } = new();

    private HttpClient? _client;

    private HttpClient Http => _client ??= host.CreateClient(Cookies);

    public Task<HttpResponseMessage> GetAsync(string path) => Http.GetAsync(path);

    /// <summary>Posts the sign-in form with <paramref name="token"/>, its guard taken from a fresh sign-in page.</summary>
    public async Task<HttpResponseMessage> SignInAsync(string token)
        => await PostAsync("/sign-in", await GuardFromAsync("/sign-in"), ("token", token));

    /// <summary>Posts the sign-out form, its guard taken from the dashboard page.</summary>
    public async Task<HttpResponseMessage> SignOutAsync()
        => await PostAsync("/sign-out", await GuardFromAsync("/"));

    public Task<HttpResponseMessage> PostAsync(string path, string? guard, params (string Name, string Value)[] fields)
    {
        var form = fields.Select(field => new KeyValuePair<string, string>(field.Name, field.Value)).ToList();
        if (guard is not null)
        {
            form.Add(new("guard", guard));
        }

        return Http.PostAsync(path, new FormUrlEncodedContent(form));
    }

    public async Task<string> GuardFromAsync(string path)
    {
        var page = await (await Http.GetAsync(path)).Content.ReadAsStringAsync();
        var match = GuardField().Match(page);
        Assert.True(match.Success, $"{path} has no guard field:\n{page}");
        return WebUtility.HtmlDecode(match.Groups[1].Value);
    }

    public void Dispose()
    {
        _client?.Dispose();
    }

    [GeneratedRegex("name=\"guard\" value=\"([^\"]+)\"")]
    private static partial Regex GuardField();
}
