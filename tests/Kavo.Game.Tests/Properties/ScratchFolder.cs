namespace Kavo.Game.Tests.Properties;

/// <summary>A temporary folder of one test class, deleted with it.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string purpose)
    {
        // Not under a shared parent, which another user's run (as root, say) would own.
        Path = Directory.CreateTempSubdirectory("starlift-" + purpose + "-").FullName;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Removes every file, so the next input starts from an empty folder.</summary>
    public void Clear()
    {
        foreach (var stale in Directory.GetFiles(Path))
        {
            System.IO.File.Delete(stale);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }
}
