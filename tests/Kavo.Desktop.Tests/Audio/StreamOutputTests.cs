using System.Globalization;
using Kavo.Engine.Audio;

namespace Kavo.Desktop.Tests.Audio;

/// <summary>Streamed music and panned effects as the device plays them, from its wave-file output.</summary>
public sealed class StreamOutputTests
{
    // The mixer writes 48 kHz stereo, interleaved.
    private const int Rate = 48000;

    // The child's marks and the file's clock differ by the device's opening and mixing delay, some tens of ms.
    private const double ClockSlack = 0.3;

    [Fact]
    public void Streamed_music_sounds_without_a_gap_or_a_jump_across_buffers_loop_points_and_a_stalled_frame()
    {
        var result = WaveProbe.Run(StreamScenarios.Prefix + "music");
        Assert.True(result.ExitCode == 0, result.Log);
        var start = GameSoundScenarios.MarkIn(result.Log, "start");
        var end = GameSoundScenarios.MarkIn(result.Log, "end");

        // From the first second on, every tenth of a second is heard: through the 50 ms buffers, the two loop
        // points (2 s and 4 s in) and the 0.3 s the frame loop stood still.
        var from = start + 1.0;
        var to = end - ClockSlack;
        var windows = 0;
        var audible = 0;
        for (var t = from; t + 0.1 <= to; t += 0.1)
        {
            windows++;
            audible += Rms(result.Samples, t, t + 0.1) > 0.02 ? 1 : 0;
        }

        Assert.True(windows >= 30, $"only {windows} windows\n{result.Log}");
        Assert.True(audible >= 0.9 * windows, $"{audible} of {windows} windows audible\n{result.Log}");

        // The pad is a sine of 330 Hz: from one output sample to the next it moves at most amplitude × 2π·330/48000
        // (under 0.02 here); a buffer out of place or a missing one is a jump of a tenth of full scale or more.
        var step = LargestStep(result.Samples, from, to);
        Assert.True(step < 0.05, $"a jump of {step} in the streamed music\n{result.Log}");
        Assert.True(result.Peak < 0.9f, $"peak {result.Peak}");

        // What the stream holds: its buffers, not the music.
        Assert.InRange(GameSoundScenarios.MarkIn(result.Log, "buffers"), 1, 300 * 1024);
    }

    [Fact]
    public void A_sound_panned_left_is_louder_on_the_left_and_a_centred_one_sits_where_the_music_does()
    {
        var result = WaveProbe.Run(StreamScenarios.Prefix + "pan");
        Assert.True(result.ExitCode == 0, result.Log);

        // The tone's own level: a sine of 0.8.
        var level = 0.8 / Math.Sqrt(2);
        var previousLeft = double.MaxValue;
        foreach (var pan in StreamScenarios.PanSteps)
        {
            var at = GameSoundScenarios.MarkIn(result.Log, "pan" + pan.ToString("0.0", CultureInfo.InvariantCulture));
            var (left, right) = ChannelRms(result.Samples, at + 0.35, at + 0.85);
            var message = $"pan {pan}: left {left / level:0.000}, right {right / level:0.000} of the tone\n{result.Log}";
            Assert.True(left < previousLeft, message);
            previousLeft = left;
            if (pan < 0)
            {
                Assert.True(left > 2 * right, message);
            }
            else if (pan > 0)
            {
                Assert.True(right > 2 * left, message);
            }
            else
            {
                // The streamed music is levelled on the law's centre; the device's centre for an effect is the same.
                Assert.True(Math.Abs(20 * Math.Log10(left / (level * PanLaw.Centre))) < 0.5, message);
                Assert.Equal(left, right, 3);
            }
        }
    }

    private static double Rms(float[] samples, double from, double to)
    {
        var (l, r) = ChannelRms(samples, from, to);
        return Math.Sqrt(((l * l) + (r * r)) / 2);
    }

    private static (double Left, double Right) ChannelRms(float[] samples, double from, double to)
    {
        var a = Math.Clamp((int)(from * Rate), 0, samples.Length / 2);
        var b = Math.Clamp((int)(to * Rate), a, samples.Length / 2);
        double left = 0, right = 0;
        for (var i = a; i < b; i++)
        {
            left += samples[2 * i] * samples[2 * i];
            right += samples[(2 * i) + 1] * samples[(2 * i) + 1];
        }

        var n = Math.Max(1, b - a);
        return (Math.Sqrt(left / n), Math.Sqrt(right / n));
    }

    private static float LargestStep(float[] samples, double from, double to)
    {
        var a = Math.Clamp((int)(from * Rate), 1, samples.Length / 2);
        var b = Math.Clamp((int)(to * Rate), a, samples.Length / 2);
        var largest = 0f;
        for (var i = a; i < b; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(samples[2 * i] - samples[2 * (i - 1)]));
            largest = MathF.Max(largest, MathF.Abs(samples[(2 * i) + 1] - samples[(2 * i) - 1]));
        }

        return largest;
    }
}
