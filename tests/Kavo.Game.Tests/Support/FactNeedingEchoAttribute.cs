namespace Kavo.Game.Tests.Support;

/// <summary>
/// A fact that sends real ICMP echoes. Linux lets root open raw sockets and other users only through the
/// system's ping tool or a permitted datagram socket; where neither is sure, the test says so and skips.
/// </summary>
public sealed class FactNeedingEchoAttribute : FactAttribute
{
    public FactNeedingEchoAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root" && !FactNeedingProgramAttribute.IsOnPath("ping"))
        {
            Skip = "ICMP echoes need root or the system's 'ping' tool here.";
        }
    }
}
