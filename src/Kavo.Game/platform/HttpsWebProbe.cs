/*
 * Tests whether a web address answers in time: requests share one client, and a network failure, a
 * time-out or a disposed client becomes false instead of an exception.
 */
using System.Net;

namespace Kavo.Core;

/// <summary>An HTTPS GET through the system's certificate checks, headers only; any answer counts as reached.</summary>
public sealed class HttpsWebProbe : IWebProbe, IDisposable
{
    /// <summary>
    /// Connecting gets at most 10 seconds, even when the caller's timeout is longer.
    /// </summary>
    private readonly HttpClient _client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None, ConnectTimeout = TimeSpan.FromSeconds(10) });

    public async Task<bool> GetAsync(Uri address, TimeSpan timeout)
    {
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            // No status is checked, so a 404 or 500 also gives true.
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose() => _client.Dispose();
}
