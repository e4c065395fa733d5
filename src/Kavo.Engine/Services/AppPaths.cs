using System.Reflection;

namespace Kavo.Engine;

/// <summary>
/// The persistent data folder (saves, preferences, logs), the cache folder (what can be made again) and the
/// read-only content folder.
/// </summary>
public sealed class AppPaths
{
    public const string AppFolderName = "starlift";

    /// <summary>The file in the cache folder naming the version that wrote the caches.</summary>
    public const string CacheStampFile = "cache-version";

    private readonly object _cacheLock = new();
    private readonly string _cacheStamp;
    private bool _cacheChecked;

    /// <param name="dataFolder">Saves, preferences and logs.</param>
    /// <param name="contentFolder">The game's content.</param>
    /// <param name="cacheFolder">Caches; without one they go to the data folder's <c>cache</c> subfolder (a data folder
    /// given alone, as tests and tools do, keeps everything of the run in one place).</param>
    /// <param name="cacheStamp">What the caches must have been written by (default: this program's version).</param>
    public AppPaths(string dataFolder, string contentFolder, string? cacheFolder = null, string? cacheStamp = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        ContentFolder = Path.GetFullPath(contentFolder);
        CacheFolder = Path.GetFullPath(cacheFolder ?? Path.Combine(DataFolder, "cache"));

        // A stale stamp empties the cache folder: it must never be, or hold, the saves.
        if (CacheFolder == DataFolder || IsInside(CacheFolder, DataFolder))
        {
            throw new ArgumentException($"The cache folder '{CacheFolder}' is or holds the data folder '{DataFolder}'; give the caches a folder of their own.", nameof(cacheFolder));
        }
        _cacheStamp = cacheStamp ?? ProgramVersion();
    }

    public string DataFolder { get; }

    public string ContentFolder { get; }

    public string CacheFolder { get; }

    public string DataFile(string name) => Path.Combine(DataFolder, name);

    /// <summary>
    /// <paramref name="name"/> in the cache folder. The first call checks the folder's version stamp: caches another
    /// version wrote are deleted, not misread, and the stamp is written anew. A cache of that name an older version
    /// kept in the data folder is deleted too. A folder that cannot be prepared is logged; the caches then find
    /// nothing and are made again.
    /// </summary>
    public string CacheFile(string name)
    {
        lock (_cacheLock)
        {
            if (!_cacheChecked)
            {
                _cacheChecked = true;
                CheckCacheStamp();
            }

            var leftover = DataFile(name);
            if (Directory.Exists(leftover) && !IsInside(CacheFolder, leftover))
            {
                TryDelete(leftover, "a cache an older version kept among the saves");
            }
        }

        return Path.Combine(CacheFolder, name);
    }

    public string ContentFile(string relative) => Path.Combine(ContentFolder, relative);

    /// <summary>
    /// The user's data folder for this system: $XDG_DATA_HOME/starlift, else ~/.local/share/starlift on Linux;
    /// %APPDATA%\starlift on Windows; ~/Library/Application Support/starlift on macOS. Never beside the program,
    /// which may be installed where the player cannot write.
    /// </summary>
    public static string DefaultDataFolder() => DataFolderFor(
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>
    /// <see cref="DefaultDataFolder"/> for <paramref name="system"/>, from its environment, the user's home folder
    /// and (Windows) the roaming application-data folder.
    /// </summary>
    public static string DataFolderFor(HostSystem system, Func<string, string?> environment, string home, string roamingAppData) => system switch
    {
        HostSystem.Windows => Path.Combine(KnownFolder(roamingAppData, environment("APPDATA"), Path.Combine(home, "AppData", "Roaming")), AppFolderName),
        HostSystem.MacOS => Path.Combine(home, "Library", "Application Support", AppFolderName),
        _ => Path.Combine(XdgFolder(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share")), AppFolderName),
    };

    /// <summary>
    /// The user's cache folder for this system: $XDG_CACHE_HOME/starlift, else ~/.cache/starlift on Linux;
    /// %LOCALAPPDATA%\Starlift\Cache on Windows (never the roaming profile); ~/Library/Caches/Starlift on macOS.
    /// </summary>
    public static string DefaultCacheFolder() => CacheFolderFor(
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>
    /// <see cref="DefaultCacheFolder"/> for <paramref name="system"/>, from its environment, the user's home folder
    /// and (Windows) the local application-data folder.
    /// </summary>
    public static string CacheFolderFor(HostSystem system, Func<string, string?> environment, string home, string localAppData) => system switch
    {
        HostSystem.Windows => Path.Combine(KnownFolder(localAppData, environment("LOCALAPPDATA"), Path.Combine(home, "AppData", "Local")), "Starlift", "Cache"),
        HostSystem.MacOS => Path.Combine(home, "Library", "Caches", "Starlift"),
        _ => Path.Combine(XdgFolder(environment("XDG_CACHE_HOME"), Path.Combine(home, ".cache")), AppFolderName),
    };

    /// <summary>Windows' known folder, else its environment variable, else its usual place in the profile.</summary>
    private static string KnownFolder(string known, string? variable, string usual) =>
        !string.IsNullOrEmpty(known) ? known : !string.IsNullOrEmpty(variable) ? variable : usual;

    /// <summary>
    /// An XDG base directory, else its default. The base-directory rules ignore a relative path: it would move with
    /// the working directory.
    /// </summary>
    private static string XdgFolder(string? variable, string fallback) =>
        !string.IsNullOrWhiteSpace(variable) && Path.IsPathRooted(variable) ? variable : fallback;

    /// <summary>
    /// The content folder: beside the executable (a folder or package install), in the application bundle's
    /// Resources (macOS), otherwise the first "content" folder found walking up from the executable (running
    /// from a source checkout). The executable's folder is its real one: a start through a symbolic link (such
    /// as /usr/games/starlift) still finds the installed content.
    /// </summary>
    public static string DefaultContentFolder() => ContentFolderFrom(AppContext.BaseDirectory);

    /// <summary><see cref="DefaultContentFolder"/> for a program in <paramref name="programFolder"/>.</summary>
    public static string ContentFolderFrom(string programFolder)
    {
        var start = Path.GetFullPath(programFolder);
        var bundleResources = Path.Combine(start, "..", "Resources", "content");
        if (IsContentFolder(bundleResources) && !IsContentFolder(Path.Combine(start, "content")))
        {
            return Path.GetFullPath(bundleResources);
        }

        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContentFolder(candidate))
            {
                return candidate;
            }
        }

        return Path.Combine(start, "content");
    }

    private static bool IsContentFolder(string folder) => File.Exists(Path.Combine(folder, "settings.json"));

    private void CheckCacheStamp()
    {
        var stampFile = Path.Combine(CacheFolder, CacheStampFile);
        try
        {
            if (File.Exists(stampFile) && File.ReadAllText(stampFile).Trim() == _cacheStamp)
            {
                return;
            }

            // No stamp, or another version's: whatever is here was not written for this version.
            if (Directory.Exists(CacheFolder))
            {
                foreach (var entry in Directory.EnumerateFileSystemEntries(CacheFolder))
                {
                    TryDelete(entry, "a cache another version wrote");
                }
            }

            Directory.CreateDirectory(CacheFolder);
            File.WriteAllText(stampFile, _cacheStamp + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cache folder '{CacheFolder}' could not be prepared ({e.Message}); art and sound are made again on every start until it can be written.");
        }
    }

    private static void TryDelete(string path, string what)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
            else
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"'{path}' ({what}) could not be deleted: {e.Message}");
        }
    }

    private static bool IsInside(string folder, string path) =>
        Path.GetFullPath(path).StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string ProgramVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        return assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString() ?? "unknown";
    }
}
