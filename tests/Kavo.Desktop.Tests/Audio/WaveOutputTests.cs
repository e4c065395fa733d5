namespace Kavo.Desktop.Tests.Audio;

/// <summary>Plays synthesised sound through the real device backend, captured by the sound library's wave-file output.</summary>
public sealed class WaveOutputTests
{
    // The mixer writes 48 kHz stereo continuously; the probe waits until the output covers its sounds and a margin.
    private const int SamplesInHalfASecond = 48000;

    [Fact]
    public void Synthesised_clip_played_on_the_device_is_heard_in_the_output()
    {
        var result = WaveProbe.Run("play");

        Assert.True(result.ExitCode == 0, result.Log);
        Assert.True(result.Samples.Length > SamplesInHalfASecond, $"only {result.Samples.Length} samples written\n{result.Log}");
        Assert.True(result.Peak > 0.2f, $"peak {result.Peak}\n{result.Log}");
        Assert.True(result.Rms > 0.05, $"rms {result.Rms}\n{result.Log}");
    }

    [Theory]
    [InlineData("mute")]
    [InlineData("master-mute")]
    public void Muted_sound_leaves_the_output_silent(string scenario)
    {
        var result = WaveProbe.Run(scenario);

        Assert.True(result.ExitCode == 0, result.Log);
        Assert.True(result.Samples.Length > SamplesInHalfASecond, $"only {result.Samples.Length} samples written\n{result.Log}");
        Assert.True(result.Peak < 1e-4f, $"peak {result.Peak}\n{result.Log}");
    }

    [Fact]
    public void Machine_without_a_device_gets_the_silent_output_and_one_warning()
    {
        var result = WaveProbe.Run("no-device", driver: "no-such-driver");

        Assert.True(result.ExitCode == 0, result.Log);
        Assert.Contains("first=silent second=silent warnings=1 of 1", result.Log);
    }

    // The Linux sound system's library prints its own lines for every card it cannot find; only the game's
    // warning may reach the player, and only when there is no sound.
    [Fact]
    public void Opening_the_real_sound_system_writes_nothing_of_its_own_to_standard_error()
    {
        var result = WaveProbe.Run("open", driver: "alsa");

        Assert.True(result.ExitCode == 0, result.Log);
        Assert.Matches(@"probe: backend=(silent warnings=1|\S+ warnings=0)\n", result.Log);
        // Every line there is one of the game's own log lines ("[Warning] ...", "[Info] ...").
        Assert.All(result.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.StartsWith("[", line));
    }
}
