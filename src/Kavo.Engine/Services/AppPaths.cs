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

    /// <summary>The user's data directory: $XDG_DATA_HOME/starlift, else ~/.local/share/starlift (the platform's equivalent elsewhere).</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
        {
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(local, AppFolderName);
    }

    /// <summary>
    /// The content folder: beside the executable when installed, otherwise the first "content" folder
    /// found walking up from the executable (running from a source checkout).
    /// </summary>
    public static string DefaultContentFolder()
    {
        var start = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "settings.json")))
            {
                return candidate;
            }
        }

        return Path.Combine(start, "content");
    }
}
