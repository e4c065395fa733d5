using Kavo.Engine;

namespace Kavo.Game.Tests.Content;

/// <summary>Where the game's content folder is, and throw-away copies of it for breaking on purpose.</summary>
internal static class ContentTestFolders
{
    /// <summary>The content folder of the source checkout (the one authors edit).</summary>
    public static string Real { get; } = FindReal();

    private static string FindReal()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "catalogue", "locations.json")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return candidate;
            }
        }

        return AppPaths.DefaultContentFolder();
    }
}

/// <summary>A copy of the real content folder in a temporary place, named "content" so messages read as in the game.</summary>
internal sealed class ContentCopy : IDisposable
{
    private readonly string _root;

    public ContentCopy()
    {
        _root = Path.Combine(Path.GetTempPath(), "starlift-content-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(_root, "content");
        Copy(ContentTestFolders.Real, Folder);
    }

    public string Folder { get; }

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public void Write(string relative, string text)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Delete(string relative) => File.Delete(PathOf(relative));

    public void Replace(string relative, string from, string to)
    {
        var text = File.ReadAllText(PathOf(relative));
        Assert.Contains(from, text);
        File.WriteAllText(PathOf(relative), text.Replace(from, to, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
