using System.Net;
using System.Net.Sockets;

namespace Kavo.Server.Dashboard.Security;

/// <summary>
/// The address failed sign-ins count against. An IPv6 host usually owns a whole /64, so IPv6 addresses count by
/// that prefix; behind a proxy the server must pass the client's address on (forwarded headers) or every client
/// shares the proxy's.
/// </summary>
internal static class ClientAddress
{
    public static string Of(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
