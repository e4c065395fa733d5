using System.Net;
using Kavo.Engine;

namespace Kavo.Core.Server;

/// <summary>
/// The network half of the game-server client: HTTPS with the system's certificate checks, redirects followed,
/// and a time limit, so a server that hangs or dribbles its answer only costs its own request.
/// </summary>
public sealed class HttpsServerTransport : IServerTransport, IDisposable
{
    /// <summary>How long one request may take from connecting to the last byte of its answer.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    // The replies are a short JSON array or ignored; anything much larger is not the game's server.
    private const int MaxReplyBytes = 64 * 1024;

    private readonly HttpClient _client;

    public HttpsServerTransport()
        : this(new SocketsHttpHandler())
    {
    }

    /// <summary>With a handler of the caller's (the server's tests trust their own certificate through it).</summary>
    internal HttpsServerTransport(SocketsHttpHandler handler)
    {
        handler.ConnectTimeout = TimeSpan.FromSeconds(10);
        handler.PooledConnectionLifetime = TimeSpan.FromMinutes(5);
        handler.AllowAutoRedirect = true;
        handler.MaxAutomaticRedirections = 5;
        handler.AutomaticDecompression = DecompressionMethods.None;
        _client = new HttpClient(handler) { Timeout = RequestTimeout, MaxResponseContentBufferSize = MaxReplyBytes };
    }

    public Task<ServerReply> PostAsync(Uri uri, IReadOnlyList<KeyValuePair<string, string>> form) => PostAsync(uri, form, null);

    public async Task<ServerReply> PostAsync(Uri uri, IReadOnlyList<KeyValuePair<string, string>> form, string? idempotencyKey)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(form) };
            if (idempotencyKey is not null)
            {
                request.Headers.TryAddWithoutValidation(ServerApi.IDEMPOTENCY_KEY_HEADER, idempotencyKey);
            }

            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var code = (int)response.StatusCode;
            return new ServerReply(code == ServerApi.WWW_RESPONSE_CODE_200 ? ServerResult.Success : ServerResult.ProtocolError, code, text);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or ObjectDisposedException)
        {
            Log.Warning($"[ServerApi] request to {uri.GetLeftPart(UriPartial.Path)} failed: {e.GetBaseException().Message}");
            return ServerReply.Failed(ServerResult.ConnectionError);
        }
    }

    public void Dispose() => _client.Dispose();
}
