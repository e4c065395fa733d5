using Newtonsoft.Json.Linq;
using Kavo.Engine;

namespace Kavo.App.Tools;

/// <summary>
/// Which level the frame benchmarks play: the shipped first location as a new player meets it, or a benchmark
/// level (a file of <c>bench/levels</c>, never part of the shipped packs) played in its place.
/// </summary>
internal sealed class BenchLevel
{
    public const string PlainName = "plain";
    public const string HazardsName = "hazards";
    private const string BenchLevelFolder = "bench-levels";
    private const string BenchLevelId = "Bench/" + HazardsName;

    // The location a fresh data folder starts in, and so the one whose first pack the benchmark level replaces.
    private const string FirstLocation = "GrandCanyon";

    // A pack of several copies keeps the ship in the benchmark level however far it climbs while measuring.
    private const int Copies = 5;

    private BenchLevel(string name) => Name = name;

    public static BenchLevel Plain { get; } = new(PlainName);

    public static BenchLevel Hazards { get; } = new(HazardsName);

    public static IReadOnlyList<string> Names { get; } = [PlainName, HazardsName];

    public string Name { get; }

    public string Title => Name == HazardsName
        ? "the hazard level (a bear, a guillotine, four birds and twenty coins on screen)"
        : "the first level of a fresh game";

    public static BenchLevel? Named(string name) => name switch
    {
        PlainName => Plain,
        HazardsName => Hazards,
        _ => null,
    };

    /// <summary>
    /// The content folder to play: the shipped one for the plain level; for the hazard level, a copy of it in
    /// <paramref name="scratch"/> whose first location's first pack is the benchmark level, so play starts there.
    /// </summary>
    public string ContentFolder(string shipped, string scratch)
    {
        if (Name == PlainName)
        {
            return shipped;
        }

        var levelFile = Path.Combine(AppContext.BaseDirectory, BenchLevelFolder, HazardsName + ".json");
        if (!File.Exists(levelFile))
        {
            throw new IOException($"The benchmark level '{levelFile}' is missing; build or publish starlift again (it is copied from bench/levels).");
        }

        var content = Path.Combine(scratch, "content");
        CopyFolder(shipped, content);
        var levelTarget = Path.Combine([content, "levels", .. BenchLevelId.Split('/')]) + ".json";
        Directory.CreateDirectory(Path.GetDirectoryName(levelTarget)!);
        File.Copy(levelFile, levelTarget, overwrite: true);

        var locationFile = Path.Combine(content, "locations", FirstLocation + ".json");
        var location = JObject.Parse(BoundedFile.ReadAllText(locationFile, BoundedFile.ContentFileBytes));
        var packs = (JArray?)location["levelPackDescriptionList"]
            ?? throw new IOException($"'{locationFile}' has no levelPackDescriptionList; the benchmark level needs a pack to stand in.");
        var levels = new JArray();
        for (var i = 0; i < Copies; i++)
        {
            levels.Add(BenchLevelId);
        }

        packs[0]["levelList"] = levels;
        File.WriteAllText(locationFile, location.ToString());
        return content;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }

        foreach (var folder in Directory.EnumerateDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
