using System.Collections.Concurrent;
using Kavo.Core.Server;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Support;

/// <summary>A game server in memory: keeps every request and answers as the test says (200 with no body unless told).</summary>
public sealed class RecordingServerTransport : IServerTransport
{
    private readonly ConcurrentQueue<SentRequest> _sent = new();

    public Func<Uri, Task<ServerReply>> Answer { get; set; } = static _ => Task.FromResult(new ServerReply(ServerResult.Success, 200, string.Empty));

    public IReadOnlyList<SentRequest> Sent => _sent.ToArray();

    /// <summary>The form fields of the requests that went to <paramref name="script"/>, in sending order.</summary>
    public JObject[] FieldsSentTo(string script)
        => Sent.Where(r => r.Uri.AbsolutePath.EndsWith("/" + script, StringComparison.Ordinal)).Select(r => r.Fields).ToArray();

    public Task<ServerReply> PostAsync(Uri uri, IReadOnlyList<KeyValuePair<string, string>> form, string? idempotencyKey)
    {
        _sent.Enqueue(new SentRequest(uri, form.ToArray(), idempotencyKey));
        return Answer(uri);
    }
}

public sealed record SentRequest(Uri Uri, IReadOnlyList<KeyValuePair<string, string>> Form, string? IdempotencyKey = null)
{
    public JObject Fields => new(Form.Select(f => new JProperty(f.Key, f.Value)));

    public string[] Names => Form.Select(f => f.Key).ToArray();
}
