/*
 * Checks how AppPaths picks the data, content and cache folders, and how it prepares the cache
 * folder at start-up. The folder rules take the system, an environment lookup and the base folders
 * as arguments, so every system's convention can be tested on any machine without changing the
 * process's environment. The content and cache tests work on real files under a temporary root,
 * and each new AppPaths there stands for another start of the game.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.Services;

/// <summary>Where an installed game finds its content, keeps the player's data and its caches, per system and install layout.</summary>
public sealed class AppPathsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance, and so a new root, for each data row. The content test needs
    /// this: a "content" folder left at the root by one row would be found by the walk up in the
    /// "nothing found" row.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("app-paths-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// XDG_DATA_HOME counts only on Linux, and only when it holds an absolute path: a relative or
    /// blank value gives the same folder as no value at all.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, "/xdg", "/xdg/starlift")]
    [InlineData(HostSystem.Linux, null, "/home/ann/.local/share/starlift")]
    [InlineData(HostSystem.Linux, "relative/data", "/home/ann/.local/share/starlift")]
    [InlineData(HostSystem.Linux, "  ", "/home/ann/.local/share/starlift")]
    [InlineData(HostSystem.MacOS, "/xdg", "/home/ann/Library/Application Support/starlift")]
    [InlineData(HostSystem.Windows, "/xdg", "/roaming/starlift")]
    public void The_data_folder_follows_the_systems_convention(HostSystem system, string? xdgDataHome, string expected)
    {
        var folder = AppPaths.DataFolderFor(system, name => name == "XDG_DATA_HOME" ? xdgDataHome : null, "/home/ann", "/roaming");

        // Expected paths are written with '/', while the result may carry the running system's
        // separator, so both sides are brought to one form before comparing.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Windows_without_a_known_roaming_folder_uses_appdata_then_the_profile()
    {
        // The profile path is passed in both calls, so the first shows that APPDATA wins over it;
        // the second has no variable left and builds AppData/Roaming under the profile.
        var fromVariable = AppPaths.DataFolderFor(HostSystem.Windows, name => name == "APPDATA" ? "/env-appdata" : null, "/home/ann", string.Empty);
        var fromProfile = AppPaths.DataFolderFor(HostSystem.Windows, _ => null, "/home/ann", string.Empty);

        Assert.Equal(Path.Combine("/env-appdata", "starlift"), fromVariable);
        Assert.Equal(Path.Combine("/home/ann", "AppData", "Roaming", "starlift"), fromProfile);
    }

    [Theory]
    // A folder or .deb install: content beside the program, even when a checkout's content lies further up.
    [InlineData("opt/starlift", new[] { "opt/starlift/content", "content" }, "opt/starlift/content")]
    // A macOS bundle: the program in Contents/MacOS, the content in Contents/Resources.
    [InlineData("Starlift.app/Contents/MacOS", new[] { "Starlift.app/Contents/Resources/content" }, "Starlift.app/Contents/Resources/content")]
    // A build in a checkout: the first content folder walking up from the program.
    [InlineData("src/Kavo.App/bin/Debug/net10.0", new[] { "content" }, "content")]
    // Nothing found: the place beside the program, which start-up reports as missing.
    [InlineData("bin", new string[0], "bin/content")]
    public void The_content_folder_is_found_for_each_install_layout(string program, string[] contentFolders, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_root, program));
        foreach (var folder in contentFolders)
        {
            Directory.CreateDirectory(Path.Combine(_root, folder));
            File.WriteAllText(Path.Combine(_root, folder, "settings.json"), "{}");
        }

        // GetFullPath also turns the '/' in the expected text into the system's separator. In the
        // checkout row the match lies five levels above the program folder, at the root itself.
        Assert.Equal(Path.GetFullPath(Path.Combine(_root, expected)), AppPaths.ContentFolderFrom(Path.Combine(_root, program)));
    }

    /// <summary>
    /// Letter case is part of the expected result: Linux uses "starlift", macOS and Windows
    /// "Starlift". Windows builds on the local folder, not the roaming one, so caches stay on the
    /// machine.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, "/xdg-cache", "/xdg-cache/starlift")]
    [InlineData(HostSystem.Linux, null, "/home/ann/.cache/starlift")]
    [InlineData(HostSystem.Linux, "relative/cache", "/home/ann/.cache/starlift")]
    [InlineData(HostSystem.MacOS, "/xdg-cache", "/home/ann/Library/Caches/Starlift")]
    [InlineData(HostSystem.Windows, "/xdg-cache", "/local/Starlift/Cache")]
    public void The_cache_folder_follows_the_systems_convention_and_never_roams(HostSystem system, string? xdgCacheHome, string expected)
    {
        var folder = AppPaths.CacheFolderFor(system, name => name == "XDG_CACHE_HOME" ? xdgCacheHome : null, "/home/ann", "/local");

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(Path.Combine("/env-local", "Starlift", "Cache"), AppPaths.CacheFolderFor(HostSystem.Windows, name => name == "LOCALAPPDATA" ? "/env-local" : null, "/home/ann", string.Empty));
    }

    /// <summary>
    /// The set-up has a save and a stale cache side by side in the data folder, and a cache folder
    /// stamped 0.0.9. Starting as 0.1.0 must remove both caches, leave the save alone and write the
    /// new stamp.
    /// </summary>
    [Fact]
    public void Caches_of_another_version_and_caches_left_among_the_saves_are_deleted_not_read()
    {
        var data = Path.Combine(_root, "data");
        var cache = Path.Combine(_root, "cache");
        Directory.CreateDirectory(Path.Combine(data, "art-cache"));
        File.WriteAllText(Path.Combine(data, "sgd.dat"), "save");
        Directory.CreateDirectory(Path.Combine(cache, "art-cache"));
        File.WriteAllText(Path.Combine(cache, "art-cache", "old.rgba"), "written by 0.0.9");
        File.WriteAllText(Path.Combine(cache, AppPaths.CacheStampFile), "0.0.9\n");

        var art = new AppPaths(data, _root, cache, "0.1.0").CacheFile("art-cache");

        Assert.Equal(Path.Combine(cache, "art-cache"), art);
        // CacheFile returns the path without creating the folder, so a caller has to create it
        // before writing, as this test does further down.
        Assert.False(Directory.Exists(art), "another version's cache was kept");
        Assert.False(Directory.Exists(Path.Combine(data, "art-cache")), "the cache among the saves was kept");
        Assert.Equal("save", File.ReadAllText(Path.Combine(data, "sgd.dat")));
        Assert.Equal("0.1.0", File.ReadAllText(Path.Combine(cache, AppPaths.CacheStampFile)).Trim());

        // The same version keeps what it wrote; a cache folder without a stamp is not trusted.
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, "entry.rgba"), "pixels");
        Assert.True(File.Exists(Path.Combine(new AppPaths(data, _root, cache, "0.1.0").CacheFile("art-cache"), "entry.rgba")));
        // With the stamp gone nothing tells which version wrote the entry, so the next start drops
        // it although the version is unchanged.
        File.Delete(Path.Combine(cache, AppPaths.CacheStampFile));
        Assert.False(File.Exists(Path.Combine(new AppPaths(data, _root, cache, "0.1.0").CacheFile("art-cache"), "entry.rgba")));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_is_told_and_the_caches_start_empty()
    {
        using var log = new LogCapture();
        // An ordinary file at the cache path makes creating a folder there fail whatever rights
        // the tests run with. The failure must end in a log line and a usable path value, not an
        // exception.
        var blocked = Path.Combine(_root, "file-not-folder");
        File.WriteAllText(blocked, "in the way");

        var sounds = new AppPaths(Path.Combine(_root, "data"), _root, blocked, "0.1.0").CacheFile("sound-cache");

        Assert.Equal(Path.Combine(blocked, "sound-cache"), sounds);
        Assert.Contains(log.Sink.Lines, l => l.Message.StartsWith($"The cache folder '{blocked}' could not be prepared", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second row resolves to the root, which is the parent of the data folder, so the check
    /// has to see through "." and compare whole paths. Neither row creates the data folder first:
    /// the constructor refuses on the paths alone.
    /// </summary>
    [Theory]
    [InlineData("data", "data")]
    [InlineData("data", ".")]
    public void A_cache_folder_that_is_or_holds_the_data_folder_is_refused(string data, string cache)
    {
        var e = Assert.Throws<ArgumentException>(() => new AppPaths(Path.Combine(_root, data), _root, Path.Combine(_root, cache)));

        Assert.Contains("give the caches a folder of their own", e.Message);
    }
}
