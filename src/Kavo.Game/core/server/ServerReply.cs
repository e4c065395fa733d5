namespace Kavo.Core.Server;

/// <summary>How a transfer ended: a status arrived (200 or another), or no usable answer came at all.</summary>
public enum ServerResult
{
    Success,
    ProtocolError,
    ConnectionError,
    Refused,
}

/// <summary>A finished request: its outcome, the HTTP status (0 when none arrived) and the body text.</summary>
public sealed record ServerReply(ServerResult Result, int ResponseCode, string Text)
{
    /// <summary>Only an answer with status exactly 200 counts.</summary>
    public bool Succeeded => Result != ServerResult.ConnectionError && ResponseCode == ServerApi.WWW_RESPONSE_CODE_200;

    public static ServerReply Failed(ServerResult result) => new(result, 0, string.Empty);
}
