using System.Diagnostics;

namespace Kavo.Engine.Desktop.Platform;

/// <summary>
/// Holds the frame loop to a frame rate where the display does not. Frames start on a fixed series of deadlines one
/// period apart, not one period after the previous start, so waking a little early or late never adds up; the
/// wait sleeps while a whole millisecond is left (the system's sleep is no finer) and spins the rest.
/// A frame that runs a little long is made up by the next ones starting at once, so the rate holds on average; a
/// loop that falls further behind (<see cref="MaxFramesBehind"/>) starts a new series instead of hurrying.
/// </summary>
internal sealed class FramePacer
{
    public const int MaxFramesBehind = 3;

    private readonly Func<long> _now;
    private readonly Action<TimeSpan> _sleep;
    private long _deadline;

    public FramePacer()
        : this(Stopwatch.GetTimestamp, static wait => Thread.Sleep(wait))
    {
    }

    /// <summary>A pacer on the given clock (in <see cref="Stopwatch"/> ticks) and sleep (tests).</summary>
    internal FramePacer(Func<long> now, Action<TimeSpan> sleep)
    {
        _now = now;
        _sleep = sleep;
    }

    /// <summary>
    /// Waits for the next frame's start; <paramref name="early"/> starts every frame that much before its deadline
    /// (so a display that paces the loop itself never finds it late). The first call does not wait.
    /// </summary>
    public void WaitForNextFrame(TimeSpan period, TimeSpan early)
    {
        var periodTicks = (long)(period.TotalSeconds * Stopwatch.Frequency);
        var now = _now();
        if (_deadline == 0 || now - _deadline > MaxFramesBehind * periodTicks)
        {
            _deadline = now + periodTicks;
            return;
        }

        var wakeAt = _deadline - (long)(early.TotalSeconds * Stopwatch.Frequency);
        var millisecond = Stopwatch.Frequency / 1000;
        while (wakeAt - (now = _now()) > 0)
        {
            var left = wakeAt - now;
            if (left > millisecond)
            {
                // Whole milliseconds only: a sleep may end up to a millisecond late, the spin takes the rest.
                _sleep(TimeSpan.FromMilliseconds((left / millisecond) - 1));
            }
            else
            {
                _sleep(TimeSpan.Zero);
            }
        }

        _deadline += periodTicks;
    }
}
