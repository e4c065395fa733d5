using System.Diagnostics;
using Kavo.Desktop.Tests.Rendering;
using Newtonsoft.Json.Linq;

namespace Kavo.Desktop.Tests.Platform;

/// <summary>
/// The game's window flown by its autopilot with the desktop's real services (pings included) in an empty network
/// namespace, where no network exists at all: play goes on, under no notice, and the log says so once.
/// </summary>
public sealed class OfflineSessionTests : IDisposable
{
    private const int Frames = 15 * 60;

    private readonly string _data = TestFolders.NewTemp("offline-session");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Offline_a_new_player_flies_the_first_levels_with_no_notice_over_play()
    {
        var start = WindowProcess.StartInfo(
            WindowScenarios.Command,
            "--autopilot", "--live-services", "--frames", $"{Frames}", "--window", "270x480", "--data-dir", _data, "--content-dir", TestFolders.Content());
        InEmptyNetwork(start);
        var run = WindowProcess.Run(start, "offline session");

        Assert.True(run.Result == "0", run.Output);
        Assert.Empty(run.Errors);
        var summary = JObject.Parse(run.Output.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith('{')));
        Assert.True((int)summary["levelsCompleted"]! >= 1, $"the autopilot did not complete a level offline: {summary}");

        var log = File.ReadAllLines(Path.Combine(_data, "starlift.log"));
        Assert.DoesNotContain(log, l => l.Contains("no-connection notice covers the game", StringComparison.Ordinal));
        Assert.Equal(["NetworkManager: the system reports no network; the connection is down."], log.Select(Message).Where(m => m.StartsWith("NetworkManager", StringComparison.Ordinal)));
    }

    private static string Message(string line) => line.Contains("] ", StringComparison.Ordinal) ? line[(line.IndexOf("] ", StringComparison.Ordinal) + 2)..] : line;

    /// <summary>Runs the child through <c>unshare -n</c>: a network namespace of its own, with no interface up.</summary>
    private static void InEmptyNetwork(ProcessStartInfo start)
    {
        using (var probe = Process.Start(new ProcessStartInfo("unshare", ["-n", "true"]) { UseShellExecute = false, RedirectStandardError = true })!)
        {
            var why = probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            Assert.True(probe.ExitCode == 0, $"unshare -n cannot make an empty network namespace here (needs root or user namespaces): {why}");
        }

        var command = new List<string> { "-n", start.FileName };
        command.AddRange(start.ArgumentList);
        start.FileName = "unshare";
        start.ArgumentList.Clear();
        foreach (var part in command)
        {
            start.ArgumentList.Add(part);
        }

        // The window draws through SDL's offscreen driver: the display's socket is not reachable from there anyway.
        start.Environment.Remove("DISPLAY");
    }
}
