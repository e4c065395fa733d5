namespace Kavo.Game.Tests.Support;

/// <summary>
/// A fact that sends real ICMP echoes. Linux lets root open raw sockets and other users only through the
/// system's ping tool or a permitted datagram socket; where neither is sure, the test says so and skips.
/// </summary>
public sealed class FactNeedingEchoAttribute : FactAttribute
{
    public FactNeedingEchoAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root" && !OnPath("ping"))
        {
            Skip = "ICMP echoes need root or the system's 'ping' tool here.";
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
}
