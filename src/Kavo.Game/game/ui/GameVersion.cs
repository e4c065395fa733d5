using System.Reflection;

namespace Kavo.Game;

/// <summary>
/// The game's version, as the build stamped it from the one &lt;Version&gt; in Directory.Build.props (the same
/// number the executable's --version and the package names carry).
/// </summary>
public static class GameVersion
{
    public static string Number =>
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The line the settings page shows at its foot.</summary>
    public static string AboutLine => "Starlift " + Number;
}
