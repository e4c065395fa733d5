namespace Kavo.App;

/// <summary>
/// Holds the data folder for one running game. Two copies on one folder would each save on quit, and the last
/// to quit would overwrite the other's progress; so every command that writes there takes this first, and a
/// second copy stops before it reads anything. The lock is <see cref="FileName"/> in the folder, opened with no
/// sharing: the system lets go of it however the process ends, so a killed game never keeps the next one out.
/// Commands that only read (<c>save show</c>) do not take it and work beside a running game.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "starlift.lock";

    // What the system reports when another process holds the file: Windows' sharing and lock violations as
    // HRESULTs; elsewhere .NET reports the lock call's EWOULDBLOCK as the raw error number (11 on Linux, 35 on
    // macOS and the BSDs).
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Makes the folder if needed and locks it, or throws a <see cref="DataFolderException"/> saying why not and what to do.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(CannotMake(folder, e));
        }

        var lockPath = Path.Combine(folder, FileName);
        if (Directory.Exists(lockPath))
        {
            // Opening a folder as a file fails as "access denied", which would wrongly blame the permissions.
            throw new DataFolderException(
                $"The lock file '{lockPath}' is a folder; remove that folder (the game makes the file itself), or pass --data-dir with another folder.");
        }

        try
        {
            return new DataFolderLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            throw new DataFolderException(
                $"The data folder '{folder}' cannot be written to (no permission); make it writable, or pass --data-dir with a folder you can write to.");
        }
        catch (IOException e) when (HeldByAnotherProcess(e))
        {
            throw new DataFolderException(
                $"Another starlift is already running on the data folder '{folder}'; quit it first, or pass --data-dir with another folder.");
        }
        catch (IOException e)
        {
            throw new DataFolderException(
                $"The data folder '{folder}' cannot be written to ({e.Message.TrimEnd('.')}); pass --data-dir with a folder you can write to.");
        }
    }

    public void Dispose() => _file.Dispose();

    private static bool HeldByAnotherProcess(IOException e) => OperatingSystem.IsWindows()
        ? e.HResult is WindowsSharingViolation or WindowsLockViolation
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>Why the folder could not be made: a file in the way of it or of a folder above it, or no permission.</summary>
    private static string CannotMake(string folder, Exception e)
    {
        for (var path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path))
            {
                return path == folder
                    ? $"The data folder '{folder}' is a file, not a folder; move the file away, or pass --data-dir with a folder."
                    : $"The data folder '{folder}' cannot be made: '{path}' is a file; pass --data-dir with another folder.";
            }
        }

        return e is UnauthorizedAccessException
            ? $"The data folder '{folder}' cannot be made (no permission); pass --data-dir with a folder you can write to."
            : $"The data folder '{folder}' cannot be made ({e.Message.TrimEnd('.')}); pass --data-dir with a folder you can write to.";
    }
}

/// <summary>The data folder cannot be used by this run; the message says why and what to do.</summary>
internal sealed class DataFolderException(string message) : Exception(message);
