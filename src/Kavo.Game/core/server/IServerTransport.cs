namespace Kavo.Core.Server;

/// <summary>Carries one form-encoded POST to the game server; the game uses <see cref="HttpsServerTransport"/>.</summary>
public interface IServerTransport
{
    /// <summary>Never throws: every failure comes back as a reply with <see cref="ServerResult.ConnectionError"/>.</summary>
    Task<ServerReply> PostAsync(Uri uri, IReadOnlyList<KeyValuePair<string, string>> form) => PostAsync(uri, form, null);

    /// <summary>
    /// As <see cref="PostAsync(Uri, IReadOnlyList{KeyValuePair{string, string}})"/>, with the request's
    /// <see cref="ServerApi.IDEMPOTENCY_KEY_HEADER"/> when it has one: the same key on a resend lets the server
    /// store the request once however often its answer was lost.
    /// </summary>
    Task<ServerReply> PostAsync(Uri uri, IReadOnlyList<KeyValuePair<string, string>> form, string? idempotencyKey);
}
