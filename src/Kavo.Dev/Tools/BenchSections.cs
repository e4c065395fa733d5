using System.Diagnostics;
using System.Globalization;

namespace Kavo.App.Tools;

/// <summary>
/// Runs each level's section of <c>bench frames</c> in a process of its own: a second game window in one process
/// crashed the X display's GL driver while it released the first window's context (exit 139), and the crash took
/// the section's temporary folders with it. The child keeps its scratch files under a folder the parent names
/// (<see cref="ScratchVariable"/>) and the parent removes it, whatever became of the child.
/// </summary>
internal static class BenchSections
{
    /// <summary>Names the folder a section run by the parent keeps its scratch files in.</summary>
    public const string ScratchVariable = "STARLIFT_BENCH_SCRATCH";

    private static readonly TimeSpan SectionTimeout = TimeSpan.FromMinutes(10);

    /// <summary>The scratch folder for one section: under the parent's folder when there is one, else a new temporary one.</summary>
    public static DirectoryInfo ScratchFor(BenchLevel level)
    {
        if (Environment.GetEnvironmentVariable(ScratchVariable) is { Length: > 0 } root)
        {
            return Directory.CreateDirectory(Path.Combine(root, level.Name));
        }

        return Directory.CreateTempSubdirectory("starlift-bench-");
    }

    /// <summary>
    /// Runs <c>bench frames</c> for one level in a child process, passing its output through; returns its exit code.
    /// <paramref name="arguments"/> are the options after <c>bench frames</c>.
    /// </summary>
    public static int Run(BenchLevel level, IReadOnlyList<string> arguments, TextWriter stdout, TextWriter stderr)
    {
        var scratch = Directory.CreateTempSubdirectory("starlift-bench-");
        try
        {
            var start = SelfStart();
            foreach (var a in (string[])["bench", "frames", "--level", level.Name, "--startup-runs", "0", .. arguments])
            {
                start.ArgumentList.Add(a);
            }

            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.UseShellExecute = false;
            start.Environment[ScratchVariable] = scratch.FullName;
            using var child = Process.Start(start) ?? throw new InvalidOperationException("the section's process did not start");
            child.OutputDataReceived += (_, e) => Forward(stdout, e.Data);
            child.ErrorDataReceived += (_, e) => Forward(stderr, e.Data);
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            if (!child.WaitForExit(SectionTimeout))
            {
                child.Kill(entireProcessTree: true);
                stderr.WriteLine($"starlift: the {level.Name} section did not finish within {SectionTimeout.TotalMinutes:0} minutes and was stopped.");
                return CommandLine.ExitFailure;
            }

            child.WaitForExit();
            if (child.ExitCode != 0)
            {
                stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"starlift: the {level.Name} section ended with exit code {child.ExitCode}; its figures above, if any, are incomplete."));
            }

            return child.ExitCode;
        }
        finally
        {
            Bench.DeleteScratch(scratch);
        }
    }

    private static void Forward(TextWriter writer, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (writer)
        {
            writer.WriteLine(line);
        }
    }

    /// <summary>This program again: the native launcher, or the host with this assembly when started through <c>dotnet</c>.</summary>
    private static ProcessStartInfo SelfStart()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("this program's path is unknown");
        var start = new ProcessStartInfo(process);
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(BenchSections).Assembly.Location);
        }

        return start;
    }
}
