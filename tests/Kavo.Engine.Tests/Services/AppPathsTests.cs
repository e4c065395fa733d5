using Kavo.Engine;

namespace Kavo.Engine.Tests.Services;

/// <summary>Where an installed game finds its content and keeps the player's data, per system and install layout.</summary>
public sealed class AppPathsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("app-paths-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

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

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Windows_without_a_known_roaming_folder_uses_appdata_then_the_profile()
    {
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

        Assert.Equal(Path.GetFullPath(Path.Combine(_root, expected)), AppPaths.ContentFolderFrom(Path.Combine(_root, program)));
    }
}
