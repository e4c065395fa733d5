/*
 * Renders the game's sounds and measures the result: lengths, loudness, centring, stereo width,
 * loop seams and the reuse of cached files. A class fixture does the first render, and the tests
 * read its settings, its lines for the effects and its separately finished music lines. The cache
 * test renders again into the same folder after damaging two files there. Because the folder and
 * the first result are shared, a test that changes them must not upset what the others read.
 */
using Kavo.Core;
using Kavo.Game;

namespace Kavo.Game.Tests.Sound;

/// <summary>The game's real recipes, rendered once into a cache folder for the class.</summary>
public sealed class SoundBankTests(SoundBankTests.Rendered rendered) : IClassFixture<SoundBankTests.Rendered>
{
    /// <summary>
    /// xUnit builds this once before the class's tests and disposes it after the last of them.
    /// </summary>
    public sealed class Rendered : IDisposable
    {
        public Rendered()
        {
            Folder = Directory.CreateTempSubdirectory("starlift-sound-bank-").FullName;
            // Takes the place of an older recipe version's cache. It must exist before the render,
            // because the cache test expects that render to have removed it.
            Directory.CreateDirectory(Path.Combine(Folder, "v0"));
            First = GameSoundBank.Render(Folder);
            // A constructor cannot await, so it blocks here. Once it returns, the music is
            // finished as well and no test races with the rendering.
            First.Music.GetAwaiter().GetResult();
        }

        public string Folder { get; }

        public SoundBankResult First { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    [Fact]
    public void Every_effect_and_every_location_has_its_own_clip()
    {
        var settings = rendered.First.Settings;
        // Enum values come in numeric order, and the comparison below is by sequence, so the
        // effect table must list its rows in that order too.
        var effects = Enum.GetValues<ESoundFxType>().Where(t => t != ESoundFxType.None).ToList();

        Assert.Equal(effects, settings.soundFx.Select(r => r.Type));
        Assert.Equal(GameManager.DefaultLocationOrder, settings.LocationMusic.Select(r => r.LocationId));
        Assert.All(settings.soundFx, r => Assert.InRange(r.Clip!.Duration, 0.02, 3.0));
        // Fewer distinct names than effects would mean that two effects share a clip name.
        Assert.Equal(effects.Count, settings.soundFx.Select(r => r.Clip!.Name).Distinct().Count());
    }

    [Fact]
    public void Music_loops_stream_in_stereo_last_over_a_minute_and_join_their_start_without_a_jump()
    {
        foreach (var row in rendered.First.Settings.LocationMusic)
        {
            var clip = row.Clip!;
            Assert.True(clip.IsStreamed && clip.Channels == 2 && clip.Samples.IsEmpty, $"{clip} is held whole");
            Assert.True(clip.Duration >= 60, $"{row.LocationId} lasts {clip.Duration:0.0} s");

            // One time round and a little more, in the device's buffer size.
            using var stream = clip.OpenStream();
            // Samples are interleaved, two to a frame. The extra 2205 frames reach past the end of
            // the loop into its second round.
            var samples = new float[(clip.FrameCount + 2205) * 2];
            for (var at = 0; at < samples.Length;)
            {
                // Read returns the number of floats it wrote, which may be less than asked for, so
                // the position moves by that amount. The length is capped so that the last read
                // stays inside the array.
                at += stream.Read(samples.AsSpan(at, Math.Min(2205 * 2, samples.Length - at)), loop: true);
            }

            double mean = 0, correlation = 0, leftPower = 0, rightPower = 0;
            var largestStep = 0f;
            for (var i = 2; i < clip.FrameCount * 2; i++)
            {
                // Two places back is the same channel one frame earlier. The largest such step
                // within one round becomes the measure for the seam.
                largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 2]));
                mean += samples[i];
            }

            for (var i = 0; i < clip.FrameCount * 2; i += 2)
            {
                // Even places are the left side and odd ones the right. The three sums give the
                // correlation of the two sides further down.
                correlation += samples[i] * samples[i + 1];
                leftPower += samples[i] * samples[i];
                rightPower += samples[i + 1] * samples[i + 1];
            }

            // The second time round begins as the first did, and the seam is no bigger a step than any other.
            var seam = clip.FrameCount * 2;
            // The seam is the first left sample of the second round. In a clip of 10 frames it is
            // index 20, compared with index 0 for the repeat and with index 18, the last left
            // sample of the first round, for the jump.
            Assert.Equal(samples[0], samples[seam], 5);
            Assert.True(MathF.Abs(samples[seam] - samples[seam - 2]) <= largestStep, $"{row.LocationId} jumps at its seam");

            // A high-pass missing from a thin square wave pushes the mix off centre, wasting headroom and thumping.
            Assert.True(Math.Abs(mean / seam) < 0.003, $"{row.LocationId} is off centre by {mean / seam:0.0000}");

            // A stereo image: the two sides are alike but not the same signal.
            var r = correlation / Math.Sqrt(leftPower * rightPower);
            // Two identical sides would give 1 and unrelated ones about 0. The bounds refuse both
            // a mono mix and two sides with little in common.
            Assert.InRange(r, 0.3, 0.97);
        }
    }

    [Fact]
    public async Task Every_clip_stays_under_the_ceiling_and_near_one_loudness()
    {
        var music = await rendered.First.Music;
        Assert.Equal(4, music.Count);
        foreach (var line in rendered.First.Lines.Concat(music))
        {
            // Streamed music and effects have separate ceilings. They are linear levels, so ToDb
            // converts them before the comparison in decibels.
            var ceiling = line.IsMusic ? SoundLoudness.StreamedMusicCeiling : SoundLoudness.PeakCeiling;
            Assert.True(line.PeakDb <= SoundLoudness.ToDb(ceiling) + 0.01, line.ToString());
            // Music is judged by its level over the whole clip, an effect by its short-term level,
            // each against its own target.
            var (level, target) = line.IsMusic ? (line.RmsDb, SoundLoudness.StreamedMusicTargetDb) : (line.ShortTermDb, SoundLoudness.EffectTargetDb);
            // The window is lopsided: for a target of -20 dB, levels from -26 to -19.9 pass.
            Assert.True(level <= target + 0.1 && level >= target - 6, line.ToString());
        }
    }

    // A thin square wave left without its high-pass pushes a whole clip off centre, wasting headroom and thumping.
    [Fact]
    public void No_effect_sits_off_centre()
    {
        var clips = rendered.First.Settings.soundFx.Select(r => r.Clip!);
        Assert.All(clips, c =>
        {
            // Summed as a double, so rounding does not build up over many samples and hide a small
            // offset.
            var mean = 0.0;
            foreach (var x in c.Samples)
            {
                mean += x;
            }

            Assert.True(Math.Abs(mean / c.Samples.Length) < 0.003, $"{c.Name} is off centre by {mean / c.Samples.Length:0.0000}");
        });
    }

    [Fact]
    public async Task A_second_start_reads_the_cache_and_a_damaged_file_is_made_again()
    {
        var versionFolder = Path.Combine(rendered.Folder, "v" + GameSoundBank.RecipeVersion);
        Assert.False(Directory.Exists(Path.Combine(rendered.Folder, "v0")));
        // Three bytes cannot be the whole Coin clip, so the cached file has to be rejected and
        // rendered again.
        File.WriteAllBytes(Path.Combine(versionFolder, "Coin.pcm"), [1, 2, 3]);

        // Damages the stored level of one loop, which must also make that loop count as not
        // cached.
        File.WriteAllText(Path.Combine(versionFolder, "music-Desert.level"), "not a level");

        var second = GameSoundBank.Render(rendered.Folder);
        var firstLines = rendered.First.Lines.Concat(await rendered.First.Music).ToList();
        var secondLines = second.Lines.Concat(await second.Music).ToList();

        // Works in both directions: the two damaged entries must not come from the cache, and the
        // rest must.
        Assert.All(secondLines, l => Assert.Equal(l.Name is not (nameof(ESoundFxType.Coin) or "music-Desert"), l.FromCache));
        // Lines are paired by position, so both renders must list the clips in the same order. A
        // clip made again has to match the first one in length and level.
        for (var i = 0; i < secondLines.Count; i++)
        {
            Assert.Equal(firstLines[i].Seconds, secondLines[i].Seconds, 6);
            Assert.Equal(firstLines[i].RmsDb, secondLines[i].RmsDb, 1);
        }
    }
}
