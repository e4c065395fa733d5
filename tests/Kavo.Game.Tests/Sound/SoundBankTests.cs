/*
 * Renders the game's sound recipes into a temporary folder and checks the clips: their number and
 * names, length, loop seams, loudness and centring, and the cache on disk. The Rendered fixture
 * does the render once and the tests read its First result. The cache test is the one that changes
 * the folder: it damages a file, renders again and compares the outcome with First.
 */
using Kavo.Core;
using Kavo.Game;

namespace Kavo.Game.Tests.Sound;

/// <summary>The game's real recipes, rendered once into a cache folder for the class.</summary>
public sealed class SoundBankTests(SoundBankTests.Rendered rendered) : IClassFixture<SoundBankTests.Rendered>
{
    /// <summary>
    /// xUnit creates this before the first test of the class and disposes it after the last, which
    /// deletes the cache folder with everything in it.
    /// </summary>
    public sealed class Rendered : IDisposable
    {
        public Rendered()
        {
            Folder = Directory.CreateTempSubdirectory("starlift-sound-bank-").FullName;
            // Planted before the render so that the cache test can see whether folders of other
            // recipe versions are cleared away.
            Directory.CreateDirectory(Path.Combine(Folder, "v0"));
            First = GameSoundBank.Render(Folder);
        }

        public string Folder { get; }

        public SoundBankResult First { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    [Fact]
    public void Every_effect_and_every_location_has_its_own_clip()
    {
        var settings = rendered.First.Settings;
        var effects = Enum.GetValues<ESoundFxType>().Where(t => t != ESoundFxType.None).ToList();

        // The comparison includes the order, so the table must follow the enum, with None left out
        // as it has no clip.
        Assert.Equal(effects, settings.soundFx.Select(r => r.Type));
        Assert.Equal(GameManager.DefaultLocationOrder, settings.LocationMusic.Select(r => r.LocationId));
        Assert.All(settings.soundFx, r => Assert.InRange(r.Clip!.Duration, 0.02, 3.0));
        Assert.Equal(effects.Count, settings.soundFx.Select(r => r.Clip!.Name).Distinct().Count());
    }

    [Fact]
    public void Music_loops_last_over_a_minute_and_join_their_start_without_a_jump()
    {
        foreach (var row in rendered.First.Settings.LocationMusic)
        {
            var samples = row.Clip!.Samples;
            Assert.True(row.Clip.Duration >= 60, $"{row.LocationId} lasts {row.Clip.Duration:0.0} s");
            // The clip supplies its own yardstick: the step from the last sample back to the first
            // may be no larger than the largest step between two neighbours inside the clip.
            var largestStep = 0f;
            for (var i = 1; i < samples.Length; i++)
            {
                largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
            }

            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, $"{row.LocationId} jumps at its seam");
        }
    }

    [Fact]
    public void Every_clip_stays_under_the_ceiling_and_near_one_loudness()
    {
        foreach (var line in rendered.First.Lines)
        {
            Assert.True(line.PeakDb <= SoundLoudness.ToDb(SoundLoudness.PeakCeiling) + 0.01, line.ToString());
            // Music is judged by its RmsDb and effects by their ShortTermDb, each against its own
            // target. The level may lie from 6 dB below the target to 0.1 dB above it.
            var (level, target) = line.IsMusic ? (line.RmsDb, SoundLoudness.MusicTargetDb) : (line.ShortTermDb, SoundLoudness.EffectTargetDb);
            Assert.True(level <= target + 0.1 && level >= target - 6, line.ToString());
        }
    }

    // A thin square wave left without its high-pass pushes a whole clip off centre, wasting headroom and thumping.
    [Fact]
    public void No_clip_sits_off_centre()
    {
        var clips = rendered.First.Settings.soundFx.Select(r => r.Clip!).Concat(rendered.First.Settings.LocationMusic.Select(r => r.Clip!));
        Assert.All(clips, c =>
        {
            // Summed as a double, because over a minute of samples a float sum would lose the
            // small values that the 0.003 limit depends on.
            var mean = 0.0;
            foreach (var x in c.Samples)
            {
                mean += x;
            }

            Assert.True(Math.Abs(mean / c.Samples.Length) < 0.003, $"{c.Name} is off centre by {mean / c.Samples.Length:0.0000}");
        });
    }

    [Fact]
    public void A_second_start_reads_the_cache_and_a_damaged_file_is_made_again()
    {
        var versionFolder = Path.Combine(rendered.Folder, "v" + GameSoundBank.RecipeVersion);
        Assert.False(Directory.Exists(Path.Combine(rendered.Folder, "v0")));
        // Three bytes cannot be the Coin clip, so the second render has to make it again while all
        // the others come from the cache.
        File.WriteAllBytes(Path.Combine(versionFolder, "Coin.pcm"), [1, 2, 3]);

        var second = GameSoundBank.Render(rendered.Folder);

        Assert.All(second.Lines, l => Assert.Equal(l.Name != nameof(ESoundFxType.Coin), l.FromCache));
        for (var i = 0; i < second.Lines.Count; i++)
        {
            // The last argument is the number of decimal places: lengths must agree to six,
            // loudness to one.
            Assert.Equal(rendered.First.Lines[i].Seconds, second.Lines[i].Seconds, 6);
            Assert.Equal(rendered.First.Lines[i].RmsDb, second.Lines[i].RmsDb, 1);
        }
    }
}
