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

    public static Outcome Run(string scenario, params string[] args) => Run(scenario, new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Run(string, string[])"/>, with <paramref name="environment"/> added to the child's.</summary>
    public static Outcome Run(string scenario, IReadOnlyDictionary<string, string> environment, params string[] args)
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
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The window process did not start.");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException($"The window scenario '{scenario}' did not finish within 90 s.");
        }

        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var errors = lines.Where(l => l.StartsWith(ErrorPrefix, StringComparison.Ordinal)).Select(l => l[ErrorPrefix.Length..]).ToList();
        var result = lines.LastOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal))?[ResultPrefix.Length..].Trim() ?? string.Empty;
        return new Outcome(child.ExitCode, errors, result, $"exit {child.ExitCode}\n{stdout.Result}\n{stderr.Result}");
    }

    private static string DotnetHost()
    {
        // Set by the dotnet tool for the processes it starts; a plain "dotnet" from PATH otherwise.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
