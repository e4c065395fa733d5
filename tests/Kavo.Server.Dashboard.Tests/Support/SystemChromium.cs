namespace Kavo.Server.Dashboard.Tests.Support;

/// <summary>
/// The system's chromium, which the browser tests drive: the file named by STARLIFT_CHROMIUM, else "chromium" or
/// "chromium-browser" on PATH. Playwright's own browser download is never used.
/// </summary>
public static class SystemChromium
{
    public const string Setting = "STARLIFT_CHROMIUM";

    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable(Setting) is { Length: > 0 } configured)
        {
            return File.Exists(configured) ? configured : null;
        }

        var folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return new[] { "chromium", "chromium-browser" }
            .SelectMany(name => folders.Select(folder => Path.Combine(folder, name)))
            .FirstOrDefault(File.Exists);
    }
}

/// <summary>A fact that needs chromium; without it the test reports itself skipped, saying where it looked.</summary>
public sealed class FactNeedingChromiumAttribute : FactAttribute
{
    public FactNeedingChromiumAttribute()
    {
        if (SystemChromium.Find() is null)
        {
            Skip = $"No chromium found: install the system's chromium package or set {SystemChromium.Setting} to its executable.";
        }
    }
}
