/*
 * Runs LevelGenerator on throw-away copies of the content folder and compares or inspects what it
 * writes. Two tests hash the generated files, to show that output depends only on the seed and the
 * hand-kept and reroll lists. The third loads another seed's output through ContentCatalogue and
 * applies the clearance checks to each level together with the one above it. The last builds
 * layouts directly, without files, and measures where hazards stand on their ledges. The checks
 * over many levels gather faults in a list, so one failure reports up to twenty of them.
 */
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

        // The copy is compared with the real folder by content hash, so a change to the generator
        // fails here until the shipped levels are generated again.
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
        // Appended before the first fingerprint, so this list does not show up as a change; the
        // reroll list is appended after it and therefore does.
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
        // Starships may share a beam shape; Distinct keeps the rescue check to one run per shape.
        var beams = catalogue.StarshipShopList.StarshipList.Select(s => LevelClearance.Beam.Of(s.Starship!.Ray)).Distinct().ToList();
        var faults = new List<string>();
        foreach (var location in catalogue.Locations)
        {
            Assert.Equal((LevelCurve.Stages, LevelCurve.Stages * LevelCurve.LevelsPerStage), (location.levelPackDescriptionList.Count, location.LevelCount));
            var entry = catalogue.LocationList.LocationListUI.Single(e => e.locationId == location.locationId);
            Assert.Equal((location.levelPackDescriptionList.Count, location.LevelCount), (entry.levelPackQty, entry.levelQty));
            // The packs are joined into one climb, so the last level of a pack is also checked
            // against the first of the next.
            var sequence = location.levelPackDescriptionList.SelectMany(p => p.levelList).ToList();
            for (var i = 0; i < sequence.Count; i++)
            {
                // The topmost level has the location's finish above it.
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

        // Several beams can report the same fault for a level, hence the Distinct before the first
        // twenty are shown.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Distinct().Take(20)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(97)]
    public void A_generated_level_has_one_moving_hazard_and_its_hazards_stand_back_from_the_mouths_of_its_gaps(int seed)
    {
        var faults = new List<string>();
        foreach (var (theme, location) in LevelTheme.All.Select((t, i) => (t, i)))
        {
            // Maps each hazard kind of the theme to its width; ToDictionary throws if a kind is
            // listed twice.
            var hazards = theme.Standing.Concat(theme.Hanging).ToDictionary(k => k.Kind, k => k.Width);
            for (var stage = 0; stage < LevelCurve.Stages; stage++)
            {
                for (var index = 0; index < LevelCurve.LevelsPerStage; index++)
                {
                    // Gives each level of a location its own seed while index stays below 31: seed
                    // 1, stage 2, index 3 gives 1 + 62 + 3 = 66.
                    var layout = new LevelLayout(theme, new LevelCurve(location, stage, index), seed + (stage * 31) + index);
                    layout.Build();
                    var name = $"{theme.LocationId} {stage + 1}-{index + 1}";
                    // Counts both kinds together, so two bears are a fault just as a bear with a
                    // guillotine is.
                    if (layout.Objects.Count(o => o.Kind is "bear" or "guillotine") > 1)
                    {
                        faults.Add($"{name}: a bear and a guillotine");
                    }

                    var ledges = layout.Objects.Where(o => o.Kind == "ledge").ToList();
                    foreach (var hazard in layout.Objects.Where(o => hazards.ContainsKey(o.Kind)))
                    {
                        // The ledge it stands on or hangs under, and that ledge's ends at a gap (not at the screen's edge).
                        var ledge = ledges.Where(l => MathF.Abs(hazard.X - l.X) <= l.Width!.Value / 2)
                            .MinBy(l => MathF.Abs(hazard.Y - l.Y));
                        var (left, right) = (ledge!.X - (ledge.Width!.Value / 2), ledge.X + (ledge.Width.Value / 2));
                        // A ledge at the screen's edge runs 0.2 under it. A hazard stands back from the gap it was put
                        // at, so only a stretch with room to stand back from each of its gaps must leave every mouth clear.
                        var (atLeft, atRight) = (left > -2.99f, right < 2.99f);
                        // A ledge from -3.0 to 1.0 ends at the screen's edge on the left and at a
                        // gap on the right, so its usable stretch is 4.0 - 0.2 = 3.8.
                        var stretch = right - left - (atLeft && atRight ? 0f : 0.2f);
                        var half = hazards[hazard.Kind] / 2;
                        // The limit is a hundredth below the 0.35 used in the next condition,
                        // which leaves room for float rounding.
                        var atMouth = (atLeft && hazard.X - half - left < 0.34f) || (atRight && right - (hazard.X + half) < 0.34f);
                        // A hazard 0.6 wide needs 0.6 + 0.05 + 0.35 = 1.0 of stretch with one gap
                        // and 1.35 with two; on anything shorter, standing near a mouth is
                        // accepted.
                        if (atMouth && stretch >= hazards[hazard.Kind] + 0.05f + (0.35f * ((atLeft ? 1 : 0) + (atRight ? 1 : 0))))
                        {
                            faults.Add($"{name}: {hazard.Kind} at ({hazard.X}, {hazard.Y}) at a gap's mouth");
                        }
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Take(20)));
    }

    private static void Generate(ContentCopy copy, int seed)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, LevelGenerator.Run(copy.Folder, seed, stdout, stderr));
        Assert.Equal(string.Empty, stderr.ToString());
    }

    /// <summary>
    /// Keys are paths relative to the folder, so copies under different roots can be compared. Only
    /// the levels tree, the files directly in locations and the catalogue's locations.json are
    /// covered.
    /// </summary>
    private static Dictionary<string, string> Fingerprint(string folder)
    {
        var files = Directory.GetFiles(Path.Combine(folder, "levels"), "*", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(folder, "locations")))
            .Append(Path.Combine(folder, "catalogue", "locations.json"));
        return files.ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
    }

    /// <summary>
    /// A file that is new in the later set has no earlier hash and counts as changed; one found
    /// only in the earlier set is not listed.
    /// </summary>
    private static List<string> Changed(Dictionary<string, string> before, Dictionary<string, string> after)
        => after.Where(a => before.GetValueOrDefault(a.Key) != a.Value).Select(a => a.Key).Order(StringComparer.Ordinal).ToList();
}
