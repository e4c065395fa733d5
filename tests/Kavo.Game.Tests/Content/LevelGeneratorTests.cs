using Kavo.Game.Simulation;
using System.Security.Cryptography;
using Kavo.App.Tools;
using Kavo.Engine;

namespace Kavo.Game.Tests.Content;

/// <summary>
/// The level generator: the same seed writes the same files, the shipped levels are its output, and what it
/// writes for another seed loads cleanly and passes the room and way-up checks the shipped levels pass.
/// </summary>
public sealed class LevelGeneratorTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void The_shipped_levels_are_what_the_default_seed_writes_and_a_rerun_writes_the_same_again()
    {
        using var copy = new ContentCopy();

        Generate(copy, LevelGenerator.DefaultSeed);
        var once = Fingerprint(copy.Folder);
        Generate(copy, LevelGenerator.DefaultSeed);

        Assert.Equal(Fingerprint(ContentTestFolders.Real), once);
        Assert.Equal(once, Fingerprint(copy.Folder));
    }

    [Fact]
    public void Levels_kept_by_hand_are_left_alone_and_a_reroll_draws_only_its_level_again()
    {
        using var copy = new ContentCopy();
        const string Kept = "levels/PolarNight/pack3/level4.json";
        const string Rerolled = "levels/Desert/pack3/level7.json";
        var edited = File.ReadAllText(copy.PathOf(Kept)).Replace("\"hpDefault\": 3", "\"hpDefault\": 5", StringComparison.Ordinal);
        copy.Write(Kept, edited);
        File.AppendAllText(copy.PathOf(LevelGenerator.HandEditedList), "PolarNight/pack3/level4  # made easier by hand\n");
        var before = Fingerprint(copy.Folder);
        File.AppendAllText(copy.PathOf(LevelGenerator.RerollList), "Desert/pack3/level7 3\n");

        Generate(copy, LevelGenerator.DefaultSeed);

        Assert.Equal(edited, File.ReadAllText(copy.PathOf(Kept)));
        var changed = Changed(before, Fingerprint(copy.Folder));
        Assert.Equal([Rerolled, LevelGenerator.RerollList], changed);
    }

    [Fact]
    public void Another_seed_writes_other_levels_that_load_and_leave_room_and_a_way_up_everywhere()
    {
        using var copy = new ContentCopy();
        Generate(copy, seed: 97);
        Assert.NotEqual(File.ReadAllText(Path.Combine(ContentTestFolders.Real, "levels/Desert/pack8/level7.json")), File.ReadAllText(copy.PathOf("levels/Desert/pack8/level7.json")));

        var catalogue = ContentCatalogue.Load(copy.Folder);

        Assert.Empty(catalogue.Errors.Select(e => e.ToString()));
        var beams = catalogue.StarshipShopList.StarshipList.Select(s => LevelClearance.Beam.Of(s.Starship!.Ray)).Distinct().ToList();
        var faults = new List<string>();
        foreach (var location in catalogue.Locations)
        {
            Assert.Equal((LevelCurve.Stages, LevelCurve.Stages * LevelCurve.LevelsPerStage), (location.levelPackDescriptionList.Count, location.LevelCount));
            var entry = catalogue.LocationList.LocationListUI.Single(e => e.locationId == location.locationId);
            Assert.Equal((location.levelPackDescriptionList.Count, location.LevelCount), (entry.levelPackQty, entry.levelQty));
            var sequence = location.levelPackDescriptionList.SelectMany(p => p.levelList).ToList();
            for (var i = 0; i < sequence.Count; i++)
            {
                var (level, above) = (sequence[i], i + 1 < sequence.Count ? sequence[i + 1] : location.finishPrefab);
                faults.AddRange(LevelClearance.NarrowGaps(level, above, LevelClearance.MinimumGap));
                faults.AddRange(LevelClearance.GuillotineFaults(level, above));
                faults.AddRange(beams.SelectMany(b => LevelClearance.RescueRoute(level, above, b).Faults));
                if (!LevelClearance.CanClimb(level, above))
                {
                    faults.Add($"{level.Id}: no way up");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Distinct().Take(20)));
    }

    private static void Generate(ContentCopy copy, int seed)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, LevelGenerator.Run(copy.Folder, seed, stdout, stderr));
        Assert.Equal(string.Empty, stderr.ToString());
    }

    private static Dictionary<string, string> Fingerprint(string folder)
    {
        var files = Directory.GetFiles(Path.Combine(folder, "levels"), "*", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(folder, "locations")))
            .Append(Path.Combine(folder, "catalogue", "locations.json"));
        return files.ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
    }

    private static List<string> Changed(Dictionary<string, string> before, Dictionary<string, string> after)
        => after.Where(a => before.GetValueOrDefault(a.Key) != a.Value).Select(a => a.Key).Order(StringComparer.Ordinal).ToList();
}
