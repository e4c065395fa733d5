using System.Net;

namespace Kavo.Core;

/// <summary>Sends one echo request; the task ends with whether an answer came within the timeout. Never throws.</summary>
public interface IPinger
{
    Task<bool> PingAsync(IPAddress target, TimeSpan timeout);
}
