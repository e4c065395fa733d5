using System.Net;
using System.Net.Sockets;

namespace Kavo.Core;

/// <summary>Reads a ping target: an IPv4 address in dotted form or an IPv6 address, nothing else.</summary>
public static class PingTarget
{
    public static bool TryParse(string? text, out IPAddress address)
    {
        address = IPAddress.None;
        if (string.IsNullOrWhiteSpace(text) || !IPAddress.TryParse(text.Trim(), out var parsed))
        {
            return false;
        }

        // IPAddress also takes "5" or "10.1" as IPv4; a target must name all four parts.
        if (parsed.AddressFamily == AddressFamily.InterNetwork && text.Trim().Count(static c => c == '.') != 3)
        {
            return false;
        }

        address = parsed;
        return true;
    }
}
