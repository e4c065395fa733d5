/*
 * Compares the music's loudness just before and just after the level change in one recording made
 * by a child process.
 */
namespace Kavo.Desktop.Tests.Audio;

/// <summary>The player's music level, heard through the real device output captured in a wave file.</summary>
public sealed class SoundLevelOutputTests
{
    private const double ClockSlack = 0.3;

    [Fact]
    public void A_music_level_of_a_quarter_plays_the_music_at_a_quarter_of_its_loudness_at_once()
    {
        var result = WaveProbe.Run(GameSoundScenarios.Prefix + "levels");
        Assert.True(result.ExitCode == 0, result.Log);
        var level = GameSoundScenarios.MarkIn(result.Log, "level");

        // Both windows keep 0.3 s away from the mark, so clock drift cannot mix the two levels.
        var full = GameSoundOutputTests.Rms(GameSoundOutputTests.Window(result, level - 0.7, level - ClockSlack));
        var quarter = GameSoundOutputTests.Rms(GameSoundOutputTests.Window(result, level + ClockSlack, level + 1.2));
        Assert.True(full > 0.02, $"music rms at full level {full}\n{result.Log}");
        // The scenario sets 25, so the ratio should be near 0.25.
        Assert.InRange(quarter / full, 0.15, 0.35);
    }
}
