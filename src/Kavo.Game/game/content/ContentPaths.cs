using System.Text.RegularExpressions;

namespace Kavo.Game;

/// <summary>
/// Where each kind of content file lives inside the content folder. Ids named in content files become
/// file names, so they are held to plain names: no separators, no "..", nothing that leaves the folder.
/// </summary>
internal static partial class ContentPaths
{
    public const string LocationList = "catalogue/locations.json";
    public const string Shop = "catalogue/shop.json";
    public const string Sprites = "catalogue/sprites.json";
    public const string BundleFolder = "bundles";

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex PlainName();

    public static bool IsPlainName(string id) => PlainName().IsMatch(id);

    /// <summary>A level id is a path of plain names below the levels folder ("GrandCanyon/pack0/level2").</summary>
    public static bool IsLevelId(string id) => id.Split('/').All(IsPlainName);

    public const string PlainNameRule = "use letters, digits, '_' and '-' only";

    public static string Location(string contentFolder, string locationName) => Path.Combine(contentFolder, "locations", locationName + ".json");

    public static string Level(string contentFolder, string levelId) => Path.Combine([contentFolder, "levels", .. levelId.Split('/')]) + ".json";

    public static string Starship(string contentFolder, string id) => Path.Combine(contentFolder, "catalogue", "starships", id + ".json");

    public static string Alien(string contentFolder, string id) => Path.Combine(contentFolder, "catalogue", "aliens", id + ".json");

    public static string Bundle(string contentFolder, string prefabId) => Path.Combine(contentFolder, BundleFolder, prefabId.ToLowerInvariant() + ".json");
}
