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

    private readonly HttpClient _client = new(
        new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.None,
        })
    {
        Timeout = RequestTimeout,
        MaxResponseContentBufferSize = MaxReplyBytes,
    };

    public async Task<ServerReply> PostAsync(Uri uri, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        try
        {
            using var content = new FormUrlEncodedContent(form);
            using var response = await _client.PostAsync(uri, content).ConfigureAwait(false);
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
