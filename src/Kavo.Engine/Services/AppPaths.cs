namespace Kavo.Engine;

/// <summary>The persistent data folder and the read-only content folder.</summary>
public sealed class AppPaths
{
    public const string AppFolderName = "starlift";

    public AppPaths(string dataFolder, string contentFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        ContentFolder = Path.GetFullPath(contentFolder);
    }

    public string DataFolder { get; }

    public string ContentFolder { get; }

    public string DataFile(string name) => Path.Combine(DataFolder, name);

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
    public static string DataFolderFor(HostSystem system, Func<string, string?> environment, string home, string roamingAppData)
    {
        switch (system)
        {
            case HostSystem.Windows:
                var appData = !string.IsNullOrEmpty(roamingAppData) ? roamingAppData : environment("APPDATA");
                return Path.Combine(!string.IsNullOrEmpty(appData) ? appData : Path.Combine(home, "AppData", "Roaming"), AppFolderName);
            case HostSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", AppFolderName);
            default:
                var xdg = environment("XDG_DATA_HOME");

                // The base-directory rules ignore a relative path: it would move with the working directory.
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                {
                    return Path.Combine(xdg, AppFolderName);
                }

                return Path.Combine(home, ".local", "share", AppFolderName);
        }
    }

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
}
