using System.Net;
using System.Net.NetworkInformation;
using Kavo.Engine;

namespace Kavo.Core;

/// <summary>An ICMP echo through the operating system (raw socket, datagram socket or its ping tool, as .NET finds).</summary>
public sealed class IcmpPinger : IPinger
{
    // Said once: the same cause would otherwise fill the log every second.
    private int _warned;

    public async Task<bool> PingAsync(IPAddress target, TimeSpan timeout)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(target, timeout).ConfigureAwait(false);
            return reply.Status == IPStatus.Success;
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or NotSupportedException or System.Net.Sockets.SocketException)
        {
            if (Interlocked.Exchange(ref _warned, 1) == 0)
            {
                Log.Warning($"Ping to {target} could not be sent ({e.GetBaseException().Message}); counted as no answer. Later failures of this kind are not logged.");
            }

            return false;
        }
    }
}
