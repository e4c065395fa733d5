using System.Diagnostics;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>
/// Opens each test window in a fresh child process, as the game does: one window per process, so no window
/// inherits what an earlier one left in the window framework's and graphics library's per-process state.
/// </summary>
internal static class WindowProcess
{
    public const string ScenarioVariable = "KAVO_WINDOW_SCENARIO";
    public const char Separator = '\u001f';
    public const string ErrorPrefix = "log-error: ";
    public const string ResultPrefix = "result: ";

    /// <summary>What the child reported: its exit code, its logged errors and its result line.</summary>
    public sealed record Outcome(int ExitCode, IReadOnlyList<string> Errors, string Result, string Output);

    public static Outcome Run(string scenario, params string[] args) => Run(StartInfo(scenario, args), scenario);

    /// <summary><see cref="Run(string, string[])"/> with <paramref name="environment"/> added to the child's environment.</summary>
    public static Outcome RunWith(IReadOnlyDictionary<string, string> environment, string scenario, params string[] args)
    {
        var start = StartInfo(scenario, args);
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return Run(start, scenario);
    }

    /// <summary>As <see cref="RunWith"/>, for callers that name the scenario first.</summary>
    public static Outcome Run(string scenario, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunWith(environment, scenario, args);

    /// <summary>Runs a child made by <see cref="StartInfo"/> (perhaps changed by the caller) to its end.</summary>
    public static Outcome Run(ProcessStartInfo start, string scenario)
    {
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The window process did not start.");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException($"The window scenario '{scenario}' did not finish within 90 s.");
        }

        return Read(child.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>How a child is started for <paramref name="scenario"/>; the caller may add to its environment.</summary>
    public static ProcessStartInfo StartInfo(string scenario, params string[] args)
    {
        var assembly = typeof(WindowProcess).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), ["exec", assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(assembly)!,
        };
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[ScenarioVariable] = string.Join(Separator, [scenario, .. args]);
        return start;
    }

    /// <summary>Reads what a finished child printed.</summary>
    public static Outcome Read(int exitCode, string stdout, string stderr)
    {
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var errors = lines.Where(l => l.StartsWith(ErrorPrefix, StringComparison.Ordinal)).Select(l => l[ErrorPrefix.Length..]).ToList();
        var result = lines.LastOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal))?[ResultPrefix.Length..].Trim() ?? string.Empty;
        return new Outcome(exitCode, errors, result, $"exit {exitCode}\n{stdout}\n{stderr}");
    }

    private static string DotnetHost()
    {
        // Set by the dotnet tool for the processes it starts; a plain "dotnet" from PATH otherwise.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
