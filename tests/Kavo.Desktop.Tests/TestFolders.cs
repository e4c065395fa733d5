namespace Kavo.Desktop.Tests;

/// <summary>Folders the tests read (the checkout's art) and write (a fresh temporary folder per test class).</summary>
internal static class TestFolders
{
    /// <summary>The repository's content folder, found by walking up from the test binaries.</summary>
    public static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "art")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No content/art folder above " + AppContext.BaseDirectory);
    }

    public static string Art() => Path.Combine(Content(), "art");

    public static string NewTemp(string label)
    {
        // A folder of this user's own straight under the temp folder: a shared parent made by another user (a run
        // as root, say) would refuse this one's writes.
        return Directory.CreateTempSubdirectory($"starlift-desktop-tests-{label}-").FullName;
    }
}
