using System.Diagnostics;
using Kavo.Engine.Desktop.Platform;

namespace Kavo.Desktop.Tests.Platform;

/// <summary>The frame pacer on a clock the test moves: sleeps that end late or early, and frames of varying work.</summary>
public sealed class FramePacerTests
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1.0 / 60.0);

    private long _now = Stopwatch.Frequency;

    private static long Ticks(double milliseconds) => (long)(milliseconds * Stopwatch.Frequency / 1000.0);

    /// <summary>A sleep on the test's clock: a yield (no time asked) takes 20 µs, a sleep its time and <paramref name="lateMs"/>.</summary>
    private void Sleep(TimeSpan wait, double lateMs) => _now += wait == TimeSpan.Zero ? Ticks(0.02) : Ticks(wait.TotalMilliseconds + lateMs);

    /// <summary>Before, each frame waited a period from its own start less a slack, in whole-millisecond sleeps: about 63 frames a second.</summary>
    /// <remarks>Every fifth frame takes <paramref name="everyFifthMs"/> instead; a long one is made up by the next.</remarks>
    [Theory]
    [InlineData(0.0, 0.0, 0.0)]
    [InlineData(3.0, 0.0, 3.0)]
    [InlineData(3.0, 0.9, 3.0)]
    [InlineData(11.5, 0.3, 11.5)]
    [InlineData(16.0, 0.05, 16.0)]
    [InlineData(10.0, 0.2, 30.0)]
    public void Sixty_frames_a_second_means_six_hundred_frames_in_ten_seconds_whatever_the_work_and_the_sleep(double workMs, double sleepLateMs, double everyFifthMs)
    {
        var pacer = new FramePacer(() => _now, wait => Sleep(wait, sleepLateMs));
        var starts = new List<long>();
        for (var frame = 0; frame <= 600; frame++)
        {
            pacer.WaitForNextFrame(Period, TimeSpan.FromMilliseconds(0.5));
            starts.Add(_now);
            _now += Ticks(frame % 5 == 2 ? everyFifthMs : workMs);
        }

        var seconds = (starts[^1] - starts[0]) / (double)Stopwatch.Frequency;
        Assert.InRange(seconds, 10.0 - 0.002, 10.0 + 0.002);
        var longest = starts.Zip(starts.Skip(1), (a, b) => (b - a) * 1000.0 / Stopwatch.Frequency).Max();
        Assert.InRange(longest, 16.0, Math.Max(everyFifthMs, 16.667 + sleepLateMs) + 0.1);
    }

    [Fact]
    public void A_long_hitch_starts_a_new_series_instead_of_a_burst_of_quick_frames()
    {
        var pacer = new FramePacer(() => _now, wait => Sleep(wait, 0));
        pacer.WaitForNextFrame(Period, TimeSpan.Zero);
        _now += Ticks(100);

        var before = _now;
        pacer.WaitForNextFrame(Period, TimeSpan.Zero);
        Assert.Equal(before, _now);

        pacer.WaitForNextFrame(Period, TimeSpan.Zero);
        Assert.InRange((_now - before) * 1000.0 / Stopwatch.Frequency, 16.6, 16.7);
    }
}
