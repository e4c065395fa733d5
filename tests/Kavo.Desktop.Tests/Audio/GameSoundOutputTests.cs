namespace Kavo.Desktop.Tests.Audio;

/// <summary>
/// The booted game's music and effects through the real device output, captured in a wave file: play starts,
/// the music fades in, six loud effects go off at once over it, the music is muted and a jingle still sounds.
/// </summary>
public sealed class GameSoundOutputTests(GameSoundOutputTests.Recording recording) : IClassFixture<GameSoundOutputTests.Recording>
{
    // The mixer writes 48 kHz stereo.
    private const int SamplesPerSecond = 48000 * 2;

    // The child's marks and the file's clock differ by the device's opening and mixing delay, some tens of ms.
    private const double ClockSlack = 0.3;

    /// <summary>One child run for all the checks: booting the game and rendering its sounds takes seconds.</summary>
    public sealed class Recording
    {
        internal ProbeResult Result { get; } = WaveProbe.Run(GameSoundScenarios.Prefix + "play");
    }

    [Fact]
    public void Location_music_is_heard_once_play_starts_and_nothing_before()
    {
        var result = recording.Result;
        Assert.True(result.ExitCode == 0, result.Log);
        var start = GameSoundScenarios.MarkIn(result.Log, "start");
        var (earliest, latest) = GameSoundScenarios.MarkSpanIn(result.Log, "start");

        // Before the start tap only silence; the music sets in with the tap, and from the end of the two-second
        // fade the loop plays at full volume.
        var firstSound = Array.FindIndex(result.Samples, x => MathF.Abs(x) > 1e-4f) / (double)SamplesPerSecond;
        var playing = Window(result, start + 2.2, start + 2.9);
        Assert.InRange(firstSound, earliest - ClockSlack, latest + ClockSlack);
        Assert.True(Rms(playing) > 0.02, $"music rms {Rms(playing)}\n{result.Log}");
        Assert.True(result.Peak < 1f, $"an output sample reached {result.Peak}");
    }

    [Fact]
    public void Muted_music_falls_silent_while_effects_still_play_and_no_sample_clips()
    {
        var result = recording.Result;
        Assert.True(result.ExitCode == 0, result.Log);
        var mute = GameSoundScenarios.MarkIn(result.Log, "mute");
        var effect = GameSoundScenarios.MarkIn(result.Log, "effect");

        var beforeMute = Window(result, mute - 0.5, mute - ClockSlack);
        var muted = Window(result, mute + ClockSlack, effect - ClockSlack);
        var jingle = Window(result, effect + ClockSlack, effect + 0.9);
        Assert.True(Rms(beforeMute) > 0.02, $"music rms before the mute {Rms(beforeMute)}\n{result.Log}");
        Assert.True(Peak(muted) < 1e-4f, $"peak while muted {Peak(muted)}\n{result.Log}");
        Assert.True(Rms(jingle) > 0.02, $"effect rms while the music is muted {Rms(jingle)}\n{result.Log}");

        // The burst of six effects over the music is the loudest moment; still under full scale.
        Assert.True(result.Peak < 1f, $"an output sample reached {result.Peak}\n{result.Log}");
    }

    internal static ArraySegment<float> Window(ProbeResult result, double from, double to)
    {
        var start = Math.Clamp((int)(from * SamplesPerSecond) & ~1, 0, result.Samples.Length);
        var end = Math.Clamp((int)(to * SamplesPerSecond) & ~1, start, result.Samples.Length);
        return new ArraySegment<float>(result.Samples, start, end - start);
    }

    private static float Peak(ArraySegment<float> samples) => samples.Count == 0 ? 0f : samples.Max(MathF.Abs);

    internal static double Rms(ArraySegment<float> samples) => samples.Count == 0 ? 0 : Math.Sqrt(samples.Sum(s => (double)s * s) / samples.Count);
}
