using System.Text;

namespace Kavo.Engine;

/// <summary>Writes files so that a crash mid-write never leaves a half-written file as the only copy.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Replaces the file's contents through a temporary file beside it. A link is written through: its target is
    /// replaced and the link stays, as the player who linked the file to elsewhere meant.
    /// </summary>
    public static void WriteAllText(string path, string contents)
    {
        var full = FinalTarget(Path.GetFullPath(path));
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8NoBom.GetBytes(contents);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// The regular file a chain of links ends at, or the path itself: a link to nothing, to a folder or to a device
    /// is replaced by the file rather than written through (the temporary file would land beside a device).
    /// </summary>
    private static string FinalTarget(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget is null || File.ResolveLinkTarget(path, returnFinalTarget: true) is not FileInfo { Exists: true } target)
            {
                return path;
            }

            return BoundedFile.NotRegularFile(target.FullName) is null ? target.FullName : path;
        }
        catch (IOException)
        {
            // A loop of links: writing to the path itself then fails with a clear message of its own.
            return path;
        }
    }

    /// <summary>Moves a damaged file aside (name.bad, name.bad1, ...) so it is kept but not read again.</summary>
    public static string? MoveAside(string path)
    {
        try
        {
            var target = path + ".bad";
            // A folder of that name counts as taken too: moving onto it fails and the damaged file would stay in place.
            for (var i = 1; Path.Exists(target); i++)
            {
                target = $"{path}.bad{i}";
            }

            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move '{path}' aside: {e.Message}");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leaving a stray temporary file is harmless.
        }
    }
}
