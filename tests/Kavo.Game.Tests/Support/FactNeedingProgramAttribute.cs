namespace Kavo.Game.Tests.Support;

/// <summary>
/// A fact that needs a program on PATH. Without it the test reports itself skipped, naming the program,
/// so a machine that cannot check something never counts as having checked it.
/// </summary>
public sealed class FactNeedingProgramAttribute : FactAttribute
{
    public FactNeedingProgramAttribute(string program)
    {
        if (!IsOnPath(program))
        {
            Skip = $"'{program}' is not on PATH.";
        }
    }

    internal static bool IsOnPath(string program)
    {
        var names = OperatingSystem.IsWindows() ? [program, program + ".exe"] : new[] { program };
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return folders.Any(folder => names.Any(name => File.Exists(Path.Combine(folder, name))));
    }
}
