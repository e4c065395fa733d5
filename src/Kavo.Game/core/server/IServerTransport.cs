namespace Kavo.Core.Server;

/// <summary>Carries one form-encoded POST to the game server; the game uses <see cref="HttpsServerTransport"/>.</summary>
public interface IServerTransport
{
    /// <summary>Never throws: every failure comes back as a reply with <see cref="ServerResult.ConnectionError"/>.</summary>
    Task<ServerReply> PostAsync(Uri uri, IReadOnlyList<KeyValuePair<string, string>> form);
}
