namespace Kavo.Engine;

/// <summary>
/// Appends to a file that is never allowed to grow without end: once it passes its size it becomes
/// <c>NAME.1</c> (the older <c>NAME.1</c> becoming <c>NAME.2</c>, and the one before that going), and a new file
/// starts. The log and the event journals of a long-running game stay a few megabytes each.
/// </summary>
public static class RotatingFile
{
    /// <summary>The size at which a log or journal is rotated.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public const int KeptFiles = 2;

    public static void AppendAllText(string path, string text, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(text);
        var file = new FileInfo(path);

        // A pipe in the log's place would block the game at its first line until something read it.
        if (file.Exists && ((file.Length > 0 && file.Length + text.Length > maxBytes) || BoundedFile.NotRegularFile(path) is not null))
        {
            Rotate(path);
        }

        File.AppendAllText(path, text);
    }

    /// <summary>The name of the <paramref name="generation"/>-th older file (1 is the newest of them).</summary>
    public static string Rotated(string path, int generation) => $"{path}.{generation}";

    private static void Rotate(string path)
    {
        try
        {
            for (var generation = KeptFiles; generation > 1; generation--)
            {
                if (File.Exists(Rotated(path, generation - 1)))
                {
                    File.Move(Rotated(path, generation - 1), Rotated(path, generation), overwrite: true);
                }
            }

            File.Move(path, Rotated(path, 1), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another writer may have rotated it just now; appending to whichever file stands there loses nothing.
        }
    }
}
