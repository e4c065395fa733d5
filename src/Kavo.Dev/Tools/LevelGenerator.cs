using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kavo.Engine;

namespace Kavo.App.Tools;

/// <summary>
/// Writes every location's levels (9 stages of 11) from a seed, the packs of each location file and the menu
/// counts. The same seed gives the same files. Levels listed in <c>levels/hand-edited.txt</c> are left as they
/// are, so a re-run never loses an edit made by hand. <c>levels/rerolls.txt</c> names levels drawn again with
/// another stream of numbers (a level id and a count), for the few draws the autopilot could not fly.
/// </summary>
internal static class LevelGenerator
{
    public const int DefaultSeed = 1;
    public const string HandEditedList = "levels/hand-edited.txt";
    public const string RerollList = "levels/rerolls.txt";

    public static int Run(string contentFolder, int seed, TextWriter stdout, TextWriter stderr)
    {
        var watch = Stopwatch.StartNew();
        if (!Directory.Exists(Path.Combine(contentFolder, "locations")))
        {
            stderr.WriteLine($"starlift: generate-levels: '{contentFolder}' holds no locations folder; name the game's content folder with --out.");
            return CommandLine.ExitFailure;
        }

        var kept = ListedIds(contentFolder, HandEditedList).Keys.ToHashSet();
        var rerolls = ListedIds(contentFolder, RerollList);
        var (written, skipped) = (0, 0);
        foreach (var (theme, location) in LevelTheme.All.Select((t, i) => (t, i)))
        {
            for (var stage = 0; stage < LevelCurve.Stages; stage++)
            {
                for (var level = 0; level < LevelCurve.LevelsPerStage; level++)
                {
                    var id = LevelId(theme, stage, level);
                    if (kept.Contains(id))
                    {
                        skipped++;
                        continue;
                    }

                    var path = Path.Combine(contentFolder, "levels", id + ".json");
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllText(path, LevelText(theme, new LevelCurve(location, stage, level), seed, rerolls.GetValueOrDefault(id)));
                    written++;
                }
            }

            WritePacks(contentFolder, theme);
        }

        WriteCounts(contentFolder);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"generate-levels: seed {seed}: wrote {written} levels, kept {skipped} edited by hand, in {watch.Elapsed.TotalMilliseconds:0} ms"));
        return CommandLine.ExitOk;
    }

    public static string LevelId(LevelTheme theme, int stage, int level) => $"{theme.LocationId}/pack{stage}/level{level}";

    /// <summary>The file of one level, the same for the same seed and place.</summary>
    public static string LevelText(LevelTheme theme, LevelCurve curve, int seed, int reroll = 0)
    {
        var layout = new LevelLayout(theme, curve, LevelSeed(seed, curve) + (reroll * 7_919));
        layout.Build();
        return LevelJson.Write(layout);
    }

    /// <summary>Each level's own stream of numbers, so that keeping one level by hand leaves the others as they were.</summary>
    private static int LevelSeed(int seed, LevelCurve curve)
        => unchecked((seed * 1_000_003) + (curve.Location * 10_007) + (curve.Stage * 101) + curve.Level);

    /// <summary>The level ids a list names, one a line with an optional count after it; text after # is a comment.</summary>
    private static Dictionary<string, int> ListedIds(string contentFolder, string list)
    {
        var path = Path.Combine(contentFolder, list);
        var ids = new Dictionary<string, int>();
        if (!File.Exists(path))
        {
            return ids;
        }

        foreach (var line in BoundedFile.ReadAllLines(path, BoundedFile.ContentFileBytes))
        {
            var words = line.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length > 0)
            {
                ids[words[0]] = words.Length > 1 && int.TryParse(words[1], CultureInfo.InvariantCulture, out var n) ? n : 1;
            }
        }

        return ids;
    }

    /// <summary>Replaces the location file's list of packs, keeping the rest of the file as it is.</summary>
    private static void WritePacks(string contentFolder, LevelTheme theme)
    {
        var path = Path.Combine(contentFolder, "locations", theme.LocationId + ".json");
        var text = BoundedFile.ReadAllText(path, BoundedFile.ContentFileBytes);
        const string start = "\"levelPackDescriptionList\": [";
        const string end = "\"finishPrefab\"";
        var from = text.IndexOf(start, StringComparison.Ordinal);
        var to = text.IndexOf(end, StringComparison.Ordinal);
        if (from < 0 || to < from)
        {
            throw new InvalidDataException($"{path}: no levelPackDescriptionList before finishPrefab to replace; restore the file's layout from git.");
        }

        var firstReward = FirstReward(text[from..to]);
        var packs = new StringBuilder(start).Append('\n');
        for (var stage = 0; stage < LevelCurve.Stages; stage++)
        {
            packs.Append("    {\n").Append(CultureInfo.InvariantCulture, $"      \"coinReward\": {firstReward + (10 * stage)},\n").Append("      \"levelList\": [\n");
            var ids = Enumerable.Range(0, LevelCurve.LevelsPerStage).Select(l => $"        \"{LevelId(theme, stage, l)}\"");
            packs.Append(string.Join(",\n", ids)).Append("\n      ]\n    }").Append(stage < LevelCurve.Stages - 1 ? ",\n" : "\n");
        }

        packs.Append("  ],\n  ");
        File.WriteAllText(path, text[..from] + packs + text[to..]);
    }

    private static int FirstReward(string packs)
    {
        const string key = "\"coinReward\":";
        var at = packs.IndexOf(key, StringComparison.Ordinal);
        if (at < 0)
        {
            return 30;
        }

        var digits = new string(packs[(at + key.Length)..].TrimStart().TakeWhile(char.IsDigit).ToArray());
        return int.Parse(digits, CultureInfo.InvariantCulture);
    }

    /// <summary>Keeps the menu's counts equal to the packs and levels written.</summary>
    private static void WriteCounts(string contentFolder)
    {
        var path = Path.Combine(contentFolder, "catalogue", "locations.json");
        var lines = BoundedFile.ReadAllLines(path, BoundedFile.ContentFileBytes);
        for (var i = 0; i < lines.Length; i++)
        {
            var trimmed = lines[i].TrimStart();
            var indent = lines[i][..(lines[i].Length - trimmed.Length)];
            if (trimmed.StartsWith("\"levelPackQty\":", StringComparison.Ordinal))
            {
                lines[i] = string.Create(CultureInfo.InvariantCulture, $"{indent}\"levelPackQty\": {LevelCurve.Stages},");
            }
            else if (trimmed.StartsWith("\"levelQty\":", StringComparison.Ordinal))
            {
                lines[i] = string.Create(CultureInfo.InvariantCulture, $"{indent}\"levelQty\": {LevelCurve.Stages * LevelCurve.LevelsPerStage}");
            }
        }

        File.WriteAllText(path, string.Join("\n", lines) + "\n");
    }
}
