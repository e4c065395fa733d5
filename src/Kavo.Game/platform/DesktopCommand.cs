using System.Diagnostics;
using Kavo.Engine;

namespace Kavo.Core;

/// <summary>
/// A desktop program found on the PATH and started with an argument list (never a shell line, so no text from
/// data is ever read as a command). It is not waited for.
/// </summary>
public sealed class DesktopCommand
{
    private DesktopCommand(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>The program of this name on the PATH, or null where there is none.</summary>
    public static DesktopCommand? Find(string name)
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            var candidate = System.IO.Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return new DesktopCommand(candidate);
            }
        }

        return null;
    }

    /// <summary>Starts the program; false (and logged) when it could not be started.</summary>
    public bool Start(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Path) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not start '{Path}': {e.Message}. Check that it is installed and may be run.");
            return false;
        }
    }
}
