using System.Diagnostics;

namespace Kavo.Game.Tests.App;

/// <summary>The <c>starlift</c> executable started as a process of its own, as a second copy of the game would be.</summary>
internal sealed class StarliftProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stderr;

    private StarliftProcess(Process process)
    {
        _process = process;
        _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    public static StarliftProcess Start(params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "starlift.dll");
        var start = new ProcessStartInfo(DotnetHost(), ["exec", program, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return new StarliftProcess(Process.Start(start) ?? throw new InvalidOperationException("starlift did not start."));
    }

    /// <summary>Waits until <paramref name="ready"/> holds, failing with the process's own words if it ends first.</summary>
    public void WaitUntil(Func<bool> ready, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!ready())
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"starlift ended with {_process.ExitCode} before it was ready: {_stderr.Result}");
            }

            if (watch.Elapsed > limit)
            {
                throw new TimeoutException($"starlift was not ready within {limit.TotalSeconds} s.");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>Ends the process the hard way, as a crash or the system would: nothing of it runs to clean up.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }

    private static string DotnetHost()
    {
        // Set by the dotnet tool for the processes it starts; a plain "dotnet" from PATH otherwise.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
