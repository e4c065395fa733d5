using System.Diagnostics;
using Kavo.Desktop.Tests.Rendering;

namespace Kavo.Desktop.Tests.Platform;

/// <summary>
/// A virtual X display of its own (Xvfb, no window manager) with a window scenario running on it, driven as a person
/// would with xdotool's real key and mouse events. Both tools must be installed (.ci/run installs them).
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    public const int Width = 1280;
    public const int Height = 1024;

    private static readonly object Gate = new();
    private static int _started;

    private readonly Process _server;
    private Process? _window;
    private Task<string>? _stdout;
    private Task<string>? _stderr;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name, e.g. ":93".</summary>
    public string Name { get; }

    /// <summary>The window of the scenario, once <see cref="StartWindow"/> found it.</summary>
    public string WindowId { get; private set; } = string.Empty;

    public static VirtualDisplay Start()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool" })
        {
            if (!OnPath(tool))
            {
                throw new InvalidOperationException($"{tool} is not installed; the window input tests need it (apt-get install xvfb xdotool, as .ci/run does).");
            }
        }

        // Test classes run side by side: one at a time picks a number no server holds, and keeps it only once the
        // server's lock file names this server (another process may have raced for the same number).
        lock (Gate)
        {
            for (var number = 70 + (Environment.ProcessId % 50) + _started; number < 600; number++)
            {
                if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    continue;
                }

                var server = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp"])
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!;
                server.StandardError.ReadToEndAsync();
                server.StandardOutput.ReadToEndAsync();
                var watch = Stopwatch.StartNew();
                while (!server.HasExited && !(OwnsLock(number, server.Id) && File.Exists($"/tmp/.X11-unix/X{number}")) && watch.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Sleep(20);
                }

                if (!server.HasExited && OwnsLock(number, server.Id))
                {
                    _started = number - 69 - (Environment.ProcessId % 50);
                    return new VirtualDisplay(server, $":{number}");
                }

                if (!server.HasExited)
                {
                    server.Kill();
                }

                server.Dispose();
            }
        }

        throw new InvalidOperationException("No free X display number for Xvfb.");
    }

    /// <summary>Starts a window scenario on this display and waits for its window to be mapped and focused.</summary>
    public void StartWindow(string scenario, params string[] args)
    {
        var start = WindowProcess.StartInfo(scenario, args);
        start.Environment["DISPLAY"] = Name;
        _window = Process.Start(start) ?? throw new InvalidOperationException("The window process did not start.");
        _stdout = _window.StandardOutput.ReadToEndAsync();
        _stderr = _window.StandardError.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        while (WindowId.Length == 0)
        {
            if (_window.HasExited || watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new InvalidOperationException($"The window never appeared on {Name}:\n{EndWindow()}");
            }

            WindowId = Xdotool("search", "--onlyvisible", "--name", "Starlift").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? string.Empty;
            Thread.Sleep(100);
        }

        Xdotool("windowfocus", "--sync", WindowId);
    }

    /// <summary>
    /// Waits until the input window (<see cref="WindowScenarios.Input"/>, writing into <paramref name="folder"/>) has
    /// begun <paramref name="more"/> frames after this call, so everything sent before has been read and acted on.
    /// </summary>
    public void WaitForFrames(string folder, int more)
    {
        var file = Path.Combine(folder, WindowScenarios.VirtualDisplayFrames);
        int Frames()
        {
            try
            {
                return File.Exists(file) && int.TryParse(File.ReadAllText(file), out var n) ? n : 0;
            }
            catch (IOException)
            {
                return 0;
            }
        }

        var until = Frames() + more;
        var watch = Stopwatch.StartNew();
        while (Frames() < until)
        {
            if (!WindowAlive || watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new InvalidOperationException($"The window stopped at frame {Frames()} short of {until}:\n{EndWindow()}");
            }

            Thread.Sleep(10);
        }
    }

    /// <summary>Whether the scenario's process still runs.</summary>
    public bool WindowAlive => _window is { HasExited: false };

    /// <summary>Runs xdotool on this display and returns what it printed (nothing on failure).</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Name;
        using var tool = Process.Start(start)!;
        var output = tool.StandardOutput.ReadToEnd();
        tool.StandardError.ReadToEnd();
        tool.WaitForExit();
        return tool.ExitCode == 0 ? output : string.Empty;
    }

    /// <summary>The window's client size as the X server has it.</summary>
    public (int Width, int Height) WindowSize()
    {
        var shell = Xdotool("getwindowgeometry", "--shell", WindowId);
        int Value(string name) => int.Parse(shell.Split('\n').First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..]);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Waits for the scenario to end by itself and reads what it printed.</summary>
    public WindowProcess.Outcome WaitForExit(TimeSpan limit)
    {
        if (_window is null)
        {
            throw new InvalidOperationException("No window was started.");
        }

        if (!_window.WaitForExit(limit))
        {
            throw new TimeoutException($"The window did not end within {limit.TotalSeconds} s:\n{EndWindow()}");
        }

        return WindowProcess.Read(_window.ExitCode, _stdout!.Result, _stderr!.Result);
    }

    /// <summary>Ends the window if it still runs and returns everything it printed (for failure messages).</summary>
    private string EndWindow()
    {
        if (_window is { HasExited: false })
        {
            _window.Kill(entireProcessTree: true);
            _window.WaitForExit();
        }

        return Output();
    }

    /// <summary>What the window printed so far (for failure messages; complete once it has ended).</summary>
    public string Output() => _window is { HasExited: true } ? $"exit {_window.ExitCode}\n{_stdout?.Result}\n{_stderr?.Result}" : "(still running)";

    public void Dispose()
    {
        if (_window is { HasExited: false })
        {
            _window.Kill(entireProcessTree: true);
            _window.WaitForExit();
        }

        _window?.Dispose();
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }

    private static bool OwnsLock(int number, int pid)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out var owner) && owner == pid;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}
