using Kavo.Engine;

namespace Kavo.Utils;

public static class FileHandling
{
    /// <summary>
    /// Writes the text as UTF-8, creating the folder when missing. The text goes to a temporary file that
    /// then replaces the old one, so a crash mid-write never leaves a half-written file behind.
    /// Errors are logged, never thrown; the result says whether the file was written.
    /// </summary>
    public static bool CreateDirectoryIfDoesntExistAndWriteAllText(string filename, string contents)
    {
        try
        {
            AtomicFile.WriteAllText(filename, contents);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not write '{filename}': {e.Message}");
            return false;
        }
    }
}
